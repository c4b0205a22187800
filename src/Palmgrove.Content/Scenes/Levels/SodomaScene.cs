using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Levels.Sodoma;
using Palmgrove.Content.Matches;
using Palmgrove.Content.Races;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Levels.Sodoma;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Levels;

/// <summary>
/// The Sodoma run, an online match of the mode "Sodoma": every runner starts in the pen, presses Ready, and
/// after the gate's 3-2-1-GO! the door sinks and the course is open. One runner is enough to start.
/// </summary>
public static class SodomaScene
{
    public const string Name = "Sodoma";
    public const string GameMode = "Sodoma";
    public const string GateName = "Sodoma Gate";
    public const string CountdownName = "Sodoma Countdown";

    /// <summary>Runners the gate waits for: one, so a player can run alone; the first ready press starts everyone.</summary>
    public const int RunnersToStart = 1;

    static readonly Color Dusk = new(0.35f, 0.25f, 0.25f);

    static readonly MatchmakingTexts Texts = new(
        "hosting_run", "joined_run", "searching_run",
        new Rect(20, 670, 1000, 36), 22, new Rect(20, 20, 80, 60));

    public static void Build(SceneBuilder scene)
    {
        scene.Network.AddNetworkTemplate(SodomaRunner.Template);
        var door = SodomaCourse.Build();
        var lobbyCamera = SceneryKit.Camera("Lobby Camera", Dusk, new Vector3(0, 45, -30), new Vector3(0, 0, 40), depth: 1, main: false);
        lobbyCamera.gameObject.tag = Game.Matches.Billboard.LobbyCameraTag;
        SceneryKit.Camera("Main Camera", SodomaCourse.Sky, new Vector3(0, 30, -25), new Vector3(0, 0, 30));

        MatchRig.Matchmaking(GameMode, lobbyCamera.gameObject, Texts);
        new GameObject("Local Match Host").AddComponent<LocalMatchHost>();
        MatchRig.Players("Player Spawner", SodomaRunner.Template);

        var canvas = ScreenLayout.Canvas("Sodoma Countdown Canvas");
        canvas.sortingOrder = 10;
        var countdown = Widgets.Label(canvas.transform, CountdownName, string.Empty, 140, Color.white, TextAnchor.MiddleCenter);
        countdown.rectTransform.Hang(AnchorPreset.Centre, new Vector2(500, 200));

        var gateObject = new GameObject(GateName);
        gateObject.AddComponent<NetworkObject>();
        var gate = gateObject.AddComponent<GameManagerSodoma>();
        gate.minPlayersToStart = RunnersToStart;
        gate.countdownText = countdown;
        gate.startDoor = door;
    }
}
