using Palmgrove.Game.Matches;

namespace Palmgrove.Game.Races;

// The match-filling rule as the quad runs it, one step a frame: below the participants a match needs the
// ready button is hidden and the host adds a bot after a random wait that starts over whenever a count
// changes; once the match is full the button shows for good.
internal sealed class QuadBotFilling(QuadBikeController quad)
{
    int lastPlayerCount = -1;
    int lastBotCount = -1;
    float timer;
    float delayBetweenSpawns;

    /// <summary>One frame of the rule; true once the match is full and the routine ends.</summary>
    public bool Step()
    {
        var manager = quad.NetworkManager;
        var players = manager.ConnectedClientsCount;
        var bots = StartMatch.Instance is { } starter ? starter.botCount.Value : 0;
        if (players + bots >= quad.minPlayersToStart)
        {
            quad.readyButton?.SetActive(true);
            return true;
        }
        quad.readyButton?.SetActive(false);
        if (!manager.IsServer)
        {
            return false;
        }
        if (players != lastPlayerCount || bots != lastBotCount)
        {
            Redraw();
            (lastPlayerCount, lastBotCount) = (players, bots);
        }
        timer += Time.deltaTime;
        if (!QuadBikeController.IsInternetAvailable())
        {
            Debug.Log("Bot generation skipped: no internet connection.");
        }
        else if (timer >= delayBetweenSpawns)
        {
            quad.SpawnBot();
            Redraw();
        }
        return false;
    }

    void Redraw()
    {
        delayBetweenSpawns = Random.Range(quad.spawnDelayRange.X, quad.spawnDelayRange.Y);
        timer = 0;
    }
}
