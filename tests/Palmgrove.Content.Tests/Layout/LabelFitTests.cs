using Palmgrove.Content.Scenes;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Content.Tests.Localization;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Layout;

// The main screens in each language, laid out on the reference screen: every text shown lies within its rectangle,
// shrunk where a wording is longer than the one its label was laid out for, and the English ones at their own size.
public sealed class LabelFitTests
{
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "en", "es" })
        {
            foreach (var scene in new[] { TitleScreenScene.Name, ClothesShopScene.Name, QuadShopScene.Name, FriendsScene.Name, SelectClubScene.Name, ClubRankingScene.Name, CreateClubScene.Name, CampScene.Name, CharacterEditorScene.Name, QuadCircuitScene.Name })
            {
                data.Add(scene, language);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryShownTextLiesWithinItsRectangle(string scene, string language)
    {
        using var device = LanguageScreens.Open(scene, language);

        var texts = EngineObject.FindObjectsOfType<Text>().Where(t => t.enabled && t.gameObject.activeInHierarchy && t.text.Length > 0).ToList();
        Assert.NotEmpty(texts);
        var cut = texts.Where(t => !t.fitsRect).Select(Describe).ToList();
        Assert.True(cut.Count == 0, "Cut off:\n" + string.Join('\n', cut));
        if (scene == TitleScreenScene.Name && language == "es")
        {
            // The card's narrow label holds "Club ranking" at its size; the Spanish wording shrinks to fit it.
            var ranking = GameObject.Find("Player Canvas/Player Card/Club Row/Ranking Label")!.GetComponent<Text>()!;
            Assert.Equal("Ranking del club", ranking.text);
            Assert.True(ranking.fontSizeUsedForBestFit < ranking.fontSize);
        }
        if (language == "en")
        {
            var shrunk = texts.Where(t => t.fontSizeUsedForBestFit < t.fontSize).Select(Describe).ToList();
            Assert.True(shrunk.Count == 0, "Shrunk in English:\n" + string.Join('\n', shrunk));
        }
    }

    static string Describe(Text t) =>
        $"{Path(t.transform)} \"{t.text}\" size {t.fontSize} shown {t.fontSizeUsedForBestFit} in {t.rectTransform.rect.width:0}x{t.rectTransform.rect.height:0}, one line {t.preferredWidth:0} wide";

    static string Path(Transform t) => t.parent is null ? t.name : Path(t.parent) + "/" + t.name;
}
