/*
 * Checks the widget gallery in two ways: the draw list must place each widget at its designed
 * rectangle at two screen sizes, and the texts and the button must respond to a locale and a
 * touch. Both tests start from Gallery, which sizes the screen, loads the scene and steps until it
 * is laid out.
 */
using System.Numerics;
using Palmgrove.Content.Scenes.Test;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Scenes;
using Palmgrove.Testing;

namespace Palmgrove.Content.Tests.Scenes.Test;

public sealed class WidgetGallerySceneTests
{
    /// <summary>
    /// The screen size is set before the scene loads, so the first layout already uses it.
    /// </summary>
    static TestWorld Gallery(int width = 1280, int height = 720)
    {
        var device = new TestWorld("gallery", GameScenes.Build());
        device.World.Device.ScreenWidth = width;
        device.World.Device.ScreenHeight = height;
        SceneManager.LoadScene(WidgetGalleryScene.Name);
        device.Steps(2);
        return device;
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    public void EveryWidgetIsDrawnWhereItsRectangleSays(int width, int height, float scale)
    {
        using var device = Gallery(width, height);
        var items = InterfaceSystem.Of(device.World).BuildDrawList();

        (string Name, float X, float Y, float W, float H)[] expected =
        [
            ("Button", 40, 440, 240, 60), ("Toggle", 320, 450, 40, 40), ("Slider", 40, 370, 400, 24),
            ("Dropdown", 480, 360, 260, 44), ("Name Field", 40, 280, 400, 50), ("Scroll View", 800, 80, 300, 420),
            ("Image", 40, 80, 160, 160), ("Raw Image", 240, 80, 160, 160), ("Joystick", 460, 60, 200, 200),
        ];
        foreach (var (name, x, y, w, h) in expected)
        {
            // A widget may put several items in the list; the first quad under its name is the one
            // measured.
            var item = items.First(i => i.Graphic.name == name && i.Kind == InterfaceDrawKind.Quad);
            Assert.Equal(new Vector2(x, y) * scale, item.BottomLeft);
            // At scale 2 the button's corners are (80, 880) and (560, 1000), from 40 + 240 = 280
            // and 440 + 60 = 500.
            Assert.Equal(new Vector2(x + w, y + h) * scale, item.TopRight);
        }
        var accents = items.Single(i => i.Graphic.name == "Accents");
        // The text may be wrapped over several lines. Joining them can leave two spaces at a
        // break, which are made one before comparing.
        Assert.Equal(WidgetGalleryScene.AccentedSample, string.Concat(accents.Lines!.Select(l => l.Text)).Replace("  ", " ", StringComparison.Ordinal));
        Assert.Empty(device.Logs.Errors);
    }

    [Fact]
    public void TheGalleryTextsFollowTheLocaleAndItsControlsWork()
    {
        using var device = Gallery();
        Assert.Equal("Widget gallery", GameObject.Find("Gallery Canvas/Title")!.GetComponent<Text>()!.text);

        LocalizationSettings.SelectedLocale = LocalizationService.Find("es")!;
        // The scene is loaded again after the locale changes, so its texts are built in Spanish.
        SceneManager.LoadScene(WidgetGalleryScene.Name);
        device.Steps(2);
        Assert.Equal("Galería de controles", GameObject.Find("Gallery Canvas/Title")!.GetComponent<Text>()!.text);

        var input = new ScriptedInputSource();
        InputState.Of(device.World).Source = input;
        var clicks = 0;
        GameObject.Find("Gallery Canvas/Button")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        // Inside the button, which covers x 40 to 280 and y 440 to 500 on the default screen.
        input.TouchDown(0, new Vector2(100, 470));
        device.Step();
        input.TouchUp(0);
        device.Step();
        Assert.Equal(1, clicks);
    }
}
