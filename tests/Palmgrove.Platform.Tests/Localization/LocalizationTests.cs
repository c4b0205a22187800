/*
 * Checks locale selection, string lookup and the live updating of on-screen texts. The first two
 * tests and the last two start from Device, which builds a TestWorld and loads one small table
 * into that world's LocalizationService; the preferences test opens two worlds of its own on a
 * shared folder. The tests then go through the static LocalizationSettings, so a world has to
 * exist before the first lookup or locale change, and each test disposes its world through using.
 * Changing SelectedLocale is the trigger throughout: it raises the event, stores the choice and
 * rewrites the texts the service follows.
 */
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Platform.Tests.Localization;

public sealed class LocalizationTests
{
    /// <summary>
    /// The second entry has no Spanish text on purpose: under es its lookup has to fall back to the
    /// English "Settings".
    /// </summary>
    const string Table = """
        {"table": "Menu", "entries": {
            "play": {"en": "Play", "es": "Jugar"},
            "only english": {"en": "Settings"}
        }}
        """;

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with using.
    /// </summary>
    static TestWorld Device()
    {
        var device = new TestWorld();
        LocalizationService.Of(device.World).LoadTableFile(Table);
        return device;
    }

    [Fact]
    public async Task SwitchingTheLocaleRaisesTheEventOnceAndLookupsGiveTheNewText()
    {
        using var device = Device();
        var seen = new List<string>();
        LocalizationSettings.SelectedLocaleChanged += l => seen.Add(l.Identifier.Code);
        Assert.Equal("Play", await LocalizationSettings.GetLocalizedStringAsync("Menu", "play"));

        // Index 1 is Spanish because the available locales come in the order English, Español,
        // which the preferences test pins down.
        var spanish = LocalizationSettings.AvailableLocales[1];
        LocalizationSettings.SelectedLocale = spanish;
        // Assigning the locale that is already selected must raise nothing, so the list below
        // holds a single "es".
        LocalizationSettings.SelectedLocale = spanish;

        Assert.Equal(["es"], seen);
        Assert.Equal("Jugar", await LocalizationSettings.GetLocalizedStringAsync("Menu", "play"));
        Assert.Equal("Settings", await LocalizationSettings.GetLocalizedStringAsync("Menu", "only english"));
        Assert.Equal("es", PlayerPrefs.GetString(LocalizationService.PreferenceKey));
    }

    [Fact]
    public async Task AMissingEntryIsReportedAsMissingAndLoggedOnce()
    {
        using var device = Device();

        var first = await LocalizationSettings.LookupAsync("Menu", "quit");
        // Asks for the same missing key by a second route, so that both routes have to share the
        // record of what was already logged.
        var again = await new LocalizedString("Menu", "quit").LookupAsync();
        var otherTable = await LocalizationSettings.LookupAsync("Quads", "play");

        Assert.True(first.IsMissing && again.IsMissing && otherTable.IsMissing);
        Assert.False((await LocalizationSettings.LookupAsync("Menu", "play")).IsMissing);
        // Two lookups of 'quit' may leave one log line only; the lookup in "Quads" asks for
        // another key and is not what is counted here.
        Assert.Equal(1, device.Logs.Count("'quit'"));
    }

