using System.Text.Json;
using Palmgrove.Content.Scenes;
using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Localization;

// A player who chose Spanish reads Spanish: each main screen, opened once in English and once in Spanish, shows no
// text in Spanish that it shows in English at the same place, but for names, figures and words both languages share.
public sealed class SpanishScreensTests
{
    // Shown the same in both languages: names (the game's, the guide's, a scarf's country), and words Spanish
    // uses as English does.
    static readonly HashSet<string> Shared = new(StringComparer.Ordinal)
    {
        "Palmgrove", "Vavavuv", "Sodoma", "Google", "Pirra", "Costa Rica", "OK", "Ranking", "0 km/h",
    };

    public static TheoryData<string> Screens() => new(
        TitleScreenScene.Name, CampScene.Name, QuadCircuitScene.Name, QuadSprintScene.Name, BoatLevelScene.Name, MazeScene.Name,
        SodomaScene.Name, SodomaSoloScene.Name, VavavuvScene.Name, VavavuvScene.SoloName, ClothesShopScene.Name, QuadShopScene.Name,
        FriendsScene.Name, SelectClubScene.Name, CreateClubScene.Name, ClubRankingScene.Name, CharacterEditorScene.Name, WalkaboutMatchScene.Name);

    [Theory]
    [MemberData(nameof(Screens))]
    public void NoEnglishCaptionShowsInSpanish(string scene)
    {
        var (english, _) = Shown(scene, "en");
        var (spanish, broken) = Shown(scene, "es");
        // A single Spanish word longer than the English one shrinks; it is never broken over two lines.
        Assert.True(broken.Count == 0, "Broken over lines:\n" + string.Join('\n', broken));
        var untranslated = spanish
            .Where(s => english.TryGetValue(s.Key, out var caption) && caption == s.Value && s.Value.Any(char.IsLetter) && !Shared.Contains(s.Value))
            .Select(s => $"{s.Key} \"{s.Value}\"")
            .ToList();
        Assert.True(untranslated.Count == 0, "Still English:\n" + string.Join('\n', untranslated));
    }

    // Every entry the game ships has its words in both languages, so no Spanish screen falls back to English.
    [Fact]
    public void EveryEntrySaysItInBothLanguages()
    {
        var assembly = typeof(GameScenes).Assembly;
        var missing = new List<string>();
        var tables = assembly.GetManifestResourceNames().Where(n => n.EndsWith(".json", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(tables);
        foreach (var resource in tables)
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var document = JsonDocument.Parse(stream);
            foreach (var entry in document.RootElement.GetProperty("entries").EnumerateObject())
            {
                foreach (var language in new[] { "en", "es" })
                {
                    if (!entry.Value.TryGetProperty(language, out var text) || string.IsNullOrWhiteSpace(text.GetString()))
                    {
                        missing.Add($"{resource} {entry.Name} {language}");
                    }
                }
            }
        }
        Assert.True(missing.Count == 0, "Missing:\n" + string.Join('\n', missing));
    }

    static (Dictionary<string, string> Texts, List<string> BrokenWords) Shown(string scene, string language)
    {
        using var device = LanguageScreens.Open(scene, language, "es-" + language);
        var shown = new Dictionary<string, string>(StringComparer.Ordinal);
        var broken = new List<string>();
        foreach (var text in EngineObject.FindObjectsOfType<Text>(true).Where(t => t.text.Length > 0))
        {
            shown.TryAdd(Path(text.transform), text.text);
            if (text.gameObject.activeInHierarchy && !text.text.Contains(' ') && text.lineCount > 1)
            {
                broken.Add($"{Path(text.transform)} \"{text.text}\" in {text.rectTransform.rect.width:0} wide");
            }
        }
        return (shown, broken);
    }

    static string Path(Transform t) => t.parent is null ? t.name : Path(t.parent) + "/" + t.name;
}
