/*
 * Checks the name question that follows the intro by comparing a real window's screenshot with a
 * headless model of the same scene. ExpectedQuads plays the intro in a World without a window and
 * returns the drawn quads by name; the test then samples the screenshot inside those quads and
 * counts text pixels with Ink. Both runs share Width and Height, since the model's rectangles only
 * fit a picture of the same size.
 */
using System.Numerics;
using Palmgrove.Content;
using Palmgrove.Content.Scenes;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class IntroWindowTests
{
    const int Width = 960;
    const int Height = 540;

    // The intro plays for 15 s of game time; the window runs on the fixed step of 1/60 s a frame.
    const int Frames = 60 * 16;

    const int InkContrast = 40;

    [Fact]
    public async Task AfterTheIntroTheGuideAsksTheNewPlayersNameOnTheCard()
    {
        var rects = ExpectedQuads();
        var (image, _) = await GameRun.ScreenshotAsync(IntroScene.Name, Width, Height, Frames);

        foreach (var (name, where) in new (string, Vector2)[]
        {
            ("Name Field", new(0.9f, 0.5f)),
            ("Save Button", new(0.06f, 0.5f)),
            ("Gender Dropdown", new(0.92f, 0.5f)),
            ("Bubble", new(0.95f, 0.05f)),
            ("Portrait", new(0.1f, 0.3f)),
        })
        {
            // The pair is a fraction of the quad's bounds: 0.9 across a quad 200 wide starting at
            // 100 is x 280. It has to hit the quad's plain fill, not text or another quad on top.
            var item = rects[name];
            var point = new Vector2(item.Bounds.xMin + (where.X * item.Bounds.width), item.Bounds.yMin + (where.Y * item.Bounds.height));
            GameRun.AssertColour((Color32)Opaque(item.Color), GameRun.At(image, point), 14, $"{name} at ({point.X:F0}, {point.Y:F0})");
        }
        foreach (var (label, on) in new[] { ("Question", "Name Question"), ("Line", "Bubble"), ("Label", "Save Button") })
        {
            // ExpectedQuads keeps one quad a name, so this finds a text only if the first one
            // drawn under that name hangs on the given parent; otherwise First throws.
            var area = rects.Values.First(r => r.Graphic.gameObject.name == label && r.Graphic.transform.parent!.gameObject.name == on).Bounds;
            var ink = Ink(image, area, (Color32)Opaque(rects[on].Color));
            Assert.True(ink >= 100, $"the {label} text on {on} has only {ink} inked pixels");
        }
    }

    // Where the toolkit puts each named quad once the intro is over, from the headless model.
    static Dictionary<string, InterfaceDrawItem> ExpectedQuads()
    {
        using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), ScreenWidth = Width, ScreenHeight = Height, FileLog = false });
        using var scope = world.Enter();
        CloudServices.Configure(world, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:1/") });
        world.Scenes.Load(IntroScene.Name);
        // 910 frames pass the intro's 15 s by ten frames; the window runs to 960, so both must
        // show the question at rest by then.
        world.StepFrames(60 * 15 + 10, 1f / 60f);
        var quads = new Dictionary<string, InterfaceDrawItem>();
        foreach (var item in InterfaceSystem.Of(world).BuildDrawList())
        {
            // Names can repeat in the draw list, and the first quad drawn keeps the entry.
            quads.TryAdd(item.Graphic.gameObject.name, item);
        }
        Directory.Delete(world.DataPath, true);
        Assert.True(quads.ContainsKey("Name Field"), "the name question is not shown after the intro");
        return quads;
    }

    /// <summary>
    /// Leaves out the alpha, so a quad's transparency plays no part in the expected colour.
    /// </summary>
    static Color Opaque(Color c) => new(c.r, c.g, c.b);

    static int Ink(DecodedImage image, Rect area, Color32 background)
    {
        var ink = 0;
        // Rounding the start up and the end down keeps to whole pixels inside the area: 10.3 to
        // 14.8 gives 11, 12 and 13.
        for (var y = (int)MathF.Ceiling(area.yMin); y < (int)area.yMax; y++)
        {
            for (var x = (int)MathF.Ceiling(area.xMin); x < (int)area.xMax; x++)
            {
                ink += GameRun.Near(background, GameRun.At(image, new(x, y)), InkContrast) ? 0 : 1;
            }
        }
        return ink;
    }
}
