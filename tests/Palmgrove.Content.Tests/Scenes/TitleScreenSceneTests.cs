/*
 * Exercises the title screen: level buttons that open their scenes, a layout that keeps to its
 * corners in windows of several shapes, and a settings panel that switches the language. Each test
 * builds its own world, loads the screen and waits EntranceFrames before touching or measuring,
 * because the parts are still moving until then. Touches are given in screen coordinates, while
 * the checks find objects by name.
 */
using System.Numerics;
using Palmgrove.Content.Scenes;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Scenes;

public sealed class TitleScreenSceneTests
{
    /// <summary>
    /// Cases come from the screen's own list, so a level added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        for (var i = 0; i < TitleScreenScene.Levels.Count; i++)
        {
            data.Add(i, TitleScreenScene.Levels[i]);
        }
        return data;
    }

    // The screen's parts have come in and stand at rest.
    static readonly int EntranceFrames = 2 + (int)MathF.Ceiling(TitleScreenScene.EntranceSeconds * 60);

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelButtonOpensItsLevel(int index, string level)
    {
        using var device = new TestWorld("start", GameScenes.Build());
        SceneManager.LoadScene(TitleScreenScene.Name);
        var input = new ScriptedInputSource();
        InputState.Of(device.World).Source = input;
        device.Steps(EntranceFrames);

        // The buttons stand at x 40, one above the other, from y 40 up, on a 1280×720 screen.
        var size = TitleScreenScene.LevelButtonSize;
        // Aims at the button's centre. If buttons were 60 high with a spacing of 10, index 2 would
        // be touched at y 40 + 30 + 140 = 210.
        input.TouchDown(0, new Vector2(40 + (size.X / 2), 40 + (size.Y / 2) + ((size.Y + TitleScreenScene.LevelButtonSpacing) * index)));
        device.Step();
        input.TouchUp(0);
        device.Steps(2);

        Assert.Equal(level, SceneManager.GetActiveScene().name);
    }

    // Whatever the window's shape, the level buttons stand at the bottom-left corner and the player's card
    // hangs at the top-right one, scaled with the screen.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(2400, 800)]
    public void TheButtonsAndTheCardFollowTheirCornersOfAnyWindow(int width, int height)
    {
        using var device = new TestWorld("start", GameScenes.Build());
        // The window gets its shape before the scene loads, so the entrance already plays at the
        // final size.
        device.World.Device.ScreenWidth = width;
        device.World.Device.ScreenHeight = height;
        SceneManager.LoadScene(TitleScreenScene.Name);
        device.Steps(EntranceFrames);
        // One factor serves the buttons and the card alike, so both are expected to scale the same
        // way.
        var scale = GameObject.Find("Levels Canvas")!.GetComponent<Canvas>()!.scaleFactor;

        for (var i = 0; i < TitleScreenScene.Levels.Count; i++)
        {
            var button = Corners(TitleScreenScene.Levels[i] + " Button");
            Assert.Equal(40 * scale, button[0].X, 2);
            // Each button starts one height and one spacing above the one below it; the first
            // stands at 40.
            Assert.Equal((40 + (i * (TitleScreenScene.LevelButtonSize.Y + TitleScreenScene.LevelButtonSpacing))) * scale, button[0].Y, 2);
            Assert.Equal(TitleScreenScene.LevelButtonSize.X * scale, button[2].X - button[0].X, 2);
        }
        var card = Corners("Player Card");
        // The card is placed from the right and top edges: at scale 1 on 1280×720 its top-right
        // corner is (1260, 550) and its left edge is at 860.
        Assert.Equal(width - (20 * scale), card[2].X, 2);
        Assert.Equal(height - (170 * scale), card[2].Y, 2);
        Assert.Equal(400 * scale, card[2].X - card[0].X, 2);
        var name = Corners("Player Name");
        Assert.True(name[0].X > card[0].X && name[2].X < card[2].X && name[2].Y < card[2].Y, "the player's name is not on the card");
    }

    /// <summary>
    /// Gives the rectangle's corners after layout and scaling. Index 0 is the bottom left and 2 the
    /// top right, so their differences are the width and height. The name must belong to an object
    /// that can be found, or the lookup fails here.
    /// </summary>
    static Vector3[] Corners(string name)
    {
        var corners = new Vector3[4];
        ((RectTransform)GameObject.Find(name)!.transform).GetWorldCorners(corners);
        return corners;
    }

    // The settings button under the camp button opens the panel; its language choice selects the locale, and the
    // close button puts the panel away.
    [Fact]
    public void TheSettingsPanelChoosesTheLanguage()
    {
        using var device = new TestWorld("start", GameScenes.Build());
        SceneManager.LoadScene(TitleScreenScene.Name);
        var input = new ScriptedInputSource();
        InputState.Of(device.World).Source = input;
        device.Steps(EntranceFrames);
        var panel = GameObject.Find("Settings Panel");
        // The lookup finds no panel before the button is touched, so it has to be repeated after
        // opening.
        Assert.Null(panel);

        input.TouchDown(0, new Vector2(150, 570));
        device.Step();
        input.TouchUp(0);
        // The panel does not have to be there on the next frame; these steps leave time for it to
        // open.
        device.Steps(70);
        panel = GameObject.Find("Settings Panel");
        Assert.NotNull(panel);
        var dropdown = panel!.GetComponentInChildren<Dropdown>()!;
        Assert.Equal("English", dropdown.captionText!.text);

        // Option 0 is English and 1 is Spanish. The locale is read straight after this line, so
        // the change must happen within the assignment.
        dropdown.value = 1;
        Assert.Equal("es", Palmgrove.Platform.Localization.LocalizationSettings.SelectedLocale.Identifier.Code);
        // The handler is invoked directly, so this covers what closing does and not where the
        // button stands.
        panel.transform.Find("Settings Close Button")!.GetComponent<Button>()!.onClick.Invoke();
        device.Step();
        // The reference from before still works: closing deactivates the panel and keeps the
        // object.
        Assert.False(panel.activeSelf);
    }

    // The language chosen in the settings retexts the open screen at once: the card, the buttons under it and the
    // panel itself, and back again.
    [Fact]
    public void ChoosingALanguageRetextsTheOpenScreenAtOnce()
    {
        using var device = new TestWorld("start", GameScenes.Build());
        SceneManager.LoadScene(TitleScreenScene.Name);
        var input = new ScriptedInputSource();
        InputState.Of(device.World).Source = input;
        device.Steps(EntranceFrames);
        input.TouchDown(0, new Vector2(150, 570));
        device.Step();
        input.TouchUp(0);
        device.Steps(70);
        var dropdown = GameObject.Find("Settings Panel")!.GetComponentInChildren<Dropdown>()!;
        // Looks the object up on each call and reads the text at that moment, so one list of names
        // serves both languages.
        string Shown(string name) => GameObject.Find(name)!.GetComponentInChildren<Text>()!.text;
        string[] names = ["Level Label", "Laurels Label", "Character Editor Button", "Clothes Shop Button", "Settings Title", "Settings Close Button"];

        dropdown.value = 1;
        // No step comes between the choice and this check, which is what proves the texts change
        // at once. The expected words follow the order of names.
        Assert.Equal(["Nivel", "Laureles", "Editar personaje", "Tienda de ropa", "Ajustes", "Cerrar"], names.Select(Shown));
        device.Step();
        // Going back shows that the texts are looked up again for each choice and not replaced
        // once for good.
        dropdown.value = 0;
        Assert.Equal(["Level", "Laurels", "Edit character", "Clothes shop", "Settings", "Close"], names.Select(Shown));
    }
}
