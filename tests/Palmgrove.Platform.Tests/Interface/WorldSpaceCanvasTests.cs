/*
 * Checks canvases that stand in the 3D scene: where they are drawn, when they are culled, in which
 * order they are painted and how pointers find them. Eye makes a camera and Tag a small canvas
 * filled by one image; Seen then works out by hand the pixel at which a world point must appear.
 * Tests compare that with the corners in the interface system's draw list, or tap at it and count
 * clicks. Cameras and canvases have to be in place before the device is stepped, and the draw list
 * or the hits are read after that.
 */
using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Interface;

public sealed class WorldSpaceCanvasTests
{
    // The fixture's screen is 1280 × 720; a 60° camera puts a point (x, y, z) in front of it at
    // (640 + x·K/z, 360 + y·K/z) pixels, K = 360 / tan 30°.
    static readonly float K = 360f / MathF.Tan(30f * MathF.PI / 180f);

    /// <summary>
    /// Yaw turns the camera about the vertical axis, so 0 looks along +z and 180 looks back along
    /// −z. Only a main camera gets the tag, so a test can add others without changing which one is
    /// main.
    /// </summary>
    static Camera Eye(Vector3 position, float yaw = 0f, bool main = true)
    {
        var go = new GameObject(main ? "Main Camera" : "Other Camera");
        if (main)
        {
            go.tag = Tags.MainCamera;
        }
        go.transform.SetPositionAndRotation(position, Quat.Euler(0, yaw, 0));
        return go.AddComponent<Camera>();
    }

    // A 200 × 100 canvas at a hundredth of a unit per canvas unit (2 × 1 world units), centred on
    // <paramref name="at"/>, facing along z, with one image filling it.
    static (Canvas Canvas, Image Panel) Tag(string name, Vector3 at)
    {
        var canvasObject = new GameObject(name, typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(200, 100);
        rt.localScale = new Vector3(0.01f);
        rt.position = at;
        var panel = new GameObject(name + " Panel", typeof(RectTransform));
        // Passing false keeps the panel's local values, so it takes on the canvas's position and
        // its scale of 0.01. Its 200 × 100 then becomes 2 × 1 world units, the same as the canvas.
        panel.transform.SetParent(rt, false);
        ((RectTransform)panel.transform).sizeDelta = new Vector2(200, 100);
        return (canvas, panel.AddComponent<Image>());
    }

    /// <summary>
    /// Holds only for a camera at the origin with no rotation, and for z above 0. K is about 623.5,
    /// so (−0.9, 0.4, 10) lands near (583.9, 384.9).
    /// </summary>
    static Vector2 Seen(Vector3 p) => new(640f + (p.X * K / p.Z), 360f + (p.Y * K / p.Z));

    /// <summary>
    /// Allows a hundredth of a pixel, since the projection and the formula round differently in
    /// floats.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    static IReadOnlyList<InterfaceDrawItem> DrawList(InterfaceFixture ui) => InterfaceSystem.Of(ui.Device.World).BuildDrawList();

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(40f)]
    public void WorldSpaceCanvasInFrontOfTheCameraDrawsAtItsProjectedRectangle(float distance)
    {
        using var ui = new InterfaceFixture();
        Eye(Vector3.Zero);
        // Centred on (3, 1) with half sizes of 1 and 0.5, the tag spans x 2 to 4 and y 0.5 to 1.5,
        // which gives the four corners below. Being off centre, it would also show a swapped or
        // mirrored axis.
        var (canvas, panel) = Tag("Tag", new Vector3(3, 1, distance));
        var label = new GameObject("Label", typeof(RectTransform));
        label.transform.SetParent(canvas.transform, false);
        ((RectTransform)label.transform).sizeDelta = new Vector2(200, 100);
        var text = label.AddComponent<Text>();
        text.text = "Ana";
        text.fontSize = 30;
        ui.Device.Step();

        var items = DrawList(ui);

        var quad = Assert.Single(items, i => i.Graphic == panel);
        Near(Seen(new Vector3(2, 0.5f, distance)), quad.BottomLeft);
        Near(Seen(new Vector3(2, 1.5f, distance)), quad.TopLeft);
        Near(Seen(new Vector3(4, 1.5f, distance)), quad.TopRight);
        Near(Seen(new Vector3(4, 0.5f, distance)), quad.BottomRight);
        // Thirty canvas units are 0.3 world units: the farther the tag, the smaller its letters.
        var name = Assert.Single(items, i => i.Graphic == text);
        Assert.Equal(InterfaceDrawKind.Text, name.Kind);
        // At distance 10 this is 0.3 × 623.5 / 10, about 18.7 pixels.
        Assert.Equal(0.3f * K / distance, name.FontPixels, 2);
        var line = Assert.Single(name.Lines!);
        Near(Seen(new Vector3(2, 1.5f, distance)), line.TopLeft);
        // The width is measured in canvas units at size 30, then brought to pixels by the same
        // scale and projection as the font.
        Assert.Equal(TextLayout.Measure("Ana", 30, InterfaceSystem.Of(ui.Device.World).FontMetrics) * 0.01f * K / distance, line.Width, 2);
        // Both stand at the tag's distance, with the camera's planes, so the scene in front can cover them.
        var eye = Camera.main!;
        Assert.All(new[] { quad, name }, i =>
        {
            var depth = Assert.NotNull(i.Depth);
            Assert.Equal(distance, depth.Distance, 3);
            Assert.Equal((eye.nearClipPlane, eye.farClipPlane), (depth.NearClip, depth.FarClip));
        });
    }

