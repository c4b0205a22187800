using System.Numerics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Rendering;

/// <summary>Builds the unit shapes of <see cref="PrimitiveType"/> as meshes with normals and texture coordinates.</summary>
public static class Primitives
{
    const int RoundSegments = 24;
    const int SphereRings = 16;
    const int PlaneCells = 10;

    /// <summary>A new mesh of the unit shape <paramref name="type"/>, in the current World.</summary>
    public static Mesh CreateMesh(PrimitiveType type) => CreateMesh(type, RoundSegments, SphereRings);

    /// <summary>
    /// The shape with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole (an even
    /// number) for the round ones; the renderer draws such coarser copies where the shape is small on screen.
    /// </summary>
    internal static Mesh CreateMesh(PrimitiveType type, int segments, int rings)
    {
        var builder = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube:
                BuildCube(builder);
                break;
            case PrimitiveType.Sphere:
                BuildRounded(builder, 0.5f, 0f, segments, rings);
                break;
            case PrimitiveType.Capsule:
                BuildRounded(builder, 0.5f, 0.5f, segments, rings);
                break;
            case PrimitiveType.Cylinder:
                BuildCylinder(builder, segments);
                break;
            case PrimitiveType.Plane:
                BuildGrid(builder, 10f, PlaneCells, new Vector3(1, 0, 0), new Vector3(0, 0, 1), Vector3.UnitY);
                break;
            case PrimitiveType.Quad:
                BuildGrid(builder, 1f, 1, new Vector3(1, 0, 0), new Vector3(0, 1, 0), -Vector3.UnitZ);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive shape.");
        }
        var mesh = builder.ToMesh();
        mesh.name = type.ToString();
        return mesh;
    }

    /// <summary>The current World's shared mesh of the unit shape <paramref name="type"/> (made on first use); do not change it.</summary>
    public static Mesh SharedMesh(PrimitiveType type) => World.Current.GetService(static _ => new PrimitiveCache()).Mesh(type);

    /// <summary>
    /// A new active object named after the shape, with a <see cref="MeshFilter"/> holding the World's shared
    /// mesh of that shape and a <see cref="MeshRenderer"/> with the World's shared white material.
    /// </summary>
    public static GameObject CreateGameObject(PrimitiveType type)
    {
        var cache = World.Current.GetService(static _ => new PrimitiveCache());
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = cache.Mesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = cache.DefaultMaterial();
        return go;
    }

    static void BuildCube(MeshBuilder b)
    {
        Span<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            // Up on the face as a viewer outside sees it; right follows from left-handedness.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(n, up);
            var centre = n * 0.5f;
            var first = b.Count;
            for (var corner = 0; corner < 4; corner++)
            {
                float u = corner & 1, v = corner >> 1;
                b.Add(centre + (right * (u - 0.5f)) + (up * (v - 0.5f)), n, new Vector2(u, v));
            }
            b.Quad(first, first + 1, first + 2, first + 3);
        }
    }

    // A sphere (halfLength 0) or a capsule: a ring of hemispheres whose centres sit halfLength above and below.
    static void BuildRounded(MeshBuilder b, float radius, float halfLength, int segments, int rings)
    {
        var columns = segments + 1;
        var hemisphereRings = rings / 2;
        var rows = new List<int>();
        for (var half = 0; half < 2; half++)
        {
            var centreY = half == 0 ? halfLength : -halfLength;
            for (var ring = 0; ring <= hemisphereRings; ring++)
            {
                // Polar angle from the top: the upper half runs 0..90°, the lower 90..180°.
                var polar = (ring + (half * hemisphereRings)) * MathF.PI / rings;
                if (half == 1 && ring == 0 && halfLength == 0f)
                {
                    continue; // a sphere's equator is shared by both halves
                }
                rows.Add(b.Count);
                var totalHeight = (2f * radius) + (2f * halfLength);
                for (var column = 0; column < columns; column++)
                {
                    var azimuth = column * 2f * MathF.PI / segments;
                    var normal = new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
                    var position = (normal * radius) + new Vector3(0, centreY, 0);
                    var v = (position.Y / totalHeight) + 0.5f;
                    b.Add(position, normal, new Vector2((float)column / segments, v));
                }
            }
        }
        for (var row = 0; row + 1 < rows.Count; row++)
        {
            for (var column = 0; column < segments; column++)
            {
                b.Quad(rows[row + 1] + column, rows[row + 1] + column + 1, rows[row] + column, rows[row] + column + 1);
            }
        }
    }

    static void BuildCylinder(MeshBuilder b, int segments)
    {
        const float radius = 0.5f, halfHeight = 1f;
        var bottom = b.Count;
        for (var ring = 0; ring < 2; ring++)
        {
            for (var column = 0; column <= segments; column++)
            {
                var azimuth = column * 2f * MathF.PI / segments;
                var normal = new Vector3(MathF.Sin(azimuth), 0, MathF.Cos(azimuth));
                b.Add((normal * radius) + new Vector3(0, ring == 0 ? -halfHeight : halfHeight, 0), normal, new Vector2((float)column / segments, ring));
            }
        }
        var top = bottom + segments + 1;
        for (var column = 0; column < segments; column++)
        {
            b.Quad(bottom + column, bottom + column + 1, top + column, top + column + 1);
        }
        foreach (var side in (ReadOnlySpan<float>)[halfHeight, -halfHeight])
        {
            var normal = new Vector3(0, MathF.Sign(side), 0);
            var centre = b.Count;
            b.Add(new Vector3(0, side, 0), normal, new Vector2(0.5f, 0.5f));
            for (var column = 0; column <= segments; column++)
            {
                var azimuth = column * 2f * MathF.PI / segments;
                var (sin, cos) = MathF.SinCos(azimuth);
                b.Add(new Vector3(sin * radius, side, cos * radius), normal, new Vector2(0.5f + (sin * 0.5f), 0.5f + (cos * 0.5f)));
            }
            for (var column = 0; column < segments; column++)
            {
                b.Triangle(centre, centre + 1 + column, centre + 2 + column);
            }
        }
    }

    // A flat square of side `size` split into cells, spanned by axes u and v, facing `normal`.
    static void BuildGrid(MeshBuilder b, float size, int cells, Vector3 u, Vector3 v, Vector3 normal)
    {
        var first = b.Count;
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
            {
                float s = (float)i / cells, t = (float)j / cells;
                b.Add(((u * (s - 0.5f)) + (v * (t - 0.5f))) * size, normal, new Vector2(s, t));
            }
        }
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var corner = first + (j * (cells + 1)) + i;
                b.Quad(corner, corner + 1, corner + cells + 1, corner + cells + 2);
            }
        }
    }

    // Collects vertices and triangles; every triangle is turned to face along its vertices' normals, so
    // the shapes above only say which corners belong together and never need to get the winding right.
    sealed class MeshBuilder
    {
        readonly List<Vector3> positions = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> indices = new();

        public int Count => positions.Count;

        public void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
        }

        // Corners in grid order: bottom-left, bottom-right, top-left, top-right.
        public void Quad(int bottomLeft, int bottomRight, int topLeft, int topRight)
        {
            Triangle(bottomLeft, topLeft, topRight);
            Triangle(bottomLeft, topRight, bottomRight);
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-12f)
            {
                return; // the pole of a sphere: no area, nothing to draw
            }
            var outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, outward) < 0)
            {
                (b, c) = (c, b);
            }
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh ToMesh()
        {
            var mesh = new Mesh
            {
                vertices = positions.ToArray(),
            };
            mesh.normals = normals.ToArray();
            mesh.uv = uvs.ToArray();
            mesh.triangles = indices.ToArray();
            return mesh;
        }
    }
}