    [Fact]
    public void TheChoiceIsKeptInPreferencesAndAnUnknownOneFallsBackToTheDefault()
    {
        // The random name gives each run a folder of its own, so no stored choice from another run
        // can leak in.
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-locale-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first world is disposed before the second opens the same folder, so the choice
            // can only reach the second through what was stored.
            using (var first = new TestWorld(dataPath: folder))
            {
                LocalizationSettings.SelectedLocale = LocalizationService.Find("es")!;
            }
            using (var second = new TestWorld(dataPath: folder))
            {
                Assert.Equal("es", LocalizationSettings.SelectedLocale.Identifier.Code);
                Assert.Equal(["English", "Español"], LocalizationSettings.AvailableLocales.Select(l => l.NativeName));

                // The selection is "es" at this point, so ending at "en" shows that an unknown
                // code leads to the default and not to the previous choice. Two separate Locale
                // objects with the same code must log one error between them.
                LocalizationSettings.SelectedLocale = new Locale(new LocaleIdentifier("xx"), "Nowhere", "Nowhere");
                LocalizationSettings.SelectedLocale = new Locale(new LocaleIdentifier("xx"), "Nowhere", "Nowhere");

                Assert.Equal("en", LocalizationSettings.SelectedLocale.Identifier.Code);
                Assert.Single(second.Logs.Errors);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // A text showing an entry as the lookup gave it follows the locale at once, also on a hidden object and back
    // again; a text made from an entry, and a name that only reads like one, stay as they were.
    [Fact]
    public void TextsShowingAnEntryFollowTheLocaleAtOnceAndOthersStay()
    {
        using var device = Device();
        var service = LocalizationService.Of(device.World);
        Text Shown(string name, string text)
        {
            var t = new GameObject(name, typeof(RectTransform)).AddComponent<Text>();
            t.text = text;
            return t;
        }
        var play = Shown("Play", service.Lookup("Menu", "play").Text);
        var hidden = Shown("Hidden", service.Lookup("Menu", "play").Text);
        hidden.gameObject.SetActive(false);
        var settings = Shown("Settings", service.Lookup("Menu", "only english").Text);
        var made = Shown("Made", "> " + service.Lookup("Menu", "play").Text);
        // Builds a separate string object with the same characters as the looked up text, so
        // comparing values cannot tell this label from the one in play.
        var name = Shown("Name", new string("Play".AsSpan()));

        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales[1];
        Assert.Equal(["Jugar", "Jugar", "Settings", "> Play", "Play"], new[] { play, hidden, settings, made, name }.Select(t => t.text));

        // Switching back shows that a text is still followed after it was rewritten: "Jugar" has
        // to be recognised as the same entry as "Play".
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales[0];
        Assert.Equal(["Play", "Play", "Settings", "> Play", "Play"], new[] { play, hidden, settings, made, name }.Select(t => t.text));
    }

    // A text made up from entries is made up again at each change while it still shows what it was made; one given
    // something else since keeps that, and a destroyed one is let go.
    [Fact]
    public void ComposedTextsAreMadeUpAgainInTheNewLocaleWhileTheyShowWhatTheyWereMade()
    {
        using var device = Device();
        var service = LocalizationService.Of(device.World);
        Text Composed(string name)
        {
            var t = new GameObject(name, typeof(RectTransform)).AddComponent<Text>();
            // The callback does its lookups anew on each run, which is how it picks up the current
            // locale. Compose also runs it at once, as the first assertion reads the text before
            // any locale change.
            service.Compose(t, () => "> " + service.Lookup("Menu", "play").Text + " (" + service.Lookup("Menu", "only english").Text + ")");
            return t;
        }
        var back = Composed("Back");
        var hidden = Composed("Hidden");
        hidden.gameObject.SetActive(false);
        var overwritten = Composed("Overwritten");
        var gone = Composed("Gone");
        Assert.Equal("> Play (Settings)", back.text);
        overwritten.text = "12 laurels";
        EngineObject.DestroyImmediate(gone.gameObject);

        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales[1];
        Assert.Equal(["> Jugar (Settings)", "> Jugar (Settings)", "12 laurels"], new[] { back, hidden, overwritten }.Select(t => t.text));
        // The destroyed object's text can still be read, and the old wording proves the callback's
        // result was not written to it.
        Assert.Equal("> Play (Settings)", gone.text);

        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales[0];
        Assert.Equal(["> Play (Settings)", "> Play (Settings)", "12 laurels"], new[] { back, hidden, overwritten }.Select(t => t.text));
    }
}
