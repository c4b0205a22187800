using System.Numerics;

namespace Palmgrove.Platform.Physics;

/// <summary>
/// Triangles for a <see cref="MeshCollider"/>: vertex positions in the object's local space and three
/// vertex indices per triangle. Render meshes hand their geometry over in this form.
/// </summary>
public sealed class CollisionMesh
{
    /// <summary>Copies the arrays; indices must be in range and their count a multiple of three.</summary>
    public CollisionMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Count % 3 != 0)
        {
            throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        }
        foreach (var v in vertices)
        {
            if (!JitterMath.IsFinite(v))
            {
                throw new ArgumentException("Vertex positions must be finite.", nameof(vertices));
            }
        }
        foreach (var i in triangles)
        {
            if (i < 0 || i >= vertices.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {i} is outside the {vertices.Count} vertices.");
            }
        }
        Vertices = vertices.ToArray();
        Triangles = triangles.ToArray();
    }

    public IReadOnlyList<Vector3> Vertices { get; }

    public IReadOnlyList<int> Triangles { get; }

    public int TriangleCount => Triangles.Count / 3;
}
