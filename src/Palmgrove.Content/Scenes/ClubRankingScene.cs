/*
 * Lays out the club ranking and leaves its running to a ClubRankingFetcher on the board. Build
 * makes the backdrop, the search box, the board and the page buttons, then gives the fetcher
 * references to them, with a row template and the player's club card. Only the Back button's click
 * is wired here. The card and its scarf model start hidden, and the rows' texts start empty, to be
 * filled in later. Colours and texts are borrowed from CreateClubScene, so a change there shows
 * here too.
 */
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
        // The keys used here (club_ranking, search, your_club, loading) must be in
        // CreateClubScene's table, as this scene has none of its own.
        var L = ContentStringTables.Texts(scene.World, CreateClubScene.Table);
        // Lets the scene work when it is the first one opened, without passing through the intro.
        IntroScene.CloudStartUp(scene.World);
        IslandBackdrop.Build();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Ranking Canvas", 0.5f).transform;
        var back = Widgets.BackButton(canvas, L, CreateClubScene.Quiet);
        back.onClick.AddListener(() => SceneManager.LoadScene(TitleScreenScene.Name));
        Widgets.Label(canvas, "Heading", L("club_ranking"), 34, Color.white, TextAnchor.MiddleCenter)
            .rectTransform.Hang(AnchorPreset.TopRight, new Vector2(300, 50), new RectOffset(0, 20, 20, 0));
        var search = SelectClubScene.SearchBox(canvas, "Search Field", L("search"), new Vector2(520, 50), new RectOffset(0, 0, 20, 0));

        var board = Widgets.Panel(canvas, "Ranking Board", CreateClubScene.Card).Hang(AnchorPreset.TopLeft, new Vector2(880, 560), new RectOffset(20, 0, 85, 0));
        // The height of 0 is harmless: rows have a fixed size and hang from this box's top edge,
        // 10 below the board's.
        var rows = Containers.Box(board, "Ranking Rows").Hang(AnchorPreset.Top, new Vector2(860, 0), new RectOffset(0, 0, 10, 0));
        // Centred under the board: 250 + 420 / 2 = 460, and the board's middle is at 20 + 880 / 2
        // = 460.
        var pages = Containers.Row(canvas, "Page Row", 20).Hang(AnchorPreset.BottomLeft, new Vector2(420, 56), new RectOffset(250, 0, 0, 12));
        var previous = Widgets.Button(pages, "Previous Page Button", "<", CreateClubScene.Quiet).Flexible().GetComponent<Button>()!;
        var next = Widgets.Button(pages, "Next Page Button", ">", CreateClubScene.Quiet).Flexible().GetComponent<Button>()!;

        var ranking = board.gameObject.AddComponent<ClubRankingFetcher>();
        ranking.backButton = back.gameObject;
        ranking.rankingSlotPrefab = Row();
        ranking.rankingParent = rows;
        // Negative because y grows upwards: rows start at 0, −68, −136 and so on, with 6 between
        // rows 62 high. The eighth ends at 7 × 68 + 62 = 538, or 548 with the top margin, inside
        // the board's 560. A larger page needs a taller board or smaller steps.
        ranking.verticalSpacing = -68;
        ranking.pageSize = 8;
        ranking.nextPageButton = next;
        ranking.prevPageButton = previous;
        ranking.searchInput = search;
        ranking.playerClubCard = PlayerClubCard(L, canvas);
    }

    // Beside the board: the player's own club, its name on a card and its scarf on a model under it.
    static ClubCard PlayerClubCard(Func<string, string> L, Transform canvas)
    {
        // The model stands in the 3D world, not on the canvas, so moving the card does not move
        // it; the two have to be placed to match by hand.
        var model = SceneryKit.Block("Club Card Scarf Model", new Vector3(2.75f, 2.75f, -5.5f), new Vector3(1.6f, 0.8f, 0.03f), Color.white);
        var card = Containers.Column(canvas, "Player Club Card", 4, new RectOffset(16, 16, 10, 10)).Hang(AnchorPreset.TopRight, new Vector2(340, 110), new RectOffset(0, 20, 85, 0));
        card.gameObject.AddComponent<Image>().color = CreateClubScene.Card;
        Widgets.Label(card, "Your Club Label", L("your_club"), 22, CreateClubScene.Quiet).rectTransform.Fixed(height: 32);
        var name = Widgets.Label(card, "Club Name", "", 30, CreateClubScene.Ink);
        name.rectTransform.Fixed(height: 44);
        var loading = Widgets.Label(card, "Scarf Loading", L("loading"), 20, CreateClubScene.Quiet);
        // The bottom offset of −40 asks for a place under the card's lower edge, away from the
        // column's own texts.
        loading.rectTransform.Hang(AnchorPreset.Bottom, new Vector2(300, 30), new RectOffset(0, 0, 0, -40));
        loading.gameObject.SetActive(false);

        var clubCard = card.gameObject.AddComponent<ClubCard>();
        clubCard.clubNameText.Add(name);
        clubCard.scarfRenderer = model.GetComponent<MeshRenderer>();
        clubCard.loadingScreen = loading.gameObject;
        // Card and model are hidden separately, because the model is not the card's child and
        // would stay in view if only the card were switched off. Showing the club means switching
        // on both.
        card.gameObject.SetActive(false);
        model.SetActive(false);
        return clubCard;
    }

    // One row: place, scarf, name and points, hung from the top of the list.
    static GameObjectTemplate Row() => new("Ranking Row", go =>
    {
        var rect = go.AddComponent<RectTransform>();
        // Anchor and pivot are both the top centre, so a row's y is the distance of its top edge
        // from the list's top.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1);
        rect.pivot = new Vector2(0.5f, 1);
        // As wide as the board and 20 wider than the list box; being centred, it sticks out 10 on
        // each side and fills the board's width.
        rect.sizeDelta = new Vector2(880, 62);
        go.AddComponent<Image>().color = new Color(0.93f, 0.89f, 0.80f, 0.9f);
        // The four cells span 16–106, 110–210, 230–700 and 720–870 across the row's 880, so
        // widening one means shifting those after it.
        ScreenLayout.Label(rect, "Ranking Text", new Rect(16, 10, 90, 42), "", 28, CreateClubScene.Ink).raycastTarget = false;
        ScreenLayout.Element(rect, "ScarfImage", new Rect(110, 6, 100, 50)).gameObject.AddComponent<RawImage>().raycastTarget = false;
        ScreenLayout.Label(rect, "Name Text", new Rect(230, 10, 470, 42), "", 28, CreateClubScene.Ink).raycastTarget = false;
        ScreenLayout.Label(rect, "Points Text", new Rect(720, 10, 150, 42), "", 28, CreateClubScene.Action).raycastTarget = false;
    });
}
