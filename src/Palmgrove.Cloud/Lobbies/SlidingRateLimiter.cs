namespace Palmgrove.Cloud.Lobbies;

/// <summary>
/// Counts each caller's requests of each operation over a sliding window. Thread-safe. A refused request is not
/// counted, so a caller that waits out the window gets through again.
/// </summary>
internal sealed class SlidingRateLimiter(RateLimit limit)
{
    private readonly Dictionary<(string Caller, string Operation), Queue<DateTimeOffset>> recent = [];
    private readonly Lock gate = new();
    private DateTimeOffset lastPrune;

    /// <summary>Counts a request, or throws reason 16429 when the caller already made its share of them.</summary>
    public void Take(string caller, string operation, DateTimeOffset now)
    {
        lock (gate)
        {
            PruneIdle(now);
            var key = (caller, operation);
            if (!recent.TryGetValue(key, out var times))
            {
                times = new Queue<DateTimeOffset>(limit.Requests);
                recent[key] = times;
            }

            while (times.Count > 0 && now - times.Peek() >= limit.Window)
            {
                times.Dequeue();
            }

            if (times.Count >= limit.Requests)
            {
                throw LobbyReason.Limited();
            }

            times.Enqueue(now);
        }
    }

    // Callers that went quiet are forgotten, so the table stays as small as the set of active players.
    private void PruneIdle(DateTimeOffset now)
    {
        if (now - lastPrune < limit.Window)
        {
            return;
        }

        lastPrune = now;
        foreach (var (key, times) in recent.ToList())
        {
            if (times.Count == 0 || now - times.Last() >= limit.Window)
            {
                recent.Remove(key);
            }
        }
    }
}
