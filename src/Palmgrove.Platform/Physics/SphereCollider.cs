using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Palmgrove.Platform.Physics;

/// <summary>A sphere collider; its radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>Radius in local units (default 0.5).</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkGeometryDirty();
        }
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var r = ClampSize(radiusValue * JitterMath.MaxComponent(JitterMath.Abs(scale)));
        into.Add(Place(new SphereShape(r), position + Vector3.Transform(centerValue * scale, rotation), Quaternion.Identity));
    }
}
