using System.Numerics;
using Palmgrove.Content;
using Palmgrove.Content.Scenes.Test;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class WidgetGalleryWindowTests
{
    // Smaller than the gallery's 1280 × 720 reference, so the canvas is drawn scaled.
    const int Width = 960;
    const int Height = 540;

    // A pixel this far from the background in some channel is ink.
    const int InkContrast = 40;

    [Fact]
    public async Task GalleryDrawsItsAccentedTextAndEachWidgetWhereItsRectSays()
    {
        var rects = ExpectedQuads();
        var (image, output) = await GameRun.ScreenshotAsync(WidgetGalleryScene.Name, Width, Height, 10);

        Assert.DoesNotContain("Interface font:", output, StringComparison.Ordinal);
        var background = (Color32)rects["Background"].Color;
        GameRun.AssertColour(background, GameRun.At(image, new(4, 4)), 4, "background, bottom-left corner");

        var accents = rects["Accents"].Bounds;
        var ink = Ink(image, accents, background);
        Assert.True(ink.Count >= 300, $"the accented sample has only {ink.Count} inked pixels in {accents}");
        // The whole sentence, not a few glyphs before a missing one.
        Assert.True(ink.Min(p => p.X) < accents.xMin + (0.03f * accents.width), "the accented sample does not start at its rectangle's left edge");
        Assert.True(ink.Max(p => p.X) > accents.xMin + (0.35f * accents.width), "the accented sample stops short");

        // A centred label is placed from the width the layout measured; drawn wider or narrower (spacing between
        // glyphs, another size) it would lean.
        var button = rects["Button"];
        var label = Ink(image, button.Bounds, (Color32)button.Color);
        Assert.True(label.Count >= 50, $"the button's label has only {label.Count} inked pixels");
        var leftMargin = label.Min(p => p.X) - button.Bounds.xMin;
        var rightMargin = button.Bounds.xMax - 1 - label.Max(p => p.X);
        Assert.True(Math.Abs(leftMargin - rightMargin) <= 3, $"the button's label leans: {leftMargin:F0} pixels free on the left, {rightMargin:F0} on the right");

        foreach (var (name, where, expected) in new (string, Vector2, Color)[]
        {
            ("Checkmark", new(0.5f, 0.5f), rects["Checkmark"].Color),
            ("Fill", new(0.5f, 0.5f), rects["Fill"].Color),
            // Left of the centred label.
            ("Button", new(0.08f, 0.5f), rects["Button"].Color),
            ("Faded Group", new(0.5f, 0.5f), Over(rects["Faded Group"].Color, rects["Background"].Color)),
            // The middle of a texture's bottom-left checker square: the first colour, the right way up.
            ("Image", new(4f / 64, 4f / 64), new Color(0.9f, 0.3f, 0.3f)),
            ("Raw Image", new(4f / 32, 4f / 32), new Color(0.2f, 0.4f, 0.9f)),
            ("Raw Image", new(4f / 32, 12f / 32), new Color(0.9f, 0.9f, 0.2f)),
        })
        {
            var bounds = rects[name].Bounds;
            var point = new Vector2(bounds.xMin + (where.X * bounds.width), bounds.yMin + (where.Y * bounds.height));
            GameRun.AssertColour(expected, GameRun.At(image, point), 5, $"{name} at ({point.X:F0}, {point.Y:F0})");
        }

        // The scroll view's rows run on below it; its mask hides them.
        var view = rects["Scroll View"].Bounds;
        GameRun.AssertColour(background, GameRun.At(image, new(view.center.X, view.yMin - 10)), 4, "below the masked scroll view");
    }

    // Where the toolkit puts each named quad on a screen of the test's size, from the headless model.
    static Dictionary<string, InterfaceDrawItem> ExpectedQuads()
    {
        using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), ScreenWidth = Width, ScreenHeight = Height, FileLog = false });
        using var scope = world.Enter();
        world.Scenes.Load(WidgetGalleryScene.Name);
        var quads = new Dictionary<string, InterfaceDrawItem>();
        foreach (var item in InterfaceSystem.Of(world).BuildDrawList())
        {
            // The first of a name wins: the rows' repeated labels don't matter here.
            quads.TryAdd(item.Graphic.gameObject.name, item);
        }
        Directory.Delete(world.DataPath, true);
        return quads;
    }

    static List<(int X, int Y)> Ink(DecodedImage image, Rect area, Color32 background)
    {
        var ink = new List<(int, int)>();
        for (var y = (int)MathF.Ceiling(area.yMin); y < (int)area.yMax; y++)
        {
            for (var x = (int)MathF.Ceiling(area.xMin); x < (int)area.xMax; x++)
            {
                if (!GameRun.Near(background, GameRun.At(image, new(x, y)), InkContrast))
                {
                    ink.Add((x, y));
                }
            }
        }
        return ink;
    }

    static Color Over(Color top, Color below) => new(
        below.r + ((top.r - below.r) * top.a),
        below.g + ((top.g - below.g) * top.a),
        below.b + ((top.b - below.b) * top.a));
}
