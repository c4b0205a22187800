/*
 * Checks the widget that fits a font size to a text's length and the one that lets the player pick
 * a language. The sizing tests call the calculation directly and then watch it act on a real text
 * over frames. The language tests build a dropdown and selector with `Selector`, run a frame, and
 * read the dropdown, the selected locale, the logs and the static `instanceExists` flag. One of
 * them runs two worlds in turn on the same data folder to show that a choice persists.
 */
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Widgets;

public sealed class TextAndLanguageWidgetsTests
{
    /// <summary>
    /// The rows fit 300 − 32.5 × (length − 4), rounded half to even and held between 130 and `max`:
    /// length 5 gives 267.5, so 268, while length 7 gives 202.5, so 202. With a `max` of 200,
    /// length 7 is capped and length 8 is not.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 300)]
    [InlineData(300, 4, 300)]
    [InlineData(300, 5, 268)]
    [InlineData(300, 6, 235)]
    [InlineData(300, 7, 202)]
    [InlineData(300, 8, 170)]
    [InlineData(300, 9, 138)]
    [InlineData(300, 10, 130)]
    [InlineData(300, 40, 130)]
    [InlineData(200, 4, 200)]
    [InlineData(200, 5, 200)]
    [InlineData(200, 7, 200)]
    [InlineData(200, 8, 170)]
    public void FontSizesShrinkWithLength(int max, int length, int size)
    {
        using var w = new TestWorld();
        var sizer = new GameObject("Sizer").AddComponent<DynamicFontSizer>();
        sizer.maxFontSize = max;
        Assert.Equal(size, sizer.CalculateFontSize(length));
    }

    [Fact]
    public void ATextIsSizedWhenItFirstRunsAndAgainWhenItsContentChanges()
    {
        using var w = new TestWorld();
        var text = new GameObject("Name", typeof(RectTransform)).AddComponent<Text>();
        text.text = "Ana";
        var go = new GameObject("Sizer");
        using (w.World.Objects.BeginBuild())
        {
            // The null entry must be skipped without stopping the text beside it from being sized.
            go.AddComponent<DynamicFontSizer>().textElements.AddRange([text, null]);
        }
        w.Step();
        Assert.Equal(300, text.fontSize);
        text.text = "Anastasia";
        w.Step();
        Assert.Equal(138, text.fontSize);
    }

    /// <summary>
    /// Fills the dropdown in the order of `Locale.All`, so an option's index is also the locale's
    /// index; the tests rely on 0 being "en" and 1 being "es".
    /// </summary>
    static (LanguageSelector Selector, Dropdown Dropdown) Selector(TestWorld w, bool web = false, int defaultIndex = 0)
    {
        var field = new GameObject("Language", typeof(RectTransform));
        var dropdown = field.AddComponent<Dropdown>();
        dropdown.AddOptions([.. Locale.All.Select(l => l.NativeName)]);
        using (w.World.Objects.BeginBuild())
        {
            var selector = field.AddComponent<LanguageSelector>();
            selector.languageDropdown = dropdown;
            selector.web = web;
            selector.defaultLanguageIndex = defaultIndex;
            return (selector, dropdown);
        }
    }

    [Fact]
    public void ChoosingALanguageSelectsItsLocaleAndTheChoiceIsShownNextTime()
    {
        var data = Path.Combine(Path.GetTempPath(), "palmgrove-language-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first world is disposed before the second opens the same folder, so the second
            // can learn the choice only from what was stored there.
            using (var w = new TestWorld(dataPath: data))
            {
                var (_, dropdown) = Selector(w);
                w.Step();
                Assert.Equal(0, dropdown.value);
                dropdown.value = 1;
                Assert.Equal("es", LocalizationSettings.SelectedLocale.Identifier.Code);
                Assert.Equal(1, w.Logs.Count("Idioma cambiado a: Español"));
            }
            using (var again = new TestWorld(dataPath: data))
            {
                var (_, dropdown) = Selector(again);
                again.Step();
                Assert.Equal(1, dropdown.value);
                Assert.Equal("es", LocalizationSettings.SelectedLocale.Identifier.Code);
            }
        }
        finally
        {
            TestFolder.Delete(data);
        }
    }

    [Fact]
    public void ASecondSelectorRemovesItselfAndTheFlagGoesWithTheFirst()
    {
        using var w = new TestWorld();
        var (first, _) = Selector(w);
        w.Step();
        var (second, _) = Selector(w);
        w.Step();
        // The objects themselves are tested as booleans: a destroyed one counts as false although
        // the variable still holds a reference.
        Assert.True(first);
        Assert.False(second);
        Assert.True(LanguageSelector.instanceExists);

        EngineObject.Destroy(first.gameObject);
        w.Step();
        Assert.False(LanguageSelector.instanceExists);
        // A third selector survives only if destroying the first cleared the flag; a stale flag
        // would make it remove itself like the second.
        var (third, _) = Selector(w);
        w.Step();
        Assert.True(third);
    }

    [Fact]
    public void BadInputChangesNothing()
    {
        using var w = new TestWorld();
        var (selector, _) = Selector(w, web: true);
        w.Step();
        // Both sides of the range are tried, and the locale must stay "en" after two logged
        // refusals.
        selector.SetLanguageByIndex(7);
        selector.SetLanguageByIndex(-1);
        Assert.Equal(2, w.Logs.Count("Índice de idioma fuera de rango."));
        Assert.Equal("en", LocalizationSettings.SelectedLocale.Identifier.Code);

        var go = new GameObject("Bare");
        using (w.World.Objects.BeginBuild())
        {
            go.AddComponent<LanguageSelector>().web = true;
        }
        w.Step();
        Assert.Equal(1, w.Logs.Count("Language dropdown not assigned!"));
    }
}
