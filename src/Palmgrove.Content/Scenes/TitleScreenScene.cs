using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The screen a player comes back to between matches: the game's name over the island, the player's card
/// (name, level, laurels, club with its scarf, the club's ranking place and points) and a button for each
/// level that loads it. Objects are named for tests.
/// </summary>
public static class TitleScreenScene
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
        title.position = new System.Numerics.Vector2(0.5f, 0.86f);
        title.size = 0.14f;
        title.color = Color.white;

        new GameObject("EventSystem").AddComponent<EventSystem>();
        PlayerCard(scene.World);
        LevelButtons([.. Levels]);
    }

    // The figures come from the device copy when it describes the player, else from the cloud once signed in.
    static void PlayerCard(World world)
    {
        var L = ContentStringTables.Texts(world, Table);

        var canvas = ScreenLayout.Canvas("Player Canvas", 0.5f).transform;
        var card = ScreenLayout.Panel(canvas, "Player Card", new Rect(860, 290, 400, 260), Card);

        // A frame round the scarf, so a club without a picture yet shows an empty one.
        var frame = ScreenLayout.Element(card, "Scarf Frame", new Rect(16, 156, 88, 88)).gameObject.AddComponent<Image>();
        frame.color = Soft;
        frame.raycastTarget = false;
        var scarf = ScreenLayout.Element(card, "Club Scarf", new Rect(20, 160, 80, 80)).gameObject.AddComponent<RawImage>();
        scarf.raycastTarget = false;
        var name = Label(card, "Player Name", new Rect(116, 196, 270, 44), 32, Ink);
        var club = Label(card, "Club Name", new Rect(116, 160, 270, 34), 24, Soft);
        Label(card, "Level Label", new Rect(20, 112, 180, 34), 24, Soft).text = L("level");
        var level = Label(card, "Player Level", new Rect(200, 112, 180, 34), 26, Ink);
        var wreath = ScreenLayout.Element(card, "Laurel Mark", new Rect(20, 76, 28, 28)).gameObject.AddComponent<Image>();
        wreath.color = Laurel;
        wreath.raycastTarget = false;
        Label(card, "Laurels Label", new Rect(56, 72, 144, 34), 24, Soft).text = L("laurels");
        var laurels = Label(card, "Player Laurels", new Rect(200, 72, 180, 34), 26, Ink);
        Label(card, "Ranking Label", new Rect(20, 20, 120, 34), 20, Soft).text = L("ranking");
        var ranking = Label(card, "Club Ranking", new Rect(140, 20, 80, 34), 24, Ink);
        Label(card, "Points Label", new Rect(230, 20, 80, 34), 20, Soft).text = L("points");
        var points = Label(card, "Club Points", new Rect(310, 20, 80, 34), 24, Ink);

        var manager = card.gameObject.AddComponent<TitleScreenDataManager>();
        manager.playerNameText.Add(name);
        manager.playerClubText.Add(club);
        manager.playerLevelText.Add(level);
        manager.playerLaurelsTexts.Add(laurels);
        manager.clubRankingText = ranking;
        manager.clubPointsText = points;
        manager.clubScarfImage.Add(scarf);
        card.gameObject.AddComponent<PlayerDataInitializer>();
    }

    static Text Label(Transform parent, string name, Rect at, int size, Color colour) =>
        ScreenLayout.Label(parent, name, at, string.Empty, size, colour, TextAnchor.MiddleLeft);

    /// <summary>The levels the title screen offers, bottom to top in the order given.</summary>
    public static IReadOnlyList<string> Levels { get; } = [QuadCircuitScene.Name, QuadSprintScene.Name, WalkaboutMatchScene.Name];

    static void LevelButtons(string[] levels)
    {
        var canvas = ScreenLayout.Canvas("Levels Canvas", 0.5f).transform;
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            var button = ScreenLayout.Panel(canvas, level + " Button", new Rect(40, 40 + (i * 80), 300, 64), new Color(0.12f, 0.38f, 0.62f, 0.92f));
            button.gameObject.AddComponent<Button>().onClick.AddListener(() => SceneManager.LoadScene(level));
            ScreenLayout.Label(button, "Label", new Rect(0, 0, 300, 64), level, 28, alignment: TextAnchor.MiddleCenter);
        }
    }
}
