using System.Numerics;
using Palmgrove.Content;
using Palmgrove.Content.Scenes;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class ClothesShopWindowTests
{
    const int Width = 1280;
    const int Height = 720;

    // A second in: the back button and the panel have slid 0.9 s of their way in, 80 units short of home.
    const int MidFrames = 60;

    [Fact]
    public async Task ASecondInTheBackButtonAndThePanelAreDrawnOnTheirWayIn()
    {
        var (mid, rest) = Quads();
        var (image, _) = await GameRun.ScreenshotAsync(ClothesShopScene.Name, Width, Height, MidFrames);

        foreach (var name in new[] { "Back Button", "Shop Panel" })
        {
            var moving = mid[name];
            var home = rest[name];
            Assert.True(MathF.Abs(moving.BottomLeft.X - home.BottomLeft.X) > 40, $"{name} is already home in the model");
            var colour = (Color32)home.Color;
            // Drawn where the model has it now, and not yet where it comes to rest.
            var now = (moving.BottomLeft + moving.TopRight) / 2;
            Assert.InRange(now.X, 0, Width);
            GameRun.AssertColour(colour, GameRun.At(image, now + new Vector2(0, (home.TopRight.Y - home.BottomLeft.Y) * 0.3f)), 6, $"{name} on its way at {now}");
            // The edge of its home that it reaches last.
            var there = new Vector2(moving.BottomLeft.X < home.BottomLeft.X ? home.TopRight.X - 4 : home.BottomLeft.X + 4, home.TopRight.Y - 4);
            Assert.False(GameRun.Near(colour, GameRun.At(image, there), 6), $"{name} is already at its resting place {there}");
        }
    }

    // The toolkit's quads a second in and once everything has come in, from the headless model.
    static (Dictionary<string, InterfaceDrawItem> Mid, Dictionary<string, InterfaceDrawItem> Home) Quads()
    {
        using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), ScreenWidth = Width, ScreenHeight = Height, FileLog = false });
        using var scope = world.Enter();
        world.Scenes.Load(ClothesShopScene.Name);
        world.StepFrames(MidFrames, 1f / 60f);
        var mid = Named(world);
        world.StepFrames(120, 1f / 60f);
        var rest = Named(world);
        Directory.Delete(world.DataPath, true);
        return (mid, rest);
    }

    static Dictionary<string, InterfaceDrawItem> Named(World world)
    {
        var quads = new Dictionary<string, InterfaceDrawItem>();
        foreach (var item in InterfaceSystem.Of(world).BuildDrawList())
        {
            if (item.Kind == InterfaceDrawKind.Quad)
            {
                quads.TryAdd(item.Graphic.gameObject.name, item);
            }
        }
        return quads;
    }
}
