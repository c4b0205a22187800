using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Matches;

/// <summary>
/// What an online level needs to run its match: the matchmaking screen with its back arrow, the event system
/// its buttons need, the player spawner and, for levels with a ready check, the starter with its 3-2-1 label
/// and beep; a race also gets the local host that takes over when the game services cannot be reached.
/// </summary>
public static class MatchRig
{
    /// <summary>The starter's object, found by this name by tests and tools.</summary>
    public const string StarterName = "StartMatch";

    public const string CountdownName = "CountdownText";

    static readonly MatchmakingTexts RaceTexts = new("hosting_race", "joined_race", "searching_race", new Rect(410, 670, 700, 36), 24, new Rect(20, 640, 80, 60));

    /// <summary>
    /// A race's match: matchmaking of <paramref name="gameMode"/> showing <paramref name="lobbyCamera"/> while it
    /// searches, the lone-host fallback, the quad starter with its countdown and the spawner of <paramref name="player"/>.
    /// </summary>
    public static StartMatch Race(string gameMode, GameObject? lobbyCamera, GameObjectTemplate player)
    {
        var matchmaking = Matchmaking(gameMode, lobbyCamera, RaceTexts);
        new GameObject("Local Match Host").AddComponent<LocalMatchHost>();
        var starter = Starter(matchmaking, playerTypeIndex: 0);
        Players("PlayerSpawner", player);
        return starter;
    }

    /// <summary>The matchmaking screen of <paramref name="gameMode"/> and the event system its back arrow needs.</summary>
    public static JoinMatch Matchmaking(string gameMode, GameObject? lobbyCamera, MatchmakingTexts texts)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        return MatchmakingScreen.Build(gameMode, lobbyCamera, texts);
    }

    /// <summary>The spawner that gives every device that joins a <paramref name="player"/>.</summary>
    public static PlayerSpawner Players(string name, GameObjectTemplate player)
    {
        var spawner = new GameObject(name).AddComponent<PlayerSpawner>();
        spawner.playerPrefabs.Add(player);
        return spawner;
    }

    /// <summary>
    /// The match starter for participants of kind <paramref name="playerTypeIndex"/>, with the big 3-2-1 label in
    /// the middle of the screen and a beep on each number.
    /// </summary>
    public static StartMatch Starter(JoinMatch? matchmaking, int playerTypeIndex)
    {
        var canvas = ScreenLayout.Canvas("Countdown Canvas");
        canvas.sortingOrder = 10;
        // "3" until the countdown shows it; hidden by the starter until then.
        var text = Widgets.Label(canvas.transform, CountdownName, "3", 140, Color.white, TextAnchor.MiddleCenter);
        text.rectTransform.Hang(AnchorPreset.Centre, new Vector2(400, 200));
        var label = text.gameObject;

        var starter = new GameObject(StarterName);
        starter.AddComponent<NetworkObject>();
        var start = starter.AddComponent<StartMatch>();
        start.playerTypeIndex = playerTypeIndex;
        start.countdownText = label;
        start.countdownBeep = ProceduralClips.Beep();
        start.joinMatchRef = matchmaking;
        return start;
    }
}
