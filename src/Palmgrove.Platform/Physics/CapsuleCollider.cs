using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Palmgrove.Platform.Physics;

/// <summary>
/// A capsule collider: a cylinder of <see cref="radius"/> with half-sphere ends, <see cref="height"/> tall
/// overall, along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    /// <summary>Centre of the capsule in the object's local space.</summary>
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

    /// <summary>Overall height including both ends (default 2); never less than twice the radius.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            directionValue = Math.Clamp(value, 0, 2);
            MarkGeometryDirty();
        }
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        CapsuleGeometry(radiusValue, heightValue, directionValue, scale, out var r, out var cylinder, out var axis);
        var capsule = new CapsuleShape(ClampSize(r), MathF.Max(0f, cylinder));
        into.Add(Place(capsule, position + Vector3.Transform(centerValue * scale, rotation), rotation * axis));
    }

    /// <summary>Scaled radius, cylinder length and the turn that takes the capsule's Y axis onto its direction.</summary>
    internal static void CapsuleGeometry(float radius, float height, int direction, Vector3 scale, out float r, out float cylinder, out Quaternion axis)
    {
        var s = JitterMath.Abs(scale);
        var (along, across) = direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        r = radius * across;
        cylinder = (height * along) - (2f * r);
        axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
    }
}
