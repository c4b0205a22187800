using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// A triangle mesh in the object's local space: positions, normals, texture coordinates, vertex colours
/// and triangle indices. Winding: a triangle (a, b, c) is clockwise seen from its front, as in every
/// left-handed engine, so <c>Vector3.Cross(b − a, c − a)</c> points out of the front face; back faces
/// are not drawn. The array properties hand out and take copies: change a vertex by reading the array,
/// editing it and assigning it back. Main thread only.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] positions = [];
    Vector3[] normalValues = [];
    Vector2[] uvValues = [];
    Color[] colorValues = [];
    int[] indices = [];
    string meshName = string.Empty;

    /// <summary>An empty mesh in the current World.</summary>
    public Mesh()
    {
    }

    /// <summary>A copy of <paramref name="source"/> (its arrays, bounds and name).</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        positions = (Vector3[])source.positions.Clone();
        normalValues = (Vector3[])source.normalValues.Clone();
        uvValues = (Vector2[])source.uvValues.Clone();
        colorValues = (Color[])source.colorValues.Clone();
        indices = (int[])source.indices.Clone();
        bounds = source.bounds;
        meshName = source.meshName;
    }

    public override string name
    {
        get => meshName;
        set => meshName = value ?? string.Empty;
    }

    public int vertexCount => positions.Length;

    /// <summary>
    /// Vertex positions. Assigning a different count drops normals, uvs and colours of the old count;
    /// the bounds are recalculated.
    /// </summary>
    /// <exception cref="ArgumentException">The triangles refer to a vertex the new array lacks.</exception>
    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var highest = indices.Length == 0 ? -1 : indices.Max();
            if (highest >= value.Length)
            {
                throw new ArgumentException($"The triangles use vertex {highest}, but only {value.Length} vertices were given; clear the mesh or set the triangles first.", nameof(value));
            }
            if (value.Length != positions.Length)
            {
                normalValues = [];
                uvValues = [];
                colorValues = [];
            }
            positions = (Vector3[])value.Clone();
            RecalculateBounds();
        }
    }

    /// <summary>Vertex normals: one per vertex, or none.</summary>
    public Vector3[] normals
    {
        get => (Vector3[])normalValues.Clone();
        set
        {
            normalValues = PerVertex(value);
            Changed();
        }
    }

    /// <summary>Texture coordinates, (0, 0) at the texture's bottom left: one per vertex, or none.</summary>
    public Vector2[] uv
    {
        get => (Vector2[])uvValues.Clone();
        set
        {
            uvValues = PerVertex(value);
            Changed();
        }
    }

    /// <summary>Vertex colours, multiplied with the material's colour: one per vertex, or none.</summary>
    public Color[] colors
    {
        get => (Color[])colorValues.Clone();
        set
        {
            colorValues = PerVertex(value);
            Changed();
        }
    }

    /// <summary>Vertex indices, three a triangle, clockwise seen from the front. The bounds are recalculated.</summary>
    /// <exception cref="ArgumentException">The count is not a multiple of 3 or an index is out of range.</exception>
    public int[] triangles
    {
        get => (int[])indices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Triangles need three indices each; {value.Length} were given.", nameof(value));
            }
            foreach (var index in value)
            {
                if ((uint)index >= (uint)positions.Length)
                {
                    throw new ArgumentException($"Triangle index {index} is outside the mesh's {positions.Length} vertices.", nameof(value));
                }
            }
            indices = (int[])value.Clone();
            RecalculateBounds();
        }
    }

    /// <summary>The local-space box around the vertices (kept up to date when vertices or triangles are assigned).</summary>
    public Bounds bounds { get; set; }

    /// <summary>Copies of the same shape with fewer triangles, finest first, that may be drawn where it is small on screen; null for most meshes.</summary>
    internal Mesh[]? CoarserCopies { get; set; }

    /// <summary>Counts changes; the desktop re-uploads the mesh when it moves.</summary>
    public int Version { get; private set; }

    internal ReadOnlySpan<Vector3> PositionSpan => positions;

    internal ReadOnlySpan<Vector3> NormalSpan => normalValues;

    internal ReadOnlySpan<Vector2> UvSpan => uvValues;

    internal ReadOnlySpan<Color> ColorSpan => colorValues;

    internal ReadOnlySpan<int> IndexSpan => indices;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        positions = [];
        normalValues = [];
        uvValues = [];
        colorValues = [];
        indices = [];
        bounds = default;
        Changed();
    }

    /// <summary>
    /// Normals from the triangles: each vertex gets the area-weighted mean of the front-face normals of the
    /// triangles that use it, so shared vertices shade smoothly and split ones keep hard edges.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[positions.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // Twice the triangle's area, pointing out of its front.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (var i = 0; i < sums.Length; i++)
        {
            sums[i] = Vec3.Normalize(sums[i]);
        }
        normalValues = sums;
        Changed();
    }

    /// <summary>Sets <see cref="bounds"/> to the box around the vertices.</summary>
    public void RecalculateBounds()
    {
        if (positions.Length == 0)
        {
            bounds = default;
        }
        else
        {
            Vector3 min = positions[0], max = positions[0];
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var box = default(Bounds);
            box.SetMinMax(min, max);
            bounds = box;
        }
        Changed();
    }

    T[] PerVertex<T>(T[]? value)
    {
        if (value is null || value.Length == 0)
        {
            return [];
        }
        if (value.Length != positions.Length)
        {
            throw new ArgumentException($"Expected one value per vertex ({positions.Length}), got {value.Length}.", nameof(value));
        }
        return (T[])value.Clone();
    }

    void Changed()
    {
        Version++;
        // Copies of the old shape would draw something else.
        CoarserCopies = null;
    }
}
