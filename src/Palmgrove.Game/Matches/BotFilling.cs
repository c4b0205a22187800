namespace Palmgrove.Game.Matches;

/// <summary>
/// The rule that fills a match with bots until it has enough participants, shared by every component that
/// fills a match (the level's <c>BotSpawner</c>, the quad). One instance is one filling loop with its own
/// settings and wait:
/// <code>
/// var filling = new BotFilling(spawnDelayRange, minPlayersToStart, SpawnBot);
/// StartCoroutine(filling.Run(readyButton));          // every device; only the host spawns
/// void SpawnBot() => BotFilling.SpawnBot(botPrefab, "Bot prefab not assigned.", "Bot prefab missing NetworkObject.");
/// </code>
/// Participants are the connected clients this device's network manager reports (the host counts itself)
/// plus the starter's replicated <see cref="StartMatch.botCount"/>. Once they reach
/// <see cref="minPlayersToStart"/> the ready button is shown and the loop ends for good, even if a player leaves.
/// Below that the button is hidden and, on the host, a bot is spawned after a wait drawn uniformly from
/// <see cref="spawnDelayRange"/> (the World's random source), redrawn whenever either count changes and after
/// each spawn. While the device is offline the wait keeps running but nothing spawns, with one log line a frame.
/// Main thread of the World only.
/// </summary>
public sealed class BotFilling
{
    public const string NoInternetMessage = "Bot generation skipped: no internet connection.";

    readonly Action spawnBot;

    /// <param name="spawnDelayRange">Bounds of the random wait before the next bot, in seconds of game time (x minimum, y maximum).</param>
    /// <param name="minPlayersToStart">Participants (players plus bots) the match needs before ready is offered.</param>
    /// <param name="spawnBot">Host only: spawns one bot and raises the starter's bot count (usually through <see cref="SpawnBot"/>).</param>
    public BotFilling(Vector2 spawnDelayRange, int minPlayersToStart, Action spawnBot)
    {
        ArgumentNullException.ThrowIfNull(spawnBot);
        this.spawnDelayRange = spawnDelayRange;
        this.minPlayersToStart = minPlayersToStart;
        this.spawnBot = spawnBot;
    }

    public Vector2 spawnDelayRange { get; }

    public int minPlayersToStart { get; }

    /// <summary>Seconds of game time waited toward the next bot (host).</summary>
    public float timer { get; private set; }

    /// <summary>The current random wait, in seconds (host).</summary>
    public float delayBetweenSpawns { get; private set; }

    public int lastPlayerCount { get; private set; } = -1;

    public int lastBotCount { get; private set; } = -1;

    /// <summary>True once the match had enough participants; the loop then stays ended.</summary>
    public bool isFull { get; private set; }

    /// <summary>True unless the device reports that the internet is not reachable.</summary>
    public static bool IsInternetAvailable() => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// One frame of the rule with the counts of this frame. Returns true when the match is full (show the
    /// ready button, stop stepping); false while it still waits for players or bots (hide the button).
    /// Only a call with <paramref name="isHost"/> set draws waits or spawns.
    /// </summary>
    public bool Step(int players, int bots, bool isHost, bool internetAvailable, float deltaTime)
    {
        if (isFull || players + bots >= minPlayersToStart)
        {
            isFull = true;
            return true;
        }
        if (!isHost)
        {
            return false;
        }
        if (players != lastPlayerCount || bots != lastBotCount)
        {
            // Every arrival, departure or new bot starts a fresh wait.
            DrawDelay();
            lastPlayerCount = players;
            lastBotCount = bots;
        }
        timer += deltaTime;
        if (!internetAvailable)
        {
            Debug.Log(NoInternetMessage);
            return false;
        }
        if (timer >= delayBetweenSpawns)
        {
            spawnBot();
            DrawDelay();
        }
        return false;
    }

    /// <summary>
    /// The frame-stepped loop for any device: counts from this device's network manager and starter, the
    /// ready button (may be null) hidden until the match is full and then shown. Waits while the scene has
    /// no starter yet, since the bot count lives there.
    /// </summary>
    public IEnumerator Run(GameObject? readyButton)
    {
        while (true)
        {
            var starter = StartMatch.Instance;
            if (starter)
            {
                var net = NetworkManager.Singleton;
                if (Step(net.ConnectedClientsCount, starter!.botCount.Value, net.IsServer, IsInternetAvailable(), Time.deltaTime))
                {
                    SetShown(readyButton, true);
                    yield break;
                }
            }
            SetShown(readyButton, false);
            yield return null;
        }
    }

    /// <summary>
    /// Host only: makes one bot from <paramref name="botPrefab"/>, spawns it as a networked object that outlives
    /// scene changes and raises the starter's bot count. Without a template it logs <paramref name="missingTemplateWarning"/>;
    /// an instance without a networked object is destroyed at once after logging <paramref name="notNetworkedError"/>,
    /// so no stray local bot is left behind. Returns the spawned bot, or null.
    /// </summary>
    public static NetworkObject? SpawnBot(GameObjectTemplate? botPrefab, string missingTemplateWarning, string notNetworkedError)
    {
        if (botPrefab is null)
        {
            Debug.LogWarning(missingTemplateWarning);
            return null;
        }
        var bot = EngineObject.Instantiate(botPrefab);
        var networkObject = bot.GetComponent<NetworkObject>();
        if (networkObject is null)
        {
            Debug.LogError(notNetworkedError);
            EngineObject.Destroy(bot);
            return null;
        }
        networkObject.Spawn(destroyWithScene: false);
        StartMatch.Instance?.IncrementBotCount();
        return networkObject;
    }

    void DrawDelay()
    {
        delayBetweenSpawns = Random.Range(spawnDelayRange.X, spawnDelayRange.Y);
        timer = 0f;
    }

    static void SetShown(GameObject? button, bool shown)
    {
        if (button && button!.activeSelf != shown)
        {
            button.SetActive(shown);
        }
    }
}
