using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Palmgrove.Cloud.Accounts;
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Files;
using Palmgrove.Cloud.Games;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Lobbies;
using Palmgrove.Cloud.Relay;
using Palmgrove.Cloud.Seed;
using Palmgrove.Cloud.Storage;

namespace Palmgrove.Cloud;

/// <summary>
/// The hosted services the game calls (accounts and identity, documents, files, game-services sign-in, lobby,
/// relay) as one HTTP server on a data folder, with the relay's UDP server beside it. Start it with <see cref="StartAsync"/>, read <see cref="BaseAddress"/>, stop it with
/// <see cref="StopAsync"/> or by disposing it. Any thread may call these; the server runs on the thread pool.
/// The routes are described in docs/cloud-api.md.
/// </summary>
public sealed class CloudServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly Database database;
    private readonly RelayServer relay;
    private int stopped;

    private readonly TimeProvider clock;

    private CloudServer(WebApplication app, Database database, RelayServer relay, Uri baseAddress, TimeProvider clock)
    {
        this.app = app;
        this.database = database;
        this.relay = relay;
        this.clock = clock;
        BaseAddress = baseAddress;
    }

    /// <summary>The address the server listens on, with the real port when the options asked for port 0.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The web host's services (its server among them).</summary>
    public IServiceProvider Services => app.Services;

    /// <summary>The UDP port the relay listens on, the real one when the options asked for port 0.</summary>
    public int RelayPort => relay.Port;

    /// <summary>Opens (or makes) the data folder, seeds a new one, and starts listening.</summary>
    public static async Task<CloudServer> StartAsync(CloudServerOptions options, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var endpoint = ParseListenAddress(options.Url);
        var folder = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(folder);

        var database = new Database(folder, options.FullSync);
        var hub = new RelayHub(options);
        var relay = new RelayServer(hub, options);
        try
        {
            await SeedData.ApplyAsync(database, options.Clock, cancellation).ConfigureAwait(false);
            relay.Start();
            var app = Build(options, folder, endpoint, database, hub);
            await app.StartAsync(cancellation).ConfigureAwait(false);
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? options.Url;
            var server = new CloudServer(app, database, relay, new Uri(bound.Replace("[::]", "localhost", StringComparison.Ordinal)), options.Clock);
            options.Log?.Invoke($"Palmgrove cloud listening on {server.BaseAddress} with data in {folder}");
            return server;
        }
        catch
        {
            relay.Dispose();
            database.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes a whole document as the operator, past the access rules: configuration such as
    /// <c>config/app_version</c>, or a test's fixture. <paramref name="typedFieldsJson"/> is a fields object in the
    /// typed value form of docs/cloud-api.md, e.g. <c>{"min_supported_version":{"integer":2}}</c>.
    /// </summary>
    public Task PutDocumentAsync(string path, string typedFieldsJson, CancellationToken cancellation = default) =>
        SeedData.PutAsync(database, clock, path, typedFieldsJson, cancellation);

    /// <summary>
    /// Like <see cref="PutDocumentAsync"/>, but puts the given top-level fields over the stored document's, keeping
    /// the rest (creating the document when absent): a test gives a player laurels or garments this way.
    /// </summary>
    public Task MergeDocumentAsync(string path, string typedFieldsJson, CancellationToken cancellation = default) =>
        SeedData.PutAsync(database, clock, path, typedFieldsJson, cancellation, merge: true);

    /// <summary>Stops listening, lets running requests finish, and closes the database.</summary>
    public async Task StopAsync(CancellationToken cancellation = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }

        await app.StopAsync(cancellation).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        relay.Dispose();
        database.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private static WebApplication Build(CloudServerOptions options, string folder, IPEndPoint endpoint, Database database, RelayHub relayHub)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "Palmgrove.Cloud", ContentRootPath = folder });
        if (options.Server is { } server)
        {
            server(builder.WebHost);
        }
        else
        {
            builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestBodySize = Math.Max(options.MaxJsonBytes, options.MaxScarfBytes) + 1;
                kestrel.Listen(endpoint);
            });
        }
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, ProcessIndifferentLifetime>();
        var app = builder.Build();

        var signer = new TokenSigner(folder);
        var accounts = new AccountService(database, signer, options);
        var store = new DocumentStore(database, options.Clock, options.DocumentLimits, options.Log);
        var documents = new DocumentEndpoints(store, accounts, options);
        var files = new FileEndpoints(new FileStore(database, options.Clock), store, accounts, options);
        var accountRoutes = new AccountEndpoints(accounts, options);

        app.MapGet("/v1/documents/{**path}", Guard(documents.GetAsync, options));
        app.MapPost("/v1/commit", Guard(documents.CommitAsync, options));
        app.MapPost("/v1/query", Guard(documents.QueryAsync, options));
        var search = new Players.PlayerSearchEndpoints(new Players.PlayerDirectory(database, store), accounts, options);
        app.MapPost("/v1/players/search", Guard(search.SearchAsync, options));

        app.MapPost("/v1/accounts/signUp", Guard(accountRoutes.SignUpAsync, options));
        app.MapPost("/v1/accounts/token", Guard(accountRoutes.RefreshAsync, options));
        app.MapGet("/v1/accounts/lookup", Guard(accountRoutes.LookupAsync, options));
        app.MapPost("/v1/accounts/signOut", Guard(accountRoutes.SignOutAsync, options));
        app.MapPost("/v1/accounts/link", Guard(accountRoutes.LinkAsync, options));
        app.MapPost("/v1/accounts/signInWithCredential", Guard(accountRoutes.SignInWithCredentialAsync, options));
        app.MapPost("/v1/identity/token", options.EnableIdentityStandIn
            ? Guard(accountRoutes.IssueIdentityAsync, options)
            : Guard(_ => throw new CloudException(404, "NO_SUCH_ENDPOINT", "The identity stand-in is off on this server; palmgrove-cloud serves it only when started with --identity-stand-in."), options));
        if (options.EnableTestControls)
        {
            app.MapPost("/v1/test/faults", Guard(accountRoutes.SetFaultAsync, options));
        }

        var identity = new GameIdentity(signer, options);
        var games = new GameEndpoints(identity, options);
        var lobbies = new LobbyEndpoints(new LobbyStore(options), identity, options);
        var relay = new RelayEndpoints(relayHub, identity, options);
        app.MapPost("/v1/games/signIn", Guard(games.SignInAsync, options));
        app.MapPost("/v1/lobbies", Guard(lobbies.CreateAsync, options));
        app.MapPost("/v1/lobbies/query", Guard(lobbies.QueryAsync, options));
        app.MapGet("/v1/lobbies/{id}", Guard(lobbies.GetAsync, options));
        app.MapPatch("/v1/lobbies/{id}", Guard(lobbies.UpdateAsync, options));
        app.MapDelete("/v1/lobbies/{id}", Guard(lobbies.DeleteAsync, options));
        app.MapPost("/v1/lobbies/{id}/heartbeat", Guard(lobbies.HeartbeatAsync, options));
        app.MapPost("/v1/lobbies/{id}/join", Guard(lobbies.JoinAsync, options));
        app.MapDelete("/v1/lobbies/{id}/players/{playerId}", Guard(lobbies.RemovePlayerAsync, options));
        app.MapPost("/v1/relay/allocations", Guard(relay.CreateAllocationAsync, options));
        app.MapPost("/v1/relay/joincode", Guard(relay.GetJoinCodeAsync, options));
        app.MapPost("/v1/relay/join", Guard(relay.JoinAsync, options));

        app.MapPut("/v1/files/{**path}", Guard(files.UploadAsync, options));
        app.MapGet("/v1/files/{**path}", Guard(files.DownloadAsync, options));
        app.MapGet("/v1/fileinfo/{**path}", Guard(files.InfoAsync, options));
        app.MapGet("/v1/health", context => JsonIo.WriteAsync(context, 200, w => { w.WriteStartObject(); w.WriteString("status", "ok"); w.WriteEndObject(); }));
        app.MapFallback(Guard(_ => throw new CloudException(404, "NO_SUCH_ENDPOINT", "There is no such endpoint; see docs/cloud-api.md."), options));
        return app;
    }

    // Every refusal becomes the JSON error form; anything unexpected is a 500 whose text names only the failure's
    // type and message (a request's headers and query, where tokens live, are never written out).
    private static RequestDelegate Guard(RequestDelegate handler, CloudServerOptions options) => async context =>
    {
        try
        {
            await handler(context).ConfigureAwait(false);
        }
        catch (CloudException error) when (!context.Response.HasStarted)
        {
            await JsonIo.WriteErrorAsync(context, error).ConfigureAwait(false);
        }
        catch (BadHttpRequestException error) when (!context.Response.HasStarted)
        {
            var status = error.StatusCode == StatusCodes.Status413PayloadTooLarge ? 413 : 400;
            await JsonIo.WriteErrorAsync(context, new CloudException(status, status == 413 ? "PAYLOAD_TOO_LARGE" : "INVALID_ARGUMENT", error.Message)).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception error) when (!context.Response.HasStarted)
        {
            options.Log?.Invoke($"Palmgrove cloud: {context.Request.Method} {context.Request.Path} failed: {error.GetType().Name}: {error.Message}");
            await JsonIo.WriteErrorAsync(context, new CloudException(500, "INTERNAL", "The server failed to answer this request.")).ConfigureAwait(false);
        }
    };

    private static IPEndPoint ParseListenAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/")
        {
            throw new ArgumentException($"The cloud listens on an address like http://127.0.0.1:5780, not '{url}'.", nameof(url));
        }

        var host = uri.Host.Trim('[', ']');
        IPAddress address = host switch
        {
            "localhost" => IPAddress.Loopback,
            "*" or "+" or "0.0.0.0" => IPAddress.Any,
            _ => IPAddress.TryParse(host, out var parsed) ? parsed : throw new ArgumentException($"The cloud listens on an IP address or localhost, not '{host}'.", nameof(url)),
        };
        return new IPEndPoint(address, uri.Port);
    }
}
