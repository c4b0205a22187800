using System.Numerics;
using Palmgrove.Content.FirstStart;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Content.Social;
using Palmgrove.Game.Startup;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The screen a player comes back to between matches: the game's name over the island, the player's card
/// (name, level, laurels, club with its scarf, the club's ranking place and points) and a button for each
/// level that loads it. Objects are named for tests.
/// </summary>
public static partial class TitleScreenScene
{
    public const string Name = "Title Screen";

    /// <summary>The texts' table: Localization/TitleScreen.json.</summary>
    public const string Table = "TitleScreen";

    static readonly Color Card = new(1f, 0.98f, 0.93f, 0.94f);
    static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    static readonly Color Soft = new(0.35f, 0.42f, 0.50f);
    static readonly Color Laurel = new(0.30f, 0.62f, 0.22f);

    public static void Build(SceneBuilder scene)
    {
        IslandBackdrop.Build();

        var title = new GameObject("Title").AddComponent<OverlayText>();
        title.text = "Palmgrove";
        title.position = new Vector2(0.5f, 0.86f);
        title.size = 0.14f;
        title.color = Color.white;

        new GameObject("EventSystem").AddComponent<EventSystem>();
        PlayerCard(scene.World);
        LevelButtons([.. Levels]);
        EditorButton(scene.World);
        QuadShopButton(scene.World);
        RewardsBand(scene.World);
        CampButton(scene.World);
        FriendsButton(scene.World);
        SettingsPanel(scene.World);
        ClubsButton(scene.World);
        GuideGreeting.Build(scene.World);
        ClubBackfill.Build();
    }

    // The figures come from the device copy when it describes the player, else from the cloud once signed in.
    static void PlayerCard(World world)
    {
        var L = ContentStringTables.Texts(world, Table);

        var canvas = ScreenLayout.Canvas("Player Canvas", 0.5f).transform;
        var card = Containers.Column(canvas, "Player Card", 4, new RectOffset(16, 10, 16, 20), stretch: true)
            .Hang(AnchorPreset.TopRight, new Vector2(400, 260), new RectOffset(0, 20, 170, 0));
        card.gameObject.AddComponent<Image>().color = Card;

        var identity = Containers.Row(card, "Identity", 12).Fixed(height: 88);
        // A frame round the scarf, so a club without a picture yet shows an empty one.
        var frame = Widgets.Mark(identity, "Scarf Frame", Soft).Fixed(88, 88);
        var scarf = Containers.Box(frame, "Club Scarf").Hang(AnchorPreset.Centre, new Vector2(80, 80)).gameObject.AddComponent<RawImage>();
        scarf.raycastTarget = false;
        var names = Containers.Column(identity, "Names").Flexible(1, 1);
        var name = Label(names, "Player Name", 32, Ink).rectTransform.Fixed(height: 44);
        // Long names get a smaller font so they stay on the card.
        var sizer = names.gameObject.AddComponent<DynamicFontSizer>();
        sizer.textElements.Add(name.GetComponent<Text>());
        sizer.maxFontSize = 32;
        sizer.minFontSize = 20;
        var club = Label(names, "Club Name", 24, Soft).rectTransform.Fixed(height: 34);

        Containers.Box(card, "Gap").Fixed(height: 2);
        var levelRow = Containers.Row(card, "Level Row").Fixed(height: 34);
        Label(levelRow, "Level Label", 24, Soft, L("level"), 184);
        var level = Label(levelRow, "Player Level", 26, Ink).rectTransform.Flexible();

        var laurelsRow = Containers.Row(card, "Laurels Row", 8).Fixed(height: 34);
        Widgets.Mark(laurelsRow, "Laurel Mark", Laurel).Fixed(28, 28);
        Label(laurelsRow, "Laurels Label", 24, Soft, L("laurels"), 148);
        var laurels = Label(laurelsRow, "Player Laurels", 26, Ink).rectTransform.Flexible();

        Containers.Box(card, "Club Gap").Flexible(0, 1);
        var clubRow = Containers.Row(card, "Club Row").Fixed(height: 34);
        Label(clubRow, "Ranking Label", 20, Soft, L("ranking"), 124);
        var ranking = Label(clubRow, "Club Ranking", 24, Ink).rectTransform.Fixed(width: 90);
        Label(clubRow, "Points Label", 20, Soft, L("points"), 80);
        var points = Label(clubRow, "Club Points", 24, Ink).rectTransform.Flexible();

        var manager = card.gameObject.AddComponent<TitleScreenDataManager>();
        manager.playerNameText.Add(name.GetComponent<Text>()!);
        manager.playerClubText.Add(club.GetComponent<Text>()!);
        manager.playerLevelText.Add(level.GetComponent<Text>()!);
        manager.playerLaurelsTexts.Add(laurels.GetComponent<Text>()!);
        manager.clubRankingText = ranking.GetComponent<Text>();
        manager.clubPointsText = points.GetComponent<Text>();
        manager.clubScarfImage.Add(scarf);
        manager.rankingButton = RankingButton(clubRow);
        card.gameObject.AddComponent<PlayerDataInitializer>();
        Entrance(card, UIAnimationType.SlideBounceInFromRight, 0.1f);
    }

