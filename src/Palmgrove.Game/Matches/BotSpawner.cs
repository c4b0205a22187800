namespace Palmgrove.Game.Matches;

/// <summary>
/// Fills a level's match with bots until it has enough participants, then shows the local ready button.
/// Runs on every device; only the host spawns.
/// </summary>
public sealed class BotSpawner : NetworkBehaviour
{
    /// <summary>The bot; it must carry a networked object.</summary>
    [SceneRequired]
    public GameObjectTemplate? botPrefab;

    /// <summary>Bounds of the random wait before the next bot, in seconds (x minimum, y maximum).</summary>
    public Vector2 spawnDelayRange = new(2f, 8f);

    /// <summary>Participants (players plus bots) the match needs before ready is offered.</summary>
    public int minPlayersToStart = 6;

    [SceneRequired]
    public GameObject? readyButton;

    BotFilling? filling;

    public float timer => filling?.timer ?? 0f;

    public float delayBetweenSpawns => filling?.delayBetweenSpawns ?? 0f;

    public int lastPlayerCount => filling?.lastPlayerCount ?? -1;

    public int lastBotCount => filling?.lastBotCount ?? -1;

    public override void OnNetworkSpawn()
    {
        filling = new BotFilling(spawnDelayRange, minPlayersToStart, SpawnBot);
        StartCoroutine(filling.Run(readyButton));
    }

    /// <summary>Host only: one more bot, counted by the starter.</summary>
    public void SpawnBot()
    {
        if (!IsServer)
        {
            return;
        }
        var bot = BotFilling.SpawnBot(botPrefab,
            "[BotSpawner] No bot template assigned; no bot spawned.",
            "[BotSpawner] The bot template has no NetworkObject component; the instance is destroyed.");
        if (bot is not null)
        {
            Debug.LogFormat("[BotSpawner] Spawned bot. Total bots: {0}", StartMatch.Instance?.botCount.Value ?? 0);
        }
    }

    public static bool IsInternetAvailable() => BotFilling.IsInternetAvailable();
}
