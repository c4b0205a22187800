using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Palmgrove.Platform.Physics;

/// <summary>A box collider: <see cref="size"/> in local units around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>Full size of the box in the object's local space (default 1, 1, 1).</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            MarkGeometryDirty();
        }
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = JitterMath.Abs(sizeValue * scale);
        var box = new BoxShape(ClampSize(s.X), ClampSize(s.Y), ClampSize(s.Z));
        into.Add(Place(box, position + Vector3.Transform(centerValue * scale, rotation), rotation));
    }
}
