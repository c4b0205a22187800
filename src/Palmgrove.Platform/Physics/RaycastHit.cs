using System.Numerics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Physics;

/// <summary>What a cast hit: the point, the surface normal there, how far along the cast, and the collider.</summary>
public struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance, int triangleIndex)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.triangleIndex = triangleIndex;
    }

    /// <summary>The collider hit, or null for an empty result.</summary>
    public Collider collider { get; }

    /// <summary>The hit point in world space.</summary>
    public Vector3 point { get; set; }

    /// <summary>Unit surface normal at the hit point, facing the cast's origin side.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance from the cast's origin to the hit, along the cast direction.</summary>
    public float distance { get; set; }

    /// <summary>The triangle of a <see cref="MeshCollider"/> that was hit, else -1.</summary>
    public int triangleIndex { get; }

    /// <summary>The transform of the object hit (the collider's, not its body's).</summary>
    public Transform? transform => collider?.transform;

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    public override readonly string ToString() => collider is null ? "no hit" : $"hit {collider.name} at {point} (normal {normal}, distance {distance})";
}
