/*
 * Builds the club selection scene in code: camera, sun and backdrop first, then the picker canvas,
 * then the join panel, so both screens exist from the start and only the picker shows. Build hands
 * its widgets to a SelectClubFetcher and JoinPanel hands its own to a JoinClub; after that, those
 * components and the button listeners drive the scene. JoinPanel also takes the picker's object,
 * because its back button has to turn the picker on again. The class keeps no state of its own:
 * what the listeners need is captured from locals or read from PlayerPrefs at the press.
 */
using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Social;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The clubs: the picker (a search box over a grid of the clubs with their scarves and join prices) and the join
/// panel that opens over it for one club (name, points, place, price, the scarf on a model, the members and Join).
/// Back leaves for the title screen, or for the club founding screen while the first start isn't over.
/// </summary>
public static class SelectClubScene
{
    public const string Name = "Select Club";

    /// <summary>
    /// The three colours are read from CreateClubScene at each use, so a change there recolours
    /// this scene too and no copy has to be kept in step.
    /// </summary>
    static Color Card => CreateClubScene.Card;
    static Color Ink => CreateClubScene.Ink;
    static Color Quiet => CreateClubScene.Quiet;

    /// <summary>
    /// Each widget is made before the component that refers to it, so the fetcher and the listeners
    /// receive finished objects. The join panel comes last because it needs the picker's object.
    /// </summary>
    public static void Build(SceneBuilder scene)
    {
        // The texts come from the club founding screen's table, so every key looked up in this
        // class, such as "search" or "not_enough_join", has to be in that table.
        var L = ContentStringTables.Texts(scene.World, CreateClubScene.Table);
        IntroScene.CloudStartUp(scene.World);
        SceneryKit.Camera("Main Camera", IslandBackdrop.Sky, new Vector3(0, 0, -5), Vector3.Zero);
        SceneryKit.Sun(new Vector3(30, 20, 0));
        SceneryKit.Block("Backdrop", new Vector3(0, 0, 9), new Vector3(40, 24, 0.1f), new Color(0.93f, 0.85f, 0.66f));
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var picker = ScreenLayout.Canvas(clubInfo.PickerCanvasName, 0.5f).transform;
        var back = Widgets.BackButton(picker, L, Quiet);
        back.onClick.AddListener(Leave);
        var found = Widgets.Button(picker, "Found Club Button", L("found_club"), CreateClubScene.Action, 24).Hang(AnchorPreset.TopRight, new Vector2(240, 50), new RectOffset(0, 20, 20, 0));
        found.GetComponent<Button>()!.onClick.AddListener(() => SceneManager.LoadScene(CreateClubScene.Name));
        // The box ends 20 + 50 = 70 below the top edge, which leaves 25 before the grid area that
        // starts at 95.
        var search = SearchBox(picker, "Search Field", L("search"), new Vector2(520, 50), new RectOffset(0, 0, 20, 0));

        var area = Widgets.Panel(picker, "Club Grid Area", new Color(1f, 1f, 1f, 0.25f)).Hang(AnchorPreset.Top, new Vector2(1200, 600), new RectOffset(0, 0, 95, 0));
        // Clips the grid to the area; without it, rows past the 600 of height would be drawn
        // outside the panel.
        area.gameObject.AddComponent<RectMask2D>();
        var grid = Containers.Box(area, "Club Grid").Hang(AnchorPreset.TopLeft, new Vector2(0, 0), new RectOffset(20, 0, 10, 0));

        var fetcher = picker.gameObject.AddComponent<SelectClubFetcher>();
        // The template, its parent and the search box are passed as references, and this class
        // puts no cards in the grid itself.
        fetcher.scarfPrefab = Entry(L);
        fetcher.scarvesParent = grid;
        fetcher.searchInput = search;
        // Four columns of 295 after the grid's left margin of 20 come to 20 + 4 × 295 = 1200, the
        // area's width. Change the count, the step or the area's width together.
        fetcher.scarvesPerRow = 4;
        fetcher.spacingX = 295;
        // Negative because y grows upward here, so each further row stands lower than the one
        // before.
        fetcher.spacingY = -195;
        // More clubs than the area holds slide up and down under it, dragged like the friends lists.
        var scroll = Widgets.ListScroll(area, grid);
        fetcher.scroll = scroll;
        // The area's height of 600 less the grid's top margin of 10; keep it in step with both.
        fetcher.viewHeight = 590;

        JoinPanel(L, picker.gameObject);
    }

