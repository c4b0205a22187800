/*
 * Checks the built-in shapes and how meshes are shared, copied, destroyed and skinned. Objects
 * made with CreatePrimitive start on one mesh per shape held by the world, and reading a filter's
 * mesh swaps in a private copy. CreateMesh is called directly where the geometry itself is
 * measured, and SharedMesh where the coarser copies matter. A TestWorld comes first in each test,
 * since the shapes and objects are made within it.
 */
using System.Numerics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Rendering;

public sealed class PrimitivesTests
{
    // The renderer culls back faces, so a wrongly wound triangle is a hole in the shape.
    [Theory]
    [InlineData(PrimitiveType.Cube, 12)]
    [InlineData(PrimitiveType.Sphere, 0)]
    [InlineData(PrimitiveType.Capsule, 0)]
    [InlineData(PrimitiveType.Cylinder, 0)]
    [InlineData(PrimitiveType.Plane, 200)]
    [InlineData(PrimitiveType.Quad, 2)]
    public void EveryTriangleFacesOutwards(PrimitiveType type, int expectedTriangles)
    {
        using var w = new TestWorld();
        var mesh = Primitives.CreateMesh(type);
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var triangles = mesh.triangles;
        if (expectedTriangles > 0)
        {
            Assert.Equal(expectedTriangles * 3, triangles.Length);
        }
        Assert.NotEmpty(triangles);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            // The cross product of two edges gives the side the winding faces. A positive dot
            // product with the first corner's normal means both point the same way, and a triangle
            // without area gives 0 and fails too.
            var front = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            Assert.True(Vector3.Dot(front, normals[a]) > 0, $"triangle {i / 3} of the {type} faces inwards");
        }
    }

    [Fact]
    public void ShapesHaveUnitSizes()
    {
        using var w = new TestWorld();
        Assert.Equal(Vector3.One, Primitives.CreateMesh(PrimitiveType.Cube).bounds.size);
        Assert.Equal(new Vector3(1, 2, 1), Primitives.CreateMesh(PrimitiveType.Capsule).bounds.size);
        // The plane is flat, so its height is exactly 0.
        Assert.Equal(new Vector3(10, 0, 10), Primitives.CreateMesh(PrimitiveType.Plane).bounds.size);
    }

    [Fact]
    public void RecalculatedNormalsOfAQuadPointOutOfItsFront()
    {
        using var w = new TestWorld();
        var mesh = Primitives.CreateMesh(PrimitiveType.Quad);
        // The normals are emptied before the version is read, so the change checked below can come
        // only from RecalculateNormals.
        mesh.normals = [];
        var version = mesh.Version;
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.NotEqual(version, mesh.Version);
    }

    [Fact]
    public void PrimitiveObjectsShareTheWorldsMeshUntilOneAsksForItsOwn()
    {
        using var w = new TestWorld();
        var a = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        var b = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        var filterA = a.GetComponent<MeshFilter>()!;
        Assert.Equal("Sphere", a.name);
        Assert.Same(filterA.sharedMesh, b.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(Color.white, a.GetComponent<MeshRenderer>()!.sharedMaterial!.color);

        // This read gives filterA its own mesh, while b's filter stays on the shared one.
        var own = filterA.mesh;
        var moved = own.vertices;
        moved[0] += Vector3.UnitY;
        // The moved vertices go back through the setter, and b's first vertex must not follow
        // them.
        own.vertices = moved;

        Assert.Same(own, filterA.mesh);
        Assert.NotEqual(own.vertices[0], b.GetComponent<MeshFilter>()!.sharedMesh!.vertices[0]);
    }

    [Fact]
    public void DestroyedMeshReadsAsAbsentAndIsNotDrawn()
    {
        using var w = new TestWorld();
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var filter = cube.GetComponent<MeshFilter>()!;
        var mesh = filter.mesh;
        EngineObject.Destroy(mesh);
        // Destroy takes effect during the step, so the checks have to come after it.
        w.Step();
        // The variable still holds a reference, so this is true only through the overloaded
        // equality; Assert.Null would look at the reference itself.
        Assert.True(mesh == null);
        Assert.Equal(0f, cube.GetComponent<MeshRenderer>()!.bounds.size.Length());
    }

    [Fact]
    public void SkinnedPartsFollowTheirBonesScale()
    {
        using var w = new TestWorld();
        var body = new GameObject("BOY T");
        var bone = new GameObject("upper_arm");
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.bones = [bone.transform];
        // The part is a unit cube set 1 above its bone. Scaling the bone by 3 in y stretches the
        // cube to a height of 3 and also carries its centre from 1 to 3.
        renderer.AddPart(new SkinnedPart(0, Primitives.CreateMesh(PrimitiveType.Cube), Matrix4x4.CreateTranslation(0, 1, 0)));

        bone.transform.localScale = new Vector3(1, 3, 1);

        Assert.Equal(new Vector3(1, 3, 1), renderer.bounds.size);
        Assert.Equal(new Vector3(0, 3, 0), renderer.bounds.center);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void ASharedRoundShapeHasCoarserCopiesOfItsOwnSizeUntilItIsChanged(PrimitiveType type)
    {
        using var w = new TestWorld();
        var mesh = Primitives.SharedMesh(type);
        var copies = mesh.CoarserCopies!;
        var triangles = mesh.triangles.Length;
        // The count is carried from copy to copy, so each one must have fewer triangles than the
        // one before it, not just fewer than the full mesh.
        foreach (var copy in copies)
        {
            Assert.True(copy.triangles.Length < triangles, $"{copy.triangles.Length} triangles after {triangles}");
            triangles = copy.triangles.Length;
            Assert.Equal(mesh.bounds.size, copy.bounds.size);
            Assert.Equal(mesh.name, copy.name);
        }
        Assert.Null(Primitives.SharedMesh(PrimitiveType.Cube).CoarserCopies);
        // The copies were made from the old vertices and would show the old shape, so assigning
        // new ones drops them.
        mesh.vertices = mesh.vertices.Select(v => v * 2f).ToArray();
        Assert.Null(mesh.CoarserCopies);
    }
}
