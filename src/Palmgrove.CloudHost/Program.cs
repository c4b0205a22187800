/*
 * Runs the hosted services as a console process. Main gathers settings from environment variables
 * or built-in defaults, lets command-line arguments override them, and hands the result to
 * CloudServer.StartAsync. Signal handlers and Main share one completion source: Main waits on it
 * after printing the addresses, and SIGINT or SIGTERM completes it so the server can stop in
 * order. The exit code is 0 after help or an orderly stop, 1 when startup fails with an expected
 * exception, and 2 for a command line that can't be read.
 */
using System.Runtime.InteropServices;
using Palmgrove.Cloud;

namespace Palmgrove.CloudHost;

/// <summary><c>palmgrove-cloud --data DIR --urls http://127.0.0.1:PORT</c>: the hosted services on their own.</summary>
internal static class Program
{
    /// <summary>
    /// Text put in by an interpolation is not re-indented, so the quota lines from
    /// HostQuotas.Help() must bring their own indentation to line up with the options around them.
    /// </summary>
    private static readonly string Usage = $"""
        palmgrove-cloud: the Palmgrove hosted services (accounts, documents, files, lobby, relay) on their own.

          --data DIR        data folder (database, signing key); made when missing (default ./cloud-data)
          --urls URL        listen address, e.g. http://127.0.0.1:5780; port 0 picks a free one (default http://127.0.0.1:5780)
          --client-id ID    the sign-in web client id that identity tokens must be issued for
          --relay ADDR:PORT the relay's UDP address and port; port 0 picks a free one (default 127.0.0.1:0)
          --identity-stand-in
                            also serve POST /v1/identity/token, the stand-in for the phone's Google account
                            chooser: it hands a signed identity token for ANY account name to whoever asks, so
                            anyone who reaches the server can sign in as any player linked to such an account.
                            For a cloud on one machine or a trusted network only; off by default (the route
                            then answers 404 and "Sign in with Google" fails)
        {HostQuotas.Help()}
          --help            this text

        The same settings are read from PALMGROVE_CLOUD_DATA, PALMGROVE_CLOUD_URLS, PALMGROVE_CLOUD_CLIENT_ID,
        PALMGROVE_CLOUD_RELAY, PALMGROVE_CLOUD_IDENTITY_STAND_IN (1 or true) and PALMGROVE_CLOUD_QUOTA_SIGNUPS
        and so on for each quota.
        On start the bound address is printed as "listening on URL". Stop with Ctrl+C or SIGTERM.
        """;

    public static async Task<int> Main(string[] args)
    {
        // The keys are also the list of options that take a value: the argument loop rejects a
        // name that has no entry here, so a new option must be added even when its default is
        // null.
        var settings = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["--data"] = Environment.GetEnvironmentVariable("PALMGROVE_CLOUD_DATA") ?? "cloud-data",
            ["--urls"] = Environment.GetEnvironmentVariable("PALMGROVE_CLOUD_URLS") ?? "http://127.0.0.1:5780",
            ["--client-id"] = Environment.GetEnvironmentVariable("PALMGROVE_CLOUD_CLIENT_ID") ?? CloudServerOptions.DefaultWebClientId,
            ["--relay"] = Environment.GetEnvironmentVariable("PALMGROVE_CLOUD_RELAY") ?? "127.0.0.1:0",
        };
        // An unset quota variable still stores a null entry, which keeps the option known to the
        // argument loop and leaves the choice of default to the HostQuotas calls below.
        foreach (var option in HostQuotas.Options)
        {
            settings[option] = Environment.GetEnvironmentVariable(HostQuotas.Variable(option));
        }

