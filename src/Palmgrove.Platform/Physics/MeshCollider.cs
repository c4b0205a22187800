using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Palmgrove.Platform.Physics;

/// <summary>
/// A triangle-mesh collider for static level geometry such as track ribbons. A triangle's front face is the
/// one its vertices run clockwise around, seen from the front; rays pass through back faces. A mesh on a
/// rigid body works but is meant for kinematic bodies. Degenerate triangles are dropped.
/// </summary>
public sealed class MeshCollider : Collider
{
    CollisionMesh? meshValue;

    /// <summary>The triangles, in the object's local space; null means no shape at all.</summary>
    public CollisionMesh? sharedMesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>Sets the triangles from plain arrays (three indices a triangle).</summary>
    public void SetTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles) => sharedMesh = new CollisionMesh(vertices, triangles);

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (meshValue is null || meshValue.TriangleCount == 0)
        {
            return;
        }
        var vertices = new JVector[meshValue.Vertices.Count];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = JitterMath.J(position + Vector3.Transform(meshValue.Vertices[i] * scale, rotation));
        }
        var indices = meshValue.Triangles.ToArray();
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(vertices, indices, true);
        }
        catch (ArgumentException ex)
        {
            world.Log.Write(Diagnostics.LogLevel.Warning, $"Physics: mesh collider on {name} has no usable triangles ({ex.Message}).");
            return;
        }
        foreach (var triangle in TriangleShape.CreateAllShapes(mesh))
        {
            into.Add(triangle);
        }
    }
}
