using System.Globalization;
using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Lobbies;

namespace Palmgrove.Cloud.Quotas;

/// <summary>
/// The <see cref="Quota"/> of one kind of request (named by <paramref name="what"/>, e.g. "account sign-ups"), refused
/// in the form its service answers (<paramref name="refuse"/> turns the message into the 429). Thread-safe.
/// </summary>
internal sealed class QuotaGate(string what, Quota quota, TimeProvider clock, Func<string, CloudException> refuse)
{
    private readonly SlidingRateLimiter byAddress = new(quota.PerAddress);
    private readonly SlidingRateLimiter? byCaller = quota.PerCaller is null ? null : new(quota.PerCaller);
    private readonly Lock gate = new();

    /// <summary>Counts the request against its address and <paramref name="caller"/> (when given), or refuses it, counting nothing.</summary>
    public void Take(HttpContext context, string? caller)
    {
        var address = ClientAddress.Of(context);
        var now = clock.GetUtcNow();
        var perCaller = caller is null ? null : byCaller;
        lock (gate)
        {
            if (!byAddress.HasRoom(address, what, now))
            {
                throw refuse($"Too many {what} from this address: at most {Describe(byAddress.Limit)}. Wait a little and try again.");
            }

            if (perCaller is not null && !perCaller.HasRoom(caller!, what, now))
            {
                throw refuse($"Too many {what} by this player: at most {Describe(perCaller.Limit)}. Wait a little and try again.");
            }

            byAddress.TryTake(address, what, now);
            perCaller?.TryTake(caller!, what, now);
        }
    }

    public static string Describe(RateLimit limit)
    {
        var window = limit.Window;
        var span = window.TotalSeconds < 120
            ? window.TotalSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s"
            : window.TotalMinutes.ToString("0.##", CultureInfo.InvariantCulture) + " min";
        return $"{limit.Requests} in {span}";
    }
}
