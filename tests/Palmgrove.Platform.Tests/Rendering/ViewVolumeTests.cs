/*
 * Checks which meshes a camera draws, at what detail, and which cameras reach the screen.
 * ViewVolume tests a mesh's bounding sphere against the view and reports its size in pixels, and
 * Detail turns such a size into a mesh to draw. SceneDraws.Collect combines the two for a camera's
 * renderers, while SceneDraws.ScreenCameras picks and orders the cameras. The expected edges are
 * worked out here from the field of view instead of being read from ViewVolume.
 */
using System.Numerics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Platform.Tests.Rendering;

public sealed class ViewVolumeTests
{
    const float Fov = 60f;
    const float Aspect = 16f / 9f;

    // Half the view's width and height at distance 1.
    static readonly float TanY = MathF.Tan(Fov * MathF.PI / 360f);
    /// <summary>
    /// The field of view is vertical, so the width follows from the aspect: about 0.577 × 16 / 9 =
    /// 1.026.
    /// </summary>
    static readonly float TanX = TanY * Aspect;

    /// <summary>
    /// The eye stands at the origin and looks along +Z when unturned, with planes at 0.3 and 100
    /// and a view 720 pixels high.
    /// </summary>
    static ViewVolume Eye(float yawDegrees = 0f) =>
        new(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f), Fov, Aspect, 0.3f, 100f, 720);

    /// <summary>
    /// Scale comes first in the product, so it changes the cube's size and not its position.
    /// </summary>
    static Matrix4x4 At(Vector3 position, float scale = 1f) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

    // A unit cube's sphere has a radius of √3 / 2; the cases stand just inside or just outside it.
    public static TheoryData<string, Vector3, float, bool> Cases()
    {
        var r = MathF.Sqrt(3f) / 2f;
        // How far the centre may stand past an edge plane at depth z: the sphere's radius measured across the plane.
        float Past(float tan) => r * MathF.Sqrt(1f + (tan * tan));
        // The margins of 0.05 and 0.1 keep rounding from deciding a case. In the last case the
        // centre is 0.5 too far out for a unit cube, but a scale of 3 triples the sphere's radius
        // and brings it in.
        return new()
        {
            { "ahead", new Vector3(0, 0, 10), 1f, true },
            { "behind", new Vector3(0, 0, -5), 1f, false },
            { "reaching over the near plane from behind", new Vector3(0, 0, 0.3f - r + 0.05f), 1f, true },
            { "beyond the far plane", new Vector3(0, 0, 100f + r + 0.1f), 1f, false },
            { "straddling the far plane", new Vector3(0, 0, 100f + r - 0.1f), 1f, true },
            { "just outside the left edge", new Vector3(-((10 * TanX) + Past(TanX) + 0.05f), 0, 10), 1f, false },
            { "touching the left edge", new Vector3(-((10 * TanX) + Past(TanX) - 0.05f), 0, 10), 1f, true },
            { "just over the top edge", new Vector3(0, (10 * TanY) + Past(TanY) + 0.05f, 10), 1f, false },
            { "touching the bottom edge", new Vector3(0, -((10 * TanY) + Past(TanY) - 0.05f), 10), 1f, true },
            { "scaled up into the view", new Vector3(-((10 * TanX) + Past(TanX) + 0.5f), 0, 10), 3f, true },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AMeshShowsWhenItsSphereReachesIntoTheView(string where, Vector3 position, float scale, bool seen)
    {
        using var world = new TestWorld();
        var cube = Primitives.CreateMesh(PrimitiveType.Cube);
        // The case's name is the failure message, since true or false alone wouldn't say which
        // position went wrong.
        Assert.True(seen == Eye().Sees(cube, At(position, scale), out _), where);
    }

    [Fact]
    public void TheViewTurnsWithTheCameraAndMeasuresTheOnScreenSize()
    {
        using var world = new TestWorld();
        var cube = Primitives.CreateMesh(PrimitiveType.Cube);
        Assert.False(Eye().Sees(cube, At(new Vector3(10, 0, 0)), out _));
        // A quarter turn about Y swings the view from +Z to +X, so the cube that was off to the
        // side is now straight ahead.
        Assert.True(Eye(90f).Sees(cube, At(new Vector3(10, 0, 0)), out var pixels));
        // √3 / 2 units at 10, with 360 pixels for tan(30°) × 10 units.
        Assert.Equal(MathF.Sqrt(3f) / 2f / (10 * TanY) * 360f, pixels, 2);
        // With the eye inside the sphere no finite size makes sense, and infinity keeps the mesh
        // above any threshold for coarser detail.
        Assert.True(Eye().Sees(cube, At(Vector3.Zero), out var inside));
        Assert.Equal(float.PositiveInfinity, inside);
    }

    [Theory]
    [InlineData(200f, 0)]
    [InlineData(ViewVolume.CoarseBelowPixels + 0.5f, 0)]
    [InlineData(ViewVolume.CoarseBelowPixels - 0.5f, 1)]
    [InlineData(ViewVolume.CoarseBelowPixels / 3f, 1)]
    [InlineData(2f, 2)]
    public void ARoundPrimitiveSmallOnScreenIsDrawnCoarser(float pixels, int coarser)
    {
        // The coarser argument is an index into levels: 0 is the full sphere and 2 the coarsest
        // reached here.
        using var world = new TestWorld();
        var sphere = Primitives.SharedMesh(PrimitiveType.Sphere);
        // Finest first: the full sphere, then the coarser copies.
        var levels = new[] { 200f, ViewVolume.CoarseBelowPixels - 0.5f, 2f }.Select(p => ViewVolume.Detail(sphere, p).triangles.Length).ToArray();
        // The levels must differ strictly, or the comparison below could pass with the wrong mesh.
        Assert.True(levels[0] > levels[1] && levels[1] > levels[2], string.Join(", ", levels));
        Assert.Equal(levels[coarser], ViewVolume.Detail(sphere, pixels).triangles.Length);
        Assert.Same(sphere, ViewVolume.Detail(sphere, 200f));
        // A cube has no coarser copies, so it comes back itself at whatever size.
        var cube = Primitives.SharedMesh(PrimitiveType.Cube);
        Assert.Same(cube, ViewVolume.Detail(cube, pixels));
    }

    // A camera's list: the enabled renderers' meshes in its view, a far small sphere drawn coarser.
    [Fact]
    public void ACamerasDrawsAreTheEnabledMeshesInItsViewWithFarRoundOnesCoarser()
    {
        using var world = new TestWorld();
        world.World.Device.ScreenHeight = 720;
        world.World.Device.ScreenWidth = 1280;
        var camera = new Palmgrove.Platform.Scenes.GameObject("Eye").AddComponent<Camera>();
        Palmgrove.Platform.Scenes.GameObject Shape(PrimitiveType type, Vector3 at)
        {
            var go = Palmgrove.Platform.Scenes.GameObject.CreatePrimitive(type);
            go.transform.position = at;
            return go;
        }
        Shape(PrimitiveType.Cube, new Vector3(0, 0, 5)).name = "ahead";
        Shape(PrimitiveType.Cube, new Vector3(0, 0, -5));
        Shape(PrimitiveType.Cube, new Vector3(0, 0, 6)).GetComponent<MeshRenderer>()!.enabled = false;
        var far = Shape(PrimitiveType.Sphere, new Vector3(0, 0, 400));
        List<MeshDraw> all = new(), visible = new();

        var culled = SceneDraws.Collect(world.World, camera, all, visible);

        // Only the cube behind the camera counts as culled; the disabled one is left out before
        // the view test.
        Assert.Equal(1, culled);
        Assert.Equal(2, visible.Count);
        Assert.Same(Primitives.SharedMesh(PrimitiveType.Cube), visible[0].Mesh);
        // At a distance of 400 the sphere is small enough for the last and coarsest copy.
        Assert.Same(Primitives.SharedMesh(PrimitiveType.Sphere).CoarserCopies![^1], visible[1].Mesh);
        Assert.Equal(far.transform.localToWorldMatrix, visible[1].LocalToWorld);
    }

    // The circuit's overview camera (depth -1) under the chase camera (depth 1, clearing) is never seen, and
    // isn't drawn; a depth-only camera over the chase camera still is, and one rendering into a texture isn't
    // the screen's.
    [Fact]
    public void TheScreenDrawsFromTheLastCameraThatClears()
    {
        using var world = new TestWorld();
        Camera Eye(string name, float depth, CameraClearFlags flags)
        {
            var camera = new Palmgrove.Platform.Scenes.GameObject(name).AddComponent<Camera>();
            camera.depth = depth;
            camera.clearFlags = flags;
            return camera;
        }
        var overview = Eye("Overview", -1, CameraClearFlags.Skybox);
        Eye("Chase", 1, CameraClearFlags.SolidColor);
        Eye("Overlay", 2, CameraClearFlags.Depth);
        // This camera clears and has the highest depth, so it would hide the others if its target
        // didn't keep it off the screen's list.
        Eye("Capture", 5, CameraClearFlags.SolidColor).targetTexture = new RenderTexture(4, 4);
        // If disabled cameras counted, this clear at depth 3 would remove both Chase and Overlay.
        Eye("Off", 3, CameraClearFlags.SolidColor).enabled = false;
        var drawn = new List<Camera>();

        SceneDraws.ScreenCameras(world.World, drawn);
        Assert.Equal(["Chase", "Overlay"], drawn.Select(c => c.gameObject.name));

        // Overview no longer clears colour and now stands above the rest, so it joins the end of
        // the list and hides nothing.
        overview.clearFlags = CameraClearFlags.Depth;
        overview.depth = 4;
        // The same list is passed again, so ScreenCameras has to replace its contents; appending
        // would give five names.
        SceneDraws.ScreenCameras(world.World, drawn);
        Assert.Equal(["Chase", "Overlay", "Overview"], drawn.Select(c => c.gameObject.name));
    }
}
