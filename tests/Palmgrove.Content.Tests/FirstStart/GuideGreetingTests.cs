/*
 * Checks which greeting the title screen puts up, and that it goes away for good once answered.
 * TitleScreen seeds the two stored preferences before it loads the scene, since the scene's
 * greeting depends on them, and hands back a running world that the calling test must dispose. The
 * tests then find panels, buttons and text by object name, press buttons through their click
 * events and step the world to see what is shown afterwards.
 */
using Palmgrove.Content.FirstStart;
using Palmgrove.Content.Scenes;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Content.Tests.FirstStart;

public sealed class GuideGreetingTests
{
    /// <summary>
    /// A panel under an inactive parent counts as not shown, even if it is itself switched on.
    /// </summary>
    static bool IsShown(TestWorld device, string name) =>
        device.World.Objects.AllObjects.Any(o => o.name == name && o.activeInHierarchy);

    /// <summary>
    /// A null pirra leaves the key unwritten, which is a different start from a stored 0, though
    /// the table expects the same panel for both.
    /// </summary>
    static TestWorld TitleScreen(int tilbo, int? pirra)
    {
        var device = new TestWorld("title", GameScenes.Build());
        PlayerPrefs.SetInt("Tilbo", tilbo);
        if (pirra is { } value)
        {
            PlayerPrefs.SetInt("Pirra", value);
        }
        SceneManager.LoadScene(TitleScreenScene.Name);
        device.Steps(2);
        return device;
    }

    [Theory]
    // stage | greeting state (null: never set) | welcome shown | welcome back shown | greeting state after
    [InlineData(0, 1, false, false, 1)]
    [InlineData(1, 1, true, false, 2)]
    [InlineData(2, 1, true, false, 2)]
    [InlineData(2, null, false, true, 2)]
    [InlineData(1, 0, false, true, 2)]
    [InlineData(1, 2, false, false, 2)]
    public void TheTitleScreenGreetsOnceTheFirstRaceIsOver(int tilbo, int? pirra, bool welcome, bool back, int after)
    {
        using var device = TitleScreen(tilbo, pirra);
        Assert.Equal(welcome, IsShown(device, "Guide Welcome"));
        Assert.Equal(back, IsShown(device, "Guide Welcome Back"));
        // The fallback of 0 matches no expected value, so a key that was never written fails here.
        Assert.Equal(after, PlayerPrefs.GetInt("Pirra", 0));
    }

    [Fact]
    public void TheGreetingGoesWithOkAndDoesNotComeBack()
    {
        using var device = TitleScreen(1, 1);
        // Single throws unless exactly one active button has this name, so two panels open
        // together would fail here.
        var ok = device.World.Objects.AllObjects.Single(o => o.name == "Ok Button" && o.activeInHierarchy);
        ok.GetComponent<Button>()!.onClick.Invoke();
        device.Step();
        Assert.False(IsShown(device, "Guide Welcome"));

        // The preferences outlive the reload: the first showing moved the state from 1 to 2, and
        // at 2 neither panel appears.
        SceneManager.LoadScene(TitleScreenScene.Name);
        device.Steps(2);
        Assert.False(IsShown(device, "Guide Welcome"));
        Assert.False(IsShown(device, "Guide Welcome Back"));
    }

    [Fact]
    public void PirrasGreetingTypesOutAndATapOnTheBubbleShowsItWhole()
    {
        using var device = TitleScreen(1, 1);
        var welcome = device.World.Objects.AllObjects.Single(o => o.name == "Guide Welcome");
        var line = welcome.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "Line");
        var whole = LocalizationService.Of(device.World).Lookup(IntroScene.Table, "greet_new").Text;
        Assert.True(line.text.Length < whole.Length, "the line is still being typed");
        Assert.StartsWith(line.text, whole, StringComparison.Ordinal);

        welcome.transform.Find("Bubble")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(whole, line.text);
        Assert.True(welcome.activeInHierarchy, "the first tap only finishes the line");
        // Five seconds at 60 steps each: typing must not resume and overwrite the completed line.
        device.Steps(60 * 5);
        Assert.Equal(whole, line.text);
    }

    /// <summary>
    /// The walk starts at t itself, so an object bearing the name counts as under it; a null t
    /// gives false.
    /// </summary>
    static bool Under(Transform? t, string name)
    {
        for (; t is not null; t = t.parent)
        {
            if (t.gameObject.name == name)
            {
                return true;
            }
        }
        return false;
    }

    // Pirra speaks over the island, not over the buttons: every button of the screen stays clear of her panel.
    [Theory]
    [InlineData(1, "Guide Welcome")]
    [InlineData(0, "Guide Welcome Back")]
    public void TheGreetingCoversNoButtonOfTheTitleScreen(int pirra, string panel)
    {
        using var device = TitleScreen(1, pirra);
        // Waits out the entrance, rounded up to whole steps, plus 30 more, so that bounds are not
        // read during it.
        device.Steps(30 + (int)MathF.Ceiling(TitleScreenScene.EntranceSeconds * 60));
        Assert.True(IsShown(device, panel));
        var items = InterfaceSystem.Of(device.World).BuildDrawList();
        var greeting = items.Where(i => Under(i.Graphic.transform, panel)).Select(i => i.Bounds).ToList();
        Assert.NotEmpty(greeting);
        // Only items whose own object holds a Button count, so captions are left out. The
        // greeting's own buttons are excluded because they would overlap the panel they belong to.
        var buttons = items.Where(i => i.Graphic.gameObject.GetComponent<Button>() is not null && !Under(i.Graphic.transform, GuideGreeting.Name)).ToList();
        // Without a known button in the list, the loop below could pass by comparing nothing.
        Assert.Contains(buttons, b => b.Graphic.gameObject.name.Contains("Edit", StringComparison.OrdinalIgnoreCase));
        foreach (var button in buttons)
        {
            foreach (var part in greeting)
            {
                Assert.False(part.Overlaps(button.Bounds), $"{panel} ({part}) covers {button.Graphic.gameObject.name} ({button.Bounds})");
            }
        }
    }
}