    /// <summary>
    /// Read at each press, not when the scene is built, so a value stored meanwhile counts. A
    /// missing "Tilbo" reads as 0, so it leads to the founding screen, as 1 does; from 2 on, Back
    /// goes to the title screen.
    /// </summary>
    static void Leave() => SceneManager.LoadScene(PlayerPrefs.GetInt("Tilbo", 0) < 2 ? CreateClubScene.Name : TitleScreenScene.Name);

    /// <summary>
    /// Builds a white panel with two labels in it and joins them in an InputField. It is internal,
    /// so other scenes of the assembly can place the same box with their own hint, size and margin.
    /// </summary>
    internal static InputField SearchBox(Transform parent, string name, string hint, Vector2 size, RectOffset margin)
    {
        var field = Widgets.Panel(parent, name, Color.white).Hang(AnchorPreset.Top, size, margin);
        var text = Widgets.Label(field, "Text", string.Empty, 24, Ink);
        text.rectTransform.Fill(new RectOffset(12, 12, 0, 0));
        var placeholder = Widgets.Label(field, "Placeholder", hint, 24, Color.gray);
        // The same insets as the typed text, so the hint stands just where the typing will appear.
        placeholder.rectTransform.Fill(new RectOffset(12, 12, 0, 0));
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = text;
        input.placeholder = placeholder;
        input.characterLimit = 40;
        return input;
    }

    // One club of the grid: its scarf, its name and its join price, and the whole card is its join button.
    static GameObjectTemplate Entry(Func<string, string> L) => new("Club Entry", go =>
    {
        // Anchors and pivot are all at the parent's top-left corner, so a card's anchored position
        // is its own top-left corner measured from the grid's; (295, -195) is one column right and
        // one row down.
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
        rect.pivot = new Vector2(0, 1);
        rect.sizeDelta = new Vector2(480, 330);
        // The image gives the card's button a surface to be pressed on. The scarf and the labels
        // laid over it have raycastTarget off, so a press on them lands on the card.
        go.AddComponent<Image>().color = Card;
        go.AddComponent<Button>();
        // Places from the card's bottom-left corner: the scarf on top, the name and the price under it.
        ScreenLayout.Element(rect, "Scarf", new Rect(20, 90, 440, 220)).gameObject.AddComponent<RawImage>().raycastTarget = false;
        ScreenLayout.Label(rect, "NameText", new Rect(20, 46, 440, 40), "", 34, Ink).raycastTarget = false;
        ScreenLayout.Label(rect, "Price Label", new Rect(20, 8, 180, 36), L("price"), 28, Quiet).raycastTarget = false;
        ScreenLayout.Label(rect, "PriceText", new Rect(200, 8, 240, 36), "", 30, CreateClubScene.Action).raycastTarget = false;
        go.AddComponent<clubInfo>();
    });