    // Under the player card: the ways to the character editor and to the clothes shop.
    static void EditorButton(World world)
    {
        var L = ContentStringTables.Texts(world, Table);
        var canvas = ScreenLayout.Canvas("Editor Button Canvas", 0.5f).transform;
        var button = Widgets.Button(canvas, "Character Editor Button", L("editor"), new Color(0.18f, 0.55f, 0.3f, 0.94f))
            .Hang(AnchorPreset.TopRight, new Vector2(400, 60), new RectOffset(0, 20, 445, 0));
        button.GetComponent<Button>()!.onClick.AddListener(() => SceneManager.LoadScene(CharacterEditorScene.Name));
        Entrance(button, UIAnimationType.JellyPop, 0.6f);
        var shop = Widgets.Button(canvas, "Clothes Shop Button", L("clothes_shop"), new Color(0.62f, 0.42f, 0.12f, 0.94f))
            .Hang(AnchorPreset.TopRight, new Vector2(400, 60), new RectOffset(0, 20, 515, 0));
        shop.GetComponent<Button>()!.onClick.AddListener(() => SceneManager.LoadScene(ClothesShopScene.Name));
        Entrance(shop, UIAnimationType.JellyPop, 0.7f);
    }

    // Top left: to the camp, by way of the loading screen.
    static void CampButton(World world) =>
        WayButton("Camp Button", ContentStringTables.Texts(world, CampScene.LevelTable)("camp"), new Color(0.85f, 0.55f, 0.15f, 0.94f), AnchorPreset.TopLeft, CampButtonSize,
            new RectOffset(40, 0, 40, 0), () => SceneManager.LoadSceneAsync(LoadingScene.Name), UIAnimationType.SlideBounceInFromLeft, 0.3f);

    // A button on a canvas of its own that leads off the screen, coming in with its entrance animation.
    static void WayButton(string name, string caption, Color colour, AnchorPreset anchor, Vector2 size, RectOffset margin, Action go, UIAnimationType entrance, float delay)
    {
        var canvas = ScreenLayout.Canvas(name + " Canvas", 0.5f).transform;
        var button = Widgets.Button(canvas, name, caption, colour).Hang(anchor, size, margin);
        button.GetComponent<Button>()!.onClick.AddListener(go);
        Entrance(button, entrance, delay);
    }

    /// <summary>How long after the screen opens its last entrance animation has ended.</summary>
    public const float EntranceSeconds = 1.4f;

    // The screen's parts come in one after another; each element starts in its animation's start pose.
    static void Entrance(Component element, UIAnimationType type, float delay)
    {
        var animator = element.gameObject.AddComponent<UIAnimator>();
        animator.animationType = type;
        animator.delay = delay;
    }

    // A text of the card, empty until the figures come, or a fixed caption of the given width.
    static Text Label(Transform parent, string name, int size, Color colour, string caption = "", float width = -1f)
    {
        var text = Widgets.Label(parent, name, caption, size, colour, TextAnchor.MiddleLeft);
        if (width >= 0)
        {
            text.rectTransform.Fixed(width: width);
        }
        return text;
    }

    /// <summary>The levels the title screen offers, bottom to top in the order given.</summary>
    public static IReadOnlyList<string> Levels { get; } = [QuadCircuitScene.Name, QuadSprintScene.Name, BoatLevelScene.Name, WalkaboutMatchScene.Name, MazeScene.Name, VavavuvScene.Name, VavavuvScene.SoloName, SodomaScene.Name, SodomaSoloScene.Name];

    /// <summary>The level buttons' size and the space between them on the reference screen.</summary>
    // Nine levels fit between the bottom edge and the friends button, whose foot is 380 above it.
    public static readonly Vector2 LevelButtonSize = new(300, 32);

    static readonly Vector2 CampButtonSize = new(300, 64);

    public const float LevelButtonSpacing = 6;

    // Opaque, so a button that reaches above the horizon looks like those over the sea.
    static readonly Color LevelButtonColour = new(31 / 255f, 97 / 255f, 158 / 255f);

    // A column at the bottom-left corner, the first level lowest.
    static void LevelButtons(string[] levels)
    {
        var canvas = ScreenLayout.Canvas("Levels Canvas", 0.5f).transform;
        var column = Containers.Column(canvas, "Level Buttons", LevelButtonSpacing, align: TextAnchor.LowerLeft)
            .Hang(AnchorPreset.BottomLeft, new Vector2(LevelButtonSize.X, (levels.Length * (LevelButtonSize.Y + LevelButtonSpacing)) - LevelButtonSpacing), RectOffset.All(40));
        column.gameObject.GetComponent<VerticalLayoutGroup>()!.reverseArrangement = true;
        Entrance(column, UIAnimationType.SlideBounceInFromLeft, 0.3f);
        var L = ContentStringTables.Texts(canvas.World, CampScene.LevelTable);
        foreach (var level in levels)
        {
            var button = Widgets.Button(column, level + " Button", L(level), LevelButtonColour, 22).Fixed(height: LevelButtonSize.Y);
            button.gameObject.GetComponent<Button>()!.onClick.AddListener(() => SceneManager.LoadScene(level));
        }
    }
}
