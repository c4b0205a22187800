using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Social;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The club ranking, reached from the club row of the title screen's player card: a search box, eight rows (place,
/// scarf, name, points) and the page arrows; Back shows once a page is complete and returns to the title screen.
/// </summary>
public static class ClubRankingScene
{
    public const string Name = "Club Ranking";

    public static void Build(SceneBuilder scene)
    {
        var L = ContentStringTables.Texts(scene.World, CreateClubScene.Table);
        IntroScene.CloudStartUp(scene.World);
        IslandBackdrop.Build();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Ranking Canvas", 0.5f).transform;
        var back = Widgets.Button(canvas, "Back Button", "< " + L("back"), CreateClubScene.Quiet, 24).Hang(AnchorPreset.TopLeft, new Vector2(160, 50), new RectOffset(20, 0, 20, 0));
        back.GetComponent<Button>()!.onClick.AddListener(() => SceneManager.LoadScene(TitleScreenScene.Name));
        Widgets.Label(canvas, "Heading", L("club_ranking"), 34, Color.white, TextAnchor.MiddleCenter)
            .rectTransform.Hang(AnchorPreset.TopRight, new Vector2(300, 50), new RectOffset(0, 20, 20, 0));
        var search = SelectClubScene.SearchBox(canvas, "Search Field", L("search"), new Vector2(520, 50), new RectOffset(0, 0, 20, 0));

        var board = Widgets.Panel(canvas, "Ranking Board", CreateClubScene.Card).Hang(AnchorPreset.Top, new Vector2(900, 560), new RectOffset(0, 0, 85, 0));
        var rows = Containers.Box(board, "Ranking Rows").Hang(AnchorPreset.Top, new Vector2(880, 0), new RectOffset(0, 0, 10, 0));
        var pages = Containers.Row(canvas, "Page Row", 20).Hang(AnchorPreset.Bottom, new Vector2(420, 56), new RectOffset(0, 0, 0, 12));
        var previous = Widgets.Button(pages, "Previous Page Button", "<", CreateClubScene.Quiet).Flexible().GetComponent<Button>()!;
        var next = Widgets.Button(pages, "Next Page Button", ">", CreateClubScene.Quiet).Flexible().GetComponent<Button>()!;

        var ranking = board.gameObject.AddComponent<ClubRankingFetcher>();
        ranking.backButton = back.gameObject;
        ranking.rankingSlotPrefab = Row();
        ranking.rankingParent = rows;
        ranking.verticalSpacing = -68;
        ranking.pageSize = 8;
        ranking.nextPageButton = next;
        ranking.prevPageButton = previous;
        ranking.searchInput = search;
    }

    // One row: place, scarf, name and points, hung from the top of the list.
    static GameObjectTemplate Row() => new("Ranking Row", go =>
    {
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(880, 62);
        go.AddComponent<Image>().color = new Color(0.93f, 0.89f, 0.80f, 0.9f);
        ScreenLayout.Label(rect, "Ranking Text", new Rect(16, 10, 90, 42), "", 28, CreateClubScene.Ink).raycastTarget = false;
        ScreenLayout.Element(rect, "ScarfImage", new Rect(110, 6, 100, 50)).gameObject.AddComponent<RawImage>().raycastTarget = false;
        ScreenLayout.Label(rect, "Name Text", new Rect(230, 10, 470, 42), "", 28, CreateClubScene.Ink).raycastTarget = false;
        ScreenLayout.Label(rect, "Points Text", new Rect(720, 10, 150, 42), "", 28, CreateClubScene.Action).raycastTarget = false;
    });
}
