using System.Globalization;
using Palmgrove.Cloud;
using Palmgrove.Cloud.Lobbies;
using Palmgrove.Cloud.Quotas;

namespace Palmgrove.CloudHost;

/// <summary>
/// The quota options of palmgrove-cloud. A rate is <c>N/S</c> (at most N in S seconds) for one client address,
/// optionally followed by <c>,N/S</c> for one player; the live lobbies take <c>N[,N]</c>.
/// </summary>
internal static class HostQuotas
{
    public const string SignUps = "--quota-signups";
    public const string GameSignIns = "--quota-game-signins";
    public const string LiveLobbies = "--quota-live-lobbies";
    public const string RelayAllocations = "--quota-relay-allocations";
    public const string RelayJoins = "--quota-relay-joins";
    public const string Uploads = "--quota-uploads";

    public static readonly string[] Options = [SignUps, GameSignIns, LiveLobbies, RelayAllocations, RelayJoins, Uploads];

    /// <summary>The server's own defaults, which the options fall back to and the help shows.</summary>
    public static readonly CloudServerOptions Defaults = new() { DataDirectory = "" };

    /// <summary>The environment variable of an option: <c>--quota-signups</c> is <c>PALMGROVE_CLOUD_QUOTA_SIGNUPS</c>.</summary>
    public static string Variable(string option) => "PALMGROVE_CLOUD_" + option[2..].Replace('-', '_').ToUpperInvariant();

    public static string Help() => Help(Defaults);

    private static string Help(CloudServerOptions d) => $"""
          {SignUps} N/S
                            account sign-ups from one client address (default {Rate(d.SignUpQuota)})
          {GameSignIns} N/S[,N/S]
                            game-services sign-ins per address[, per player] (default {Rate(d.GameSignInQuota)})
          {LiveLobbies} N[,N]
                            lobbies alive at once per address[, per player] (default {d.MaxLiveLobbiesPerAddress},{d.MaxLiveLobbiesPerPlayer})
          {RelayAllocations} N/S[,N/S]
                            relay allocations per address[, per player] (default {Rate(d.RelayAllocationQuota)})
          {RelayJoins} N/S[,N/S]
                            relay join attempts per address[, per player] (default {Rate(d.RelayJoinQuota)})
          {Uploads} N/S[,N/S]
                            file uploads per address[, per player] (default {Rate(d.UploadQuota)})
                            N/S is at most N in S seconds; a request over a quota is answered 429. The address
                            is the connection's own peer (forwarded-for headers are not read), so behind a proxy
                            every client shares the proxy's.
        """;

    /// <summary>The quota an option's text gives, or <paramref name="fallback"/> without one; a bad text throws naming the option.</summary>
    public static Quota Quota(string option, string? text, Quota fallback)
    {
        if (text is null)
        {
            return fallback;
        }

        var parts = text.Split(',');
        return parts.Length is 1 or 2
            ? new Quota(Limit(option, parts[0]), parts.Length == 2 ? Limit(option, parts[1]) : fallback.PerCaller)
            : throw Bad(option, text);
    }

    /// <summary>The live-lobby counts of the option's text (per address, per player), or the fallbacks.</summary>
    public static (int PerAddress, int PerPlayer) Lobbies(string? text, int perAddress, int perPlayer)
    {
        if (text is null)
        {
            return (perAddress, perPlayer);
        }

        var parts = text.Split(',');
        return parts.Length is 1 or 2 && Count(parts[0]) is int address && (parts.Length == 1 || Count(parts[1]) is not null)
            ? (address, parts.Length == 2 ? Count(parts[1])!.Value : perPlayer)
            : throw Bad(LiveLobbies, text);
    }

    private static RateLimit Limit(string option, string text)
    {
        var parts = text.Split('/');
        return parts.Length == 2 && Count(parts[0]) is int requests && Count(parts[1]) is int seconds
            ? new RateLimit(requests, TimeSpan.FromSeconds(seconds))
            : throw Bad(option, text);
    }

    private static int? Count(string text) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : null;

    private static ArgumentException Bad(string option, string text) =>
        new($"{option} takes N/SECONDS[,N/SECONDS] ({LiveLobbies}: N[,N]) with whole numbers above 0, not '{text}'.");

    private static string Rate(Quota quota) => quota.PerCaller is null ? Rate(quota.PerAddress) : Rate(quota.PerAddress) + "," + Rate(quota.PerCaller);

    private static string Rate(RateLimit limit) => string.Create(CultureInfo.InvariantCulture, $"{limit.Requests}/{(int)limit.Window.TotalSeconds}");
}
