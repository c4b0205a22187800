using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Palmgrove.Platform.Physics;

// One shape joining or leaving a collider that is already simulated, without rebuilding its other shapes.
internal sealed partial class PhysicsScene
{
    /// <summary>Hangs <paramref name="shape"/> (placed in the body's frame) on the body of <paramref name="c"/>.</summary>
    internal void AddShape(Collider c, RigidBodyShape shape)
    {
        var body = c.Body!;
        c.shapes.Add(shape);
        shapeIds[shape.ShapeId] = c;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        ShapesChanged(c);
    }

    /// <summary>Takes <paramref name="shape"/> off the body of <paramref name="c"/>; the collider keeps its other shapes.</summary>
    internal void RemoveShape(Collider c, RigidBodyShape shape)
    {
        c.shapes.Remove(shape);
        shapeIds.Remove(shape.ShapeId);
        if (c.Body is { } body && shape.RigidBody is not null)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        ShapesChanged(c);
    }

    void ShapesChanged(Collider c)
    {
        if (c.owner is not null)
        {
            c.owner.massDirty = true;
            ApplyMassChanges();
        }
    }
}
