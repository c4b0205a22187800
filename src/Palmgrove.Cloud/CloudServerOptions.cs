using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Lobbies;
using Palmgrove.Cloud.Quotas;

namespace Palmgrove.Cloud;

/// <summary>Settings of a <see cref="CloudServer"/>. Only <see cref="DataDirectory"/> has no default.</summary>
public sealed class CloudServerOptions
{
    /// <summary>The folder holding the database (<c>cloud.db</c> with its WAL files) and the signing key; made when missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Where to listen, e.g. <c>http://127.0.0.1:5780</c>; port 0 picks a free port (read <see cref="CloudServer.BaseAddress"/>).</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>The web client id that identity tokens must name as their audience to be accepted for sign-in.</summary>
    public string WebClientId { get; init; } = DefaultWebClientId;

    /// <summary>The sign-in client id the game uses unless its settings say otherwise.</summary>
    public const string DefaultWebClientId = "palmgrove-desktop.apps.palmgrove.local";

    /// <summary>How long an id token stays valid. Default one hour.</summary>
    public TimeSpan IdTokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long an identity token from the identity endpoint stays valid. Default ten minutes.</summary>
    public TimeSpan IdentityTokenLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The clock for token times and server timestamps; tests pass one they advance by hand.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// True: every commit waits for the disk (SQLite synchronous FULL), so acknowledged writes survive a power cut.
    /// False: synchronous NORMAL with WAL, which still survives the process being killed. Default true.
    /// </summary>
    public bool FullSync { get; init; } = true;

    /// <summary>Largest request body of the JSON endpoints, in bytes. Default 1 MiB.</summary>
    public int MaxJsonBytes { get; init; } = 1024 * 1024;

    /// <summary>
    /// What one stored document may hold (nesting depth, items of a list or fields of a map, text length, stored
    /// size). A write whose result would break one is refused with 400; reading a stored document applies the same
    /// limits. Default <see cref="DocumentLimits.Default"/>.
    /// </summary>
    public DocumentLimits DocumentLimits { get; init; } = DocumentLimits.Default;

    /// <summary>Largest scarf picture accepted by the file store, in bytes. Default 1 MiB.</summary>
    public int MaxScarfBytes { get; init; } = 1024 * 1024;

    /// <summary>
    /// Enables <c>POST /v1/test/faults</c>, which makes the accounts service answer a network failure or
    /// "user deleted" for a chosen user. For tests only; never on in a shipped host.
    /// </summary>
    public bool EnableTestControls { get; init; }

    /// <summary>
    /// Serves <c>POST /v1/identity/token</c>, the stand-in for the phone's Google account chooser: it hands a signed
    /// identity token for any account name to whoever asks, so with it anyone may sign in as any linked player.
    /// Right for the cloud the game embeds on one machine and for tests (default true); <c>palmgrove-cloud</c>
    /// turns it off unless started with <c>--identity-stand-in</c>. When off the route answers 404.
    /// </summary>
    public bool EnableIdentityStandIn { get; init; } = true;

    /// <summary>How long a game-services access token stays valid. Default one hour.</summary>
    public TimeSpan GameTokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>A lobby whose host sent neither a heartbeat nor an update for longer than this expires. Default 30 s.</summary>
    public TimeSpan LobbyTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Requests one caller may make of one lobby operation (create, query, get, update, heartbeat, join, remove,
    /// delete, each counted apart) within a sliding window; more are refused with reason 16429. Default 10 in 10 s.
    /// </summary>
    public RateLimit LobbyRateLimit { get; init; } = new(10, TimeSpan.FromSeconds(10));

    // The quotas below count per client address, which every device on one machine (the cloud the game embeds) or
    // behind one router shares, so their defaults leave room for a party of 16 devices and for the game's tests,
    // while a flood from one address is cut off within seconds.

    /// <summary>Anonymous account sign-ups, and sign-ins with a credential (which may make an account), from one client address. Default 1000 in 10 min.</summary>
    public Quota SignUpQuota { get; init; } = new(new RateLimit(1000, TimeSpan.FromMinutes(10)));

    /// <summary>Game-services sign-ins from one address, and by one player signing in again with its session token. Default 1000 and 60 in 10 min.</summary>
    public Quota GameSignInQuota { get; init; } = new(new RateLimit(1000, TimeSpan.FromMinutes(10)), new RateLimit(60, TimeSpan.FromMinutes(10)));

    /// <summary>Lobbies alive at once that were created from one address; one more is refused with reason 16429. Default 64.</summary>
    public int MaxLiveLobbiesPerAddress { get; init; } = 64;

    /// <summary>Lobbies alive at once hosted by one game-services player; one more is refused with reason 16429. Default 4.</summary>
    public int MaxLiveLobbiesPerPlayer { get; init; } = 4;

    /// <summary>Relay allocations made from one address and by one player. Default 120 and 10 a minute.</summary>
    public Quota RelayAllocationQuota { get; init; } = new(new RateLimit(120, TimeSpan.FromMinutes(1)), new RateLimit(10, TimeSpan.FromMinutes(1)));

    /// <summary>
    /// Relay join attempts (right or wrong codes alike) from one address and by one player, so join codes can't be
    /// guessed at speed. Default 240 and 30 a minute.
    /// </summary>
    public Quota RelayJoinQuota { get; init; } = new(new RateLimit(240, TimeSpan.FromMinutes(1)), new RateLimit(30, TimeSpan.FromMinutes(1)));

    /// <summary>File uploads from one address and by one player, counted before the body is read. Default 120 and 20 in 10 min.</summary>
    public Quota UploadQuota { get; init; } = new(new RateLimit(120, TimeSpan.FromMinutes(10)), new RateLimit(20, TimeSpan.FromMinutes(10)));

    /// <summary>The IPv4 address the UDP relay listens on. Default 127.0.0.1.</summary>
    public string RelayAddress { get; init; } = "127.0.0.1";

    /// <summary>The UDP port of the relay; 0 picks a free one (allocations report the real one). Default 0.</summary>
    public int RelayPort { get; init; }

    /// <summary>
    /// The address allocations tell devices to reach the relay at; by default <see cref="RelayAddress"/>, or
    /// 127.0.0.1 when that is 0.0.0.0.
    /// </summary>
    public string? RelayPublicAddress { get; init; }

    /// <summary>
    /// How long an allocation may wait for its peer's first relay connection: a host allocation not connected by
    /// then is gone (joins to it fail), a client allocation frees its place. Default 30 s.
    /// </summary>
    public TimeSpan RelayConnectTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Largest relay frame (header included), in bytes; larger frames are dropped. Default 64 KiB.</summary>
    public int RelayMaxFrameBytes { get; init; } = 64 * 1024;

    /// <summary>
    /// Serves the routes through another server in place of a listening socket: called on the web host instead of
    /// setting up Kestrel on <see cref="Url"/> (tests pass ASP.NET Core's in-process test server and reach it through
    /// <see cref="CloudServer.Services"/>; <see cref="CloudServer.BaseAddress"/> is then <see cref="Url"/>). Null listens on <see cref="Url"/>.
    /// </summary>
    public Action<Microsoft.AspNetCore.Hosting.IWebHostBuilder>? Server { get; init; }

    /// <summary>Where the server's own log lines go (start, stop, failures); none by default. Never receives tokens.</summary>
    public Action<string>? Log { get; init; }
}
