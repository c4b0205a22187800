using Palmgrove.Cloud.Lobbies;

namespace Palmgrove.Cloud.Quotas;

/// <summary>
/// Counts each caller's requests of each operation over a sliding window. Thread-safe. A refused request is not
/// counted, so a caller that waits out the window gets through again.
/// </summary>
internal sealed class SlidingRateLimiter(RateLimit limit)
{
    private readonly Dictionary<(string Caller, string Operation), Queue<DateTimeOffset>> recent = [];
    private readonly Lock gate = new();
    private DateTimeOffset lastPrune;

    public RateLimit Limit => limit;

    /// <summary>Counts a request, or throws reason 16429 when the caller already made its share of them.</summary>
    public void Take(string caller, string operation, DateTimeOffset now)
    {
        if (!TryTake(caller, operation, now))
        {
            throw LobbyReason.Limited();
        }
    }

    /// <summary>Counts a request and returns true, or returns false (counting nothing) when the caller's share is used up.</summary>
    public bool TryTake(string caller, string operation, DateTimeOffset now)
    {
        lock (gate)
        {
            var times = Recent(caller, operation, now);
            if (times.Count >= limit.Requests)
            {
                return false;
            }

            times.Enqueue(now);
            return true;
        }
    }

    /// <summary>Whether a request would be let through now, counting nothing.</summary>
    public bool HasRoom(string caller, string operation, DateTimeOffset now)
    {
        lock (gate)
        {
            return Recent(caller, operation, now).Count < limit.Requests;
        }
    }

    // Under the lock: the caller's requests still inside the window.
    private Queue<DateTimeOffset> Recent(string caller, string operation, DateTimeOffset now)
    {
        PruneIdle(now);
        var key = (caller, operation);
        if (!recent.TryGetValue(key, out var times))
        {
            times = new Queue<DateTimeOffset>(Math.Min(limit.Requests, 64));
            recent[key] = times;
        }

        while (times.Count > 0 && now - times.Peek() >= limit.Window)
        {
            times.Dequeue();
        }

        return times;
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