    /// <summary>
    /// The last column says whether the camera is on. At distance 10 one world unit is about 62
    /// pixels, so x = 40 lands near pixel 3134 on a screen 1280 wide, and y = −20 lands near −887.
    /// </summary>
    public static TheoryData<string, Vector3, bool> OutOfView => new()
    {
        { "behind the camera", new Vector3(0, 0, -10), true },
        { "straddling the near plane", new Vector3(0, 0, 0.1f), true },
        { "past the far plane", new Vector3(0, 0, 2000), true },
        { "off the right of the screen", new Vector3(40, 0, 10), true },
        { "below the screen", new Vector3(0, -20, 10), true },
        { "in front, but no camera on", new Vector3(0, 0, 10), false },
    };

    [Theory]
    [MemberData(nameof(OutOfView))]
    public void WorldSpaceCanvasOutOfViewIsCulled(string _, Vector3 at, bool cameraOn)
    {
        using var ui = new InterfaceFixture();
        Eye(Vector3.Zero).enabled = cameraOn;
        var (_, culled) = Tag("Culled", at);
        // Stands in plain view as a control: it must be drawn whenever the camera is on, so an
        // empty draw list can't pass for correct culling.
        var (_, seen) = Tag("Seen", new Vector3(0, 0, 10));
        ui.Device.Step();

        var items = DrawList(ui);

        Assert.DoesNotContain(items, i => i.Graphic == culled);
        Assert.Equal(cameraOn, items.Any(i => i.Graphic == seen));
    }

