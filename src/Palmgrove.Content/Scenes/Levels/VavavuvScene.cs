using Palmgrove.Content.Localization;
using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Levels;
using Palmgrove.Content.Matches;
using Palmgrove.Content.Scenery;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Game.Boot;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Levels;

/// <summary>
/// The third-person level, the default game mode "Vavavuv": matchmaking finds or hosts a match, each player
/// walks a dressed character from its own start point with the orbit camera behind it, walking bots join
/// until six are about and wander near where they appeared; once everyone pressed Ready the 3-2-1 runs, the
/// players may run, jump and dash, and the bots set off round the waypoints. "Vavavuv Solo" is the same yard
/// for one player without a network game.
/// </summary>
public static class VavavuvScene
{
    public const string Name = "Vavavuv";

    public const string SoloName = "Vavavuv Solo";

    public const string GameMode = "Vavavuv";

    public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    static readonly Color Dusk = new(0.2f, 0.25f, 0.35f);

    public static void Build(SceneBuilder scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Network.AddNetworkTemplate(VavavuvTemplates.Player);
        Scenery(scene);
        // Over the yard while the match is searched for, hidden once it is found. Under the players' own
        // cameras, the overview shows the yard until this device's player stands in it.
        var lobbyCamera = SceneryKit.Camera("Lobby Camera", Dusk, new Vector3(0, 45, -60), Quat.Euler(40, 0, 0), depth: 1, main: false);
        lobbyCamera.gameObject.tag = Billboard.LobbyCameraTag;
        SceneryKit.Camera("Main Camera", Sky, new Vector3(0, 40, -58), Quat.Euler(38, 0, 0), depth: 0);

        StartGrid.Points(Enumerable.Range(0, VavavuvYard.StartPoints).Select(VavavuvYard.StartPointPosition), n => $"Start Point ({n:00})", Marker);
        MatchRig.Players("Player Spawner", VavavuvTemplates.Player);
        var matchmaking = MatchRig.Matchmaking(GameMode, lobbyCamera.gameObject, Texts);
        WalkaboutStart.Build(scene, matchmaking, VavavuvTemplates.Bot);
    }

    /// <summary>The yard for one player: the offline character and camera, and the way back to the title screen.</summary>
    public static void BuildSolo(SceneBuilder scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scenery(scene);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var hero = new GameObject("Hero");
        // Just above the ground, which a capsule starting in touch with it would not meet on its first move.
        hero.transform.position = VavavuvYard.StartPointPosition(4) + new Vector3(0, 0.1f, 0);
        ThirdPersonRig.OfflinePlayer(hero);

        var canvas = ScreenLayout.Canvas("Solo Canvas", 0.5f).transform;
        Widgets.Label(canvas, "Keys", ContentStringTables.Texts(scene.World, CampScene.LevelTable)("solo_keys"), 22, Color.white, TextAnchor.MiddleLeft)
            .rectTransform.Hang(AnchorPreset.BottomLeft, new Vector2(900, 40), new RectOffset(20, 0, 0, 20));
        BackButton.ToTitleScreen(canvas);
    }

    static void Scenery(SceneBuilder scene)
    {
        SceneryKit.Sun(new Vector3(50, 30, 0));
        VavavuvYard.Build(scene.World);
    }

    static readonly Color Chalk = new(0.95f, 0.95f, 0.9f);

    static void Marker(Transform point)
    {
        var marker = SceneryKit.Solid(PrimitiveType.Cylinder, "Marker", Vector3.Zero, new Vector3(1.2f, 0.02f, 1.2f), Chalk);
        marker.transform.SetParent(point, false);
    }

    static readonly MatchmakingTexts Texts = new(
        "hosting_vavavuv", "joined_vavavuv", "searching_vavavuv",
        new Rect(20, 660, 700, 40), 26, new Rect(20, 20, 80, 60));
}
