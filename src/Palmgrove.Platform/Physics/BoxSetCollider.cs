using System.Numerics;
using Jitter2.Collision.Shapes;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Physics;

/// <summary>
/// Many boxes that collide as one collider, on one body: adding or removing a box changes only that box's
/// shape, so a level that keeps changing a large set of static boxes (a maze being carved) never makes or
/// drops a body or an object for it. The physics takes the changes in at its next sync (before a step or a
/// query), each box's once, so a box added and removed between two syncs costs the physics nothing. Boxes
/// are in the object's local space; a <see cref="Rendering.BoxSetRenderer"/> on the same object draws them.
/// </summary>
public sealed class BoxSetCollider : Collider
{
    readonly Dictionary<int, Bounds> boxes = new();
    // The shape each box stands as while the collider is simulated; filled when its shapes are made.
    readonly Dictionary<int, RigidBodyShape> shapeOf = new();
    // Since the last sync: boxes added (a handle removed meanwhile is skipped) and shapes of boxes removed.
    readonly List<int> unshaped = new();
    readonly List<RigidBodyShape> dropped = new();
    int nextBox;

    /// <summary>How many boxes the collider holds.</summary>
    public int boxCount => boxes.Count;

    /// <summary>
    /// The boxes, in the object's local space. The order is the same for the same adds and removes, but not
    /// the order of adding: a box added after one was removed may take its place.
    /// </summary>
    public IEnumerable<Bounds> boxBounds => boxes.Values;

    /// <summary>Adds a box of <paramref name="size"/> around <paramref name="center"/> (local space) and returns its handle.</summary>
    public int AddBox(Vector3 center, Vector3 size)
    {
        var box = nextBox++;
        boxes[box] = new Bounds(center, size);
        if (ShapesStand)
        {
            unshaped.Add(box);
        }
        return box;
    }

    /// <summary>Removes the box <paramref name="box"/> (a handle <see cref="AddBox"/> gave); false when there is no such box.</summary>
    public bool RemoveBox(int box)
    {
        if (!boxes.Remove(box))
        {
            return false;
        }
        if (shapeOf.Remove(box, out var shape) && ShapesStand)
        {
            dropped.Add(shape);
        }
        return true;
    }

    /// <summary>Boxes added or removed since the physics last took them in.</summary>
    internal bool ShapesPending => unshaped.Count > 0 || dropped.Count > 0;

    // Shapes made at the last rebuild still stand for the boxes: changes are taken in one by one; otherwise
    // the next physics sync makes all of them anew.
    bool ShapesStand => scene is not null && !geometryDirty && Body is not null;

    /// <summary>Takes the boxes added and removed since the last sync off and onto the body, without touching the rest.</summary>
    internal void TakeInChanges()
    {
        foreach (var shape in dropped)
        {
            scene!.RemoveShape(this, shape);
        }
        dropped.Clear();
        foreach (var box in unshaped)
        {
            if (boxes.TryGetValue(box, out var bounds))
            {
                var shape = MakeShape(bounds, builtPosition, builtRotation, builtScale);
                shapeOf[box] = shape;
                scene!.AddShape(this, shape);
            }
        }
        unshaped.Clear();
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        shapeOf.Clear();
        unshaped.Clear();
        dropped.Clear();
        foreach (var (box, bounds) in boxes)
        {
            var shape = MakeShape(bounds, position, rotation, scale);
            shapeOf[box] = shape;
            into.Add(shape);
        }
    }

    RigidBodyShape MakeShape(Bounds box, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = JitterMath.Abs(box.size * scale);
        var shape = new BoxShape(ClampSize(s.X), ClampSize(s.Y), ClampSize(s.Z));
        return Place(shape, position + Vector3.Transform(box.center * scale, rotation), rotation);
    }
}
