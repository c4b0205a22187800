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

public sealed class TitleScreenWindowTests
{
    // Past the screen's entrance animations.
    static readonly int Frames = 30 + (int)MathF.Ceiling(TitleScreenScene.EntranceSeconds * 60);

    // The buttons are drawn almost opaque, so the island behind them shifts their colour only a little.
    const int ButtonTolerance = 8;

    static readonly Color32 ButtonColour = new(31, 97, 158, 255);

    // The title screen's containers put the level buttons in the bottom-left corner at every window size:
    // the headless layout gives the same places, scaled, at 1280 x 720 and 1920 x 1080, and the window draws
    // each button there, its edges where the layout says and its label on it.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public async Task TheLevelButtonsStandWhereTheLayoutPutsThemAtBothWindowSizes(int width, int height)
    {
        var reference = LevelButtons(1280, 720);
        var buttons = LevelButtons(width, height);
        var scale = width / 1280f;
        foreach (var (name, bounds) in buttons)
        {
            var expected = reference[name];
            Assert.Equal(expected.x * scale, bounds.x, 1);
            Assert.Equal(expected.y * scale, bounds.y, 1);
            Assert.Equal(expected.width * scale, bounds.width, 1);
            Assert.Equal(expected.height * scale, bounds.height, 1);
        }

        var (image, _) = await GameRun.ScreenshotAsync(TitleScreenScene.Name, width, height, Frames);

        var edge = (int)MathF.Ceiling(4 * scale);
        foreach (var level in TitleScreenScene.Levels)
        {
            var b = buttons[level + " Button"];
            var middle = b.y + (b.height / 2);
            foreach (var (inside, outside, side) in new (Vector2, Vector2, string)[]
            {
                (new(b.xMin + edge, middle), new(b.xMin - edge, middle), "left"),
                (new(b.xMax - edge, middle), new(b.xMax + edge, middle), "right"),
                (new(b.center.X, b.yMin + edge), new(b.center.X, b.yMin - edge), "bottom"),
                (new(b.center.X, b.yMax - edge), new(b.center.X, b.yMax + edge), "top"),
            })
            {
                GameRun.AssertColour(ButtonColour, GameRun.At(image, inside), ButtonTolerance, $"{level} inside its {side} edge at {inside}");
                Assert.False(GameRun.Near(ButtonColour, GameRun.At(image, outside), ButtonTolerance), $"{level} reaches past its {side} edge at {outside}: {GameRun.At(image, outside)}");
            }
            var label = Rect.MinMaxRect(b.xMin + (b.width * 0.2f), b.yMin + (b.height * 0.25f), b.xMax - (b.width * 0.2f), b.yMax - (b.height * 0.25f));
            Assert.True(Ink(image, label) >= 60 * scale * scale, $"the {level} button shows no label");
        }
    }

    // Each level button's rectangle on a screen of the given size, from the headless layout.
    static Dictionary<string, Rect> LevelButtons(int width, int height)
    {
        using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), ScreenWidth = width, ScreenHeight = height, FileLog = false });
        using var scope = world.Enter();
        CloudServices.Configure(world, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:1/") });
        world.Scenes.Load(TitleScreenScene.Name);
        world.StepFrames(Frames, 1f / 60f);
        var buttons = InterfaceSystem.Of(world).BuildDrawList()
            .Where(item => item.Graphic.gameObject.GetComponent<Button>() is not null && item.Graphic.transform.parent?.gameObject.name == "Level Buttons")
            .ToDictionary(item => item.Graphic.gameObject.name, item => item.Bounds);
        Directory.Delete(world.DataPath, true);
        Assert.Equal(TitleScreenScene.Levels.Select(l => l + " Button").Order(), buttons.Keys.Order());
        return buttons;
    }

    // Pixels of the area far from the button's colour: the white label's strokes.
    static int Ink(DecodedImage image, Rect area)
    {
        var ink = 0;
        for (var y = (int)MathF.Ceiling(area.yMin); y < (int)area.yMax; y++)
        {
            for (var x = (int)MathF.Ceiling(area.xMin); x < (int)area.xMax; x++)
            {
                ink += GameRun.Near(ButtonColour, GameRun.At(image, new(x, y)), 60) ? 0 : 1;
            }
        }
        return ink;
    }
}