        bool identityStandIn = Environment.GetEnvironmentVariable("PALMGROVE_CLOUD_IDENTITY_STAND_IN") is "1" or "true";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return 0;
            }

            if (args[i] == "--identity-stand-in")
            {
                identityStandIn = true;
                continue;
            }

            // The second test catches a value option in last place, where reading the next
            // argument would run past the array.
            if (!settings.ContainsKey(args[i]) || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"palmgrove-cloud: unknown option or missing value: {args[i]}\n\n{Usage}");
                return 2;
            }

            // C# evaluates the index before the right-hand side, so the key is the option and the
            // value is the argument after it. With "--data x" at 0 and 1, the entry becomes "x", i
            // ends at 1 and the loop moves on to 2. A repeated option keeps its last value.
            settings[args[i]] = args[++i];
        }

        // The signal handler completes this task; running continuations asynchronously keeps the
        // shutdown code in Main from executing inside the handler.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the server starts, so a signal during startup is remembered and the
        // later wait finishes at once. The registrations last until Main returns.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        var relay = settings["--relay"]!;
        int colon = relay.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(relay.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture, out var relayPort) || relayPort is < 0 or > 65535)
        {
            Console.Error.WriteLine($"palmgrove-cloud: --relay takes ADDRESS:PORT, not '{relay}'\n\n{Usage}");
            return 2;
        }

        CloudServer server;
        try
        {
            // Quota values are read inside the try, so an ArgumentException from them ends in the
            // short message and exit code 1, like a failed start.
            var defaults = HostQuotas.Defaults;
            var (lobbiesPerAddress, lobbiesPerPlayer) = HostQuotas.Lobbies(settings[HostQuotas.LiveLobbies], defaults.MaxLiveLobbiesPerAddress, defaults.MaxLiveLobbiesPerPlayer);
            server = await CloudServer.StartAsync(new CloudServerOptions
            {
                DataDirectory = settings["--data"]!,
                Url = settings["--urls"]!,
                WebClientId = settings["--client-id"]!,
                RelayAddress = relay[..colon],
                RelayPort = relayPort,
                EnableIdentityStandIn = identityStandIn,
                SignUpQuota = HostQuotas.Quota(HostQuotas.SignUps, settings[HostQuotas.SignUps], defaults.SignUpQuota),
                GameSignInQuota = HostQuotas.Quota(HostQuotas.GameSignIns, settings[HostQuotas.GameSignIns], defaults.GameSignInQuota),
                MaxLiveLobbiesPerAddress = lobbiesPerAddress,
                MaxLiveLobbiesPerPlayer = lobbiesPerPlayer,
                RelayAllocationQuota = HostQuotas.Quota(HostQuotas.RelayAllocations, settings[HostQuotas.RelayAllocations], defaults.RelayAllocationQuota),
                RelayJoinQuota = HostQuotas.Quota(HostQuotas.RelayJoins, settings[HostQuotas.RelayJoins], defaults.RelayJoinQuota),
                UploadQuota = HostQuotas.Quota(HostQuotas.Uploads, settings[HostQuotas.Uploads], defaults.UploadQuota),
                Log = line => Console.Error.WriteLine(line),
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Only the message is shown for these exception types; other exceptions leave Main
            // unhandled with their full detail.
            Console.Error.WriteLine($"palmgrove-cloud: {e.Message}");
            return 1;
        }

        Console.WriteLine($"listening on {server.BaseAddress}");
        // The port comes from the server and not from the option, because a requested port of 0 is
        // replaced by the one picked.
        Console.WriteLine($"relay on udp {relay[..colon]}:{server.RelayPort}");
        Console.WriteLine(identityStandIn
            ? "identity stand-in on: anyone who reaches this server can get an identity token for any account name"
            : "identity stand-in off (--identity-stand-in turns it on)");
        await stop.Task.ConfigureAwait(false);
        await server.StopAsync().ConfigureAwait(false);
        Console.WriteLine("stopped");
        return 0;

        void Stop(PosixSignalContext context)
        {
            // Cancels the default handling of the signal, which would end the process before
            // StopAsync has run.
            context.Cancel = true;
            // A second signal finds the task already completed; SetResult would throw there,
            // TrySetResult just returns false.
            stop.TrySetResult();
        }
    }
}
