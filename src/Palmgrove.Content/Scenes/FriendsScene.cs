using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Content.Social;
using Palmgrove.Game.Social.Friends;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The friends screen: the player search on the left, the friend list in the middle (three friends a page, each
/// a character in the friend's look, shown live from its own stage, over a card with name and level), the incoming
/// requests on the right, and the friend panel over the middle when a player is chosen. Back goes to the title
/// screen. Objects are named for tests.
/// </summary>
public static partial class FriendsScene
{
    public const string Name = "Friends";

    /// <summary>The texts' table: Localization/Friends.json.</summary>
    public const string Table = "Friends";

    /// <summary>Rows of the search and the request list stand at this scale: 100 units apart are 64 pixels.</summary>
    public const float RowScale = 0.64f;

    static readonly Color Card = new(1f, 0.98f, 0.93f, 0.94f);
    static readonly Color Solid = new(1f, 0.98f, 0.93f);
    static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    static readonly Color Soft = new(0.35f, 0.42f, 0.50f);
    static readonly Color Action = new(0.18f, 0.55f, 0.3f);
    static readonly Color Quiet = new(0.35f, 0.45f, 0.55f);
    static readonly Color Row = new(0.90f, 0.92f, 0.95f);

    public static void Build(SceneBuilder scene)
    {
        var L = ContentStringTables.Texts(scene.World, Table);
        IntroScene.CloudStartUp(scene.World);
        SceneryKit.Camera("Main Camera", IslandBackdrop.Sky, new Vector3(0, 2, -6), Vector3.Zero);
        SceneryKit.Sun(new Vector3(40, 160, 0));

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Friends Canvas", 0.5f).transform;
        var back = Widgets.BackButton(canvas, L, Quiet);
        back.onClick.AddListener(() => SceneManager.LoadScene(TitleScreenScene.Name));
        Widgets.Label(canvas, "Title", L("friends"), 36, Color.white, TextAnchor.MiddleCenter).rectTransform
            .Hang(AnchorPreset.Top, new Vector2(400, 50), new RectOffset(0, 0, 20, 0));

        var panel = FriendPanel(L);
        var list = FriendList(canvas, L);
        panel.spawnManager = list;
        var loader = RequestList(canvas, L, panel);
        panel.friendRequestLoader = loader;
        Search(canvas, L, panel);
    }

    static void Search(Transform canvas, Func<string, string> L, AddFriend panel)
    {
        var column = Containers.Column(canvas, "Search Panel", 8, new RectOffset(10, 10, 10, 10))
            .Hang(AnchorPreset.TopLeft, new Vector2(390, 620), new RectOffset(15, 0, 85, 0));
        column.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(column, "Heading", L("find_players"), 26, Ink).rectTransform.Fixed(height: 34);
        var field = Widgets.Panel(column, "Search Field", Color.white).Fixed(height: 50);
        var text = Widgets.Label(field, "Text", "", 24, Ink);
        text.rectTransform.Fill(new RectOffset(12, 12, 0, 0));
        var hint = Widgets.Label(field, "Placeholder", L("search_hint"), 24, new Color(0.6f, 0.63f, 0.67f));
        hint.rectTransform.Fill(new RectOffset(12, 12, 0, 0));
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = text;
        input.placeholder = hint;
        input.characterLimit = 40;
        var results = Containers.Box(column, "Search Results").Fixed(height: 7 * 100 * RowScale);

        var search = column.gameObject.AddComponent<PlayerSearch>();
        search.searchInput = input;
        search.contentParent = Rows(results, "Result Rows");
        search.playerNamePrefab = PlayerRow("Player Row");
        search.addFriend = panel;
    }

    static FriendRequestLoader RequestList(Transform canvas, Func<string, string> L, AddFriend panel)
    {
        var column = Containers.Column(canvas, "Requests Panel", 8, new RectOffset(10, 10, 10, 10))
            .Hang(AnchorPreset.TopRight, new Vector2(390, 620), new RectOffset(0, 15, 85, 0));
        column.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(column, "Heading", L("requests"), 26, Ink).rectTransform.Fixed(height: 34);
        var view = Containers.Box(column, "Request View").Fixed(height: 540);
        view.gameObject.AddComponent<RectMask2D>();
        var rows = Rows(view, "Request Rows");

        var loader = column.gameObject.AddComponent<FriendRequestLoader>();
        loader.friendRequestPrefab = PlayerRow("Request Row");
        loader.requestContainer = rows;
        loader.addFriendScript = panel;
        loader.acceptPanel = panel.acceptPanel;
        // More requests than the view holds slide up and down under it.
        var scroll = Widgets.ListScroll(view, rows);
        var bounds = view.gameObject.AddComponent<RequestListScroll>();
        bounds.scroll = scroll;
        bounds.loader = loader;
        bounds.viewHeight = 540;
        bounds.rowScale = RowScale;
        return loader;
    }

    // The area rows are put in by position: hung from its top-left corner at the rows' scale.
    static RectTransform Rows(RectTransform parent, string name)
    {
        var rows = Containers.Box(parent, name).Hang(AnchorPreset.TopLeft, new Vector2(370 / RowScale, 100));
        rows.pivot = new Vector2(0, 1);
        rows.localScale = new Vector3(RowScale, RowScale, 1);
        return rows;
    }

    // One player: a button as wide as the list with name, level and club, hung from its top-left corner.
    static GameObjectTemplate PlayerRow(string name) => new(name, go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(370 / RowScale, 90);
        go.AddComponent<Image>().color = Row;
        go.AddComponent<Button>();
        var slot = go.AddComponent<PlayerSlot>();
        slot.playerNameText = Widgets.Label(rt, "Name", "", 34, Ink);
        slot.playerNameText.rectTransform.Fill(new RectOffset(20, 200, 0, 36));
        slot.playerLevelText = Widgets.Label(rt, "Level", "", 30, Soft, TextAnchor.MiddleRight);
        slot.playerLevelText.rectTransform.Fill(new RectOffset(440, 20, 0, 36));
        slot.playerClubText = Widgets.Label(rt, "Club", "", 26, Soft);
        slot.playerClubText.rectTransform.Fill(new RectOffset(20, 20, 50, 4));
    });
}