    /// <summary>
    /// Lays the panel out from the top down, then passes the parts to JoinClub and wires the
    /// buttons. The model is a block in the 3D scene, while the rest is on a canvas of its own.
    /// </summary>
    static void JoinPanel(Func<string, string> L, GameObject picker)
    {
        var model = SceneryKit.Block("Join Scarf Model", new Vector3(-2.3f, 0.9f, 0), new Vector3(3.4f, 1.7f, 0.08f), Color.white);
        var canvas = ScreenLayout.Canvas("Join Canvas", 0.5f).transform;
        var panel = Containers.Box(canvas, "Join Panel").Fill();
        var card = Containers.Column(panel, "Club Card", 8, new RectOffset(20, 20, 16, 16)).Hang(AnchorPreset.TopRight, new Vector2(560, 680), new RectOffset(0, 20, 20, 0));
        card.gameObject.AddComponent<Image>().color = Card;
        var name = Widgets.Label(card, "Club Name", "", 34, Ink);
        name.rectTransform.Fixed(height: 46);
        var figures = Containers.Row(card, "Figures", 8).Fixed(height: 36);
        Widgets.Label(figures, "Points Label", L("points"), 22, Quiet).rectTransform.Fixed(width: 90);
        var points = Widgets.Label(figures, "Points", "", 24, Ink);
        points.rectTransform.Fixed(width: 100);
        Widgets.Label(figures, "Ranking Label", L("ranking"), 22, Quiet).rectTransform.Fixed(width: 110);
        var ranking = Widgets.Label(figures, "Ranking", "", 24, Ink);
        // Takes the width that the fixed labels leave in the row, so a longer place has room to
        // its right.
        ranking.rectTransform.Flexible();
        var money = Containers.Row(card, "Money", 8).Fixed(height: 36);
        Widgets.Label(money, "Price Label", L("price"), 22, Quiet).rectTransform.Fixed(width: 90);
        var price = Widgets.Label(money, "Price", "", 24, Ink);
        price.rectTransform.Fixed(width: 100);
        Widgets.Label(money, "Laurels Label", L("laurels"), 22, Quiet).rectTransform.Fixed(width: 110);
        // A dash stands here until a balance is written, so an unknown balance isn't shown as
        // nothing or as zero.
        var laurels = Widgets.Label(money, "Laurels", "-", 24, Ink);
        laurels.rectTransform.Flexible();
        Widgets.Label(card, "Members Label", L("members"), 22, Quiet).rectTransform.Fixed(height: 30);
        var members = Containers.Box(card, "Members").Fixed(height: 300);
        var line = Widgets.Label(members, "Member Line", "", 22, Ink);
        line.rectTransform.Hang(AnchorPreset.TopLeft, new Vector2(290, 40));
        // The line starts switched off, so no empty member line shows; JoinClub gets it together
        // with the box it sits in.
        line.gameObject.SetActive(false);
        var join = Widgets.Button(card, "Join Button", L("join"), CreateClubScene.Action).Fixed(height: 60).GetComponent<Button>()!;
        var error = Widgets.Label(card, "Error", "", 18, CreateClubScene.Alarm, TextAnchor.MiddleCenter);
        error.rectTransform.Fixed(height: 40);
        var backRow = Widgets.Button(card, "Back To Clubs Button", string.Empty, Quiet, 24).Fixed(height: 50);
        // The button is made with an empty label and its text composed here, so the table's
        // "clubs" entry needs no arrow of its own.
        Widgets.Compose(backRow.Find("Label")!.GetComponent<Text>()!, () => "< " + L("clubs"));
        var back = backRow.GetComponent<Button>()!;
        var loading = Widgets.Label(panel, "Scarf Loading", L("loading"), 26, Color.white, TextAnchor.MiddleCenter);
        loading.rectTransform.Hang(AnchorPreset.TopLeft, new Vector2(560, 60), new RectOffset(60, 0, 150, 0));

        var joinClub = panel.gameObject.AddComponent<JoinClub>();
        joinClub.clubNameText = name;
        joinClub.pointsText = points;
        joinClub.rankingText.Add(ranking);
        joinClub.priceText = price;
        joinClub.laurelsText = laurels;
        joinClub.scarfRenderer = model.GetComponent<MeshRenderer>();
        joinClub.loadingScreen = loading.gameObject;
        // Both covers hang on the canvas, not on the panel, so they are laid over the whole screen
        // and switching the panel off doesn't switch them off.
        joinClub.noLaurelsPanel = CreateClubScene.Cover(canvas, "No Laurels Panel", L("not_enough_join"), L("close"));
        joinClub.arrayOfFinalLoad.Add(CreateClubScene.Cover(canvas, "Joined Panel", L("joined"), null));
        joinClub.miembrosText = line;
        joinClub.miembrosPosition = members;
        joinClub.errorText = error;
        joinClub.joinButton = join;
        // The listener starts the join and returns at once; Forget means that nothing here waits
        // for its result.
        join.onClick.AddListener(() => joinClub.JoinClubFirestoreAsync().Forget());
        joinClub.titleSceneName = TitleScreenScene.Name;
        back.onClick.AddListener(() =>
        {
            panel.gameObject.SetActive(false);
            picker.SetActive(true);
        });
        // Switched off only after all references and listeners are set, so the scene opens on the
        // picker.
        panel.gameObject.SetActive(false);
        // The model isn't a child of the panel, so it needs its own call to start hidden.
        model.SetActive(false);
    }
}
