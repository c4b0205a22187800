using Palmgrove.Content.Localization;
using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Matches;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Matches;

/// <summary>
/// The walking levels' match start: the host fills the match with the level's bots until six are about, then
/// every device offers Ready; once all players are ready the starter counts 3-2-1 and the bots set off.
/// The players walk about meanwhile. The ready panel shows the number the countdown stands at beside its button.
/// </summary>
public static class WalkaboutStart
{
    public const string ReadyPanelName = "Ready Panel";

    public static StartMatch Build(SceneBuilder scene, JoinMatch matchmaking, GameObjectTemplate bot)
    {
        scene.Network.AddNetworkTemplate(bot);
        var starter = MatchRig.Starter(matchmaking, playerTypeIndex: 2);

        var canvas = ScreenLayout.Canvas("Ready Canvas", 0.5f).transform;
        var panel = Containers.Row(canvas, ReadyPanelName, 16, align: TextAnchor.MiddleCenter)
            .Hang(AnchorPreset.BottomRight, new Vector2(420, 72), new RectOffset(0, 30, 0, 30));
        var ready = Widgets.Button(panel, "Ready Button", ContentStringTables.Texts(scene.World, CampScene.LevelTable)("ready"), new Color(0.15f, 0.55f, 0.25f, 0.95f), 30).Fixed(width: 300);
        var label = Widgets.Label(panel, "Countdown Number", string.Empty, 44, Color.white, TextAnchor.MiddleCenter);
        label.rectTransform.Fixed(width: 80);
        label.gameObject.AddComponent<CountdownUI>().countdownText = label;
        var button = ready.gameObject.GetComponent<Button>()!;
        button.onClick.AddListener(() => PressReady(scene, button));
        panel.gameObject.AddComponent<ReadyPanel>();
        panel.gameObject.SetActive(false);

        var spawnerObject = new GameObject("Bot Spawner");
        spawnerObject.AddComponent<NetworkObject>();
        var spawner = spawnerObject.AddComponent<BotSpawner>();
        spawner.botPrefab = bot;
        spawner.readyButton = panel.gameObject;
        return starter;
    }

    // The press counts for this device's own player; the button then says what it waits for.
    static void PressReady(SceneBuilder scene, Button button)
    {
        var player = NetworkManager.For(scene.World).LocalClient?.PlayerObject?.GetComponent<PressReadyButton>();
        if (player is null)
        {
            return;
        }
        player.PressButton();
        button.interactable = false;
        var label = button.GetComponentInChildren<Text>()!;
        label.text = ContentStringTables.Texts(scene.World, CampScene.LevelTable)("waiting");
        label.fontSize = 24;
    }
}
