using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Platform.Tests.Localization;

public sealed class LocalizationTests
{
    const string Table = """
        {"table": "Menu", "entries": {
            "play": {"en": "Play", "es": "Jugar"},
            "only english": {"en": "Settings"}
        }}
        """;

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

        var spanish = LocalizationSettings.AvailableLocales[1];
        LocalizationSettings.SelectedLocale = spanish;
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
        var again = await new LocalizedString("Menu", "quit").LookupAsync();
        var otherTable = await LocalizationSettings.LookupAsync("Quads", "play");

        Assert.True(first.IsMissing && again.IsMissing && otherTable.IsMissing);
        Assert.False((await LocalizationSettings.LookupAsync("Menu", "play")).IsMissing);
        Assert.Equal(1, device.Logs.Count("'quit'"));
    }

    [Fact]
    public void TheChoiceIsKeptInPreferencesAndAnUnknownOneFallsBackToTheDefault()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-locale-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new TestWorld(dataPath: folder))
            {
                LocalizationSettings.SelectedLocale = LocalizationService.Find("es")!;
            }
            using (var second = new TestWorld(dataPath: folder))
            {
                Assert.Equal("es", LocalizationSettings.SelectedLocale.Identifier.Code);
                Assert.Equal(["English", "Español"], LocalizationSettings.AvailableLocales.Select(l => l.NativeName));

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
}