    [Fact]
    public void NearerWorldSpaceCanvasesDrawOverFartherOnesAndScreenSpaceOverAll()
    {
        using var ui = new InterfaceFixture();
        var eye = Eye(Vector3.Zero);
        var overlay = ui.Element("Overlay", 600, 300, 80, 80).AddComponent<Image>();
        // Made nearest first, so the order can't come from creation.
        var (_, five) = Tag("Five", new Vector3(0, 0, 5));
        var (_, fifteen) = Tag("Fifteen", new Vector3(0.5f, 0, 15));
        ui.Device.Step();

        // The list runs in painting order, so the farthest comes first and the last item ends up
        // on top.
        Assert.Equal([fifteen, five, overlay], DrawList(ui).Select(i => i.Graphic));
        // A screen space item carries no depth, so nothing in the scene can cover it.
        Assert.Null(DrawList(ui).Single(i => i.Graphic == overlay).Depth);

        // From the far side the order turns over.
        eye.transform.SetPositionAndRotation(new Vector3(0, 0, 20), Quat.Euler(0, 180, 0));
        ui.Device.Step();

        // Seen from z = 20, the canvas at z = 5 is 15 away and the one at z = 15 only 5 away, so
        // the order has to follow the camera and not the z value.
        Assert.Equal([five, fifteen, overlay], DrawList(ui).Select(i => i.Graphic));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClickOnAWorldSpaceButtonReachesItThroughItsEventCamera(bool ownCamera)
    {
        using var ui = new InterfaceFixture();
        var main = Eye(Vector3.Zero);
        var (canvas, panel) = Tag("Tag", new Vector3(0, 0, 10));
        if (ownCamera)
        {
            // The screen's camera looks away: only the canvas's own camera sees the button.
            main.transform.rotation = Quat.Euler(0, 180, 0);
            // Keeps the camera that looks away as the one painting the screen last, so the click
            // can't succeed unless the canvas's own camera is used.
            main.depth = 1;
            canvas.worldCamera = Eye(Vector3.Zero, main: false);
        }
        var button = panel.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Device.Step();

        // Just inside the upper left corner, as the panel reaches 1 to each side and 0.5 up and
        // down. The two taps further on miss it by 0.1, one at the right and one below.
        ui.Tap(Seen(new Vector3(-0.9f, 0.4f, 10)));
        Assert.Equal(1, clicks);

        ui.Tap(Seen(new Vector3(1.1f, 0, 10)));
        ui.Tap(Seen(new Vector3(0, -0.6f, 10)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WorldSpaceCanvasesAreSeenThroughTheCameraThatPaintsTheScreenLast()
    {
        using var ui = new InterfaceFixture();
        // A race's set-up: an overview camera (the main one) under the player's chase camera, and an
        // overlay camera on top that only clears depth, so the chase camera's picture is what shows.
        var overview = Eye(new Vector3(30, 20, -30), yaw: -45);
        overview.depth = -1;
        var chase = Eye(Vector3.Zero, main: false);
        chase.depth = 1;
        var overlay = Eye(new Vector3(0, 0, 50), yaw: 180, main: false);
        overlay.depth = 2;
        // Without this flag the overlay camera, which has the highest depth, would count as the
        // one whose picture fills the screen.
        overlay.clearFlags = CameraClearFlags.Depth;
        var (_, panel) = Tag("Tag", new Vector3(0, 0, 10));
        var clicks = 0;
        panel.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        ui.Device.Step();

        var quad = Assert.Single(DrawList(ui), i => i.Graphic == panel);
        // Seen describes a view from the origin, which is where the chase camera stands. The
        // overview camera, or the overlay camera 40 units behind the tag, would put this corner
        // elsewhere.
        Near(Seen(new Vector3(-1, -0.5f, 10)), quad.BottomLeft);
        ui.Tap(Seen(new Vector3(0.9f, 0.4f, 10)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointersMeetScreenSpaceFirstThenNearerWorldSpaceGraphics()
    {
        using var ui = new InterfaceFixture();
        Eye(Vector3.Zero);
        ui.Element("Overlay", 600, 300, 80, 80).AddComponent<Image>();
        Tag("Far", new Vector3(0, 0, 15));
        Tag("Near", new Vector3(0, 0, 5));
        var (_, glass) = Tag("Glass", new Vector3(0, 0, 3));
        // Glass is nearest to the eye, so it would lead the hits if a graphic that isn't a raycast
        // target were counted.
        glass.raycastTarget = false;
        // The pointer's line crosses this one's plane too, behind the eye.
        Tag("Behind", new Vector3(0, 0, -5));
        ui.Device.Step();

        // The point is the centre of the screen, so its line runs straight along z through the
        // middle of each tag, and it also lies inside Overlay's 600 to 680 by 300 to 380.
        var hits = InterfaceSystem.Of(ui.Device.World).GraphicsAt(new Vector2(640, 360)).Select(g => g.name);

        // The names end in "Panel" because a hit reports the image, which Tag puts on a child
        // object, and not the canvas.
        Assert.Equal(["Overlay", "Near Panel", "Far Panel"], hits);
    }
}
