using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Content.Characters;

/// <summary>
/// Primitive shapes placed, turned and sized, merged into one mesh: a hair model or a prop is then one
/// renderer whose first material colours all of it.
/// </summary>
public sealed class MeshPieces
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> triangles = new();

    /// <summary>Adds the unit <paramref name="type"/> sized <paramref name="size"/>, turned by <paramref name="euler"/> degrees, centred at <paramref name="centre"/>.</summary>
    public MeshPieces Add(PrimitiveType type, Vector3 centre, Vector3 size, Vector3 euler = default) =>
        Add(type, Pose(centre, size, euler));

    public MeshPieces Add(PrimitiveType type, Matrix4x4 pose)
    {
        var mesh = Primitives.SharedMesh(type);
        var start = positions.Count;
        var n = mesh.normals;
        var uv = mesh.uv;
        var v = mesh.vertices;
        for (var i = 0; i < v.Length; i++)
        {
            positions.Add(Vector3.Transform(v[i], pose));
            normals.Add(i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], pose)) : Vector3.UnitY);
            uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
        }
        foreach (var t in mesh.triangles)
        {
            triangles.Add(start + t);
        }
        return this;
    }

    /// <summary>Every piece so far moved by <paramref name="pose"/> (e.g. into a prop's own frame).</summary>
    public MeshPieces Transform(Matrix4x4 pose)
    {
        for (var i = 0; i < positions.Count; i++)
        {
            positions[i] = Vector3.Transform(positions[i], pose);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], pose));
        }
        return this;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = positions.ToArray();
        mesh.normals = normals.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Scale, then turn (Euler degrees), then move: a part's pose in its bone's space.</summary>
    public static Matrix4x4 Pose(Vector3 centre, Vector3 size, Vector3 euler = default) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Quat.Euler(euler)) * Matrix4x4.CreateTranslation(centre);
}
