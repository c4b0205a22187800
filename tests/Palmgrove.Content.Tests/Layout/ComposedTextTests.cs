using Palmgrove.Content.Scenes;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Layout;

// The back buttons' captions are made of an arrow and an entry; on an open screen they follow the language chosen
// and come back with it.
public sealed class ComposedTextTests
{
    [Theory]
    [InlineData(FriendsScene.Name)]
    [InlineData(ClothesShopScene.Name)]
    [InlineData(QuadShopScene.Name)]
    [InlineData(CharacterEditorScene.Name)]
    [InlineData(ClubRankingScene.Name)]
    [InlineData(SelectClubScene.Name)]
    public void AnOpenScreensBackButtonFollowsTheLanguage(string scene)
    {
        var (device, _) = SceneDevice.Open(scene);
        using var __ = device;
        var caption = EngineObject.FindObjectsOfType<Button>(true).Single(b => b.name == "Back Button").transform.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal("< Back", caption.text);

        LocalizationSettings.SelectedLocale = LocalizationService.Find("es")!;
        device.Step();
        Assert.Equal("< Volver", caption.text);

        LocalizationSettings.SelectedLocale = LocalizationService.Find("en")!;
        Assert.Equal("< Back", caption.text);
    }

    // The club card's way back names the clubs, in the language chosen while the picker is open.
    [Fact]
    public void TheClubCardsWayBackFollowsTheLanguage()
    {
        var (device, _) = SceneDevice.Open(SelectClubScene.Name);
        using var __ = device;
        var caption = EngineObject.FindObjectsOfType<Button>(true).Single(b => b.name == "Back To Clubs Button").transform.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal("< Clubs", caption.text);
        LocalizationSettings.SelectedLocale = LocalizationService.Find("es")!;
        Assert.Equal("< Clubes", caption.text);
    }
}
