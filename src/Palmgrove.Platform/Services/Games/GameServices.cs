using Palmgrove.Platform.Services.Lobbies;
using Palmgrove.Platform.Services.Relay;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Services.Games;

/// <summary>
/// The game services as one device sees them: their own anonymous sign-in, the lobby service and the relay, at
/// the same address as the World's <see cref="CloudServices"/>. Calls made from the World's frame complete on its
/// main thread.
/// </summary>
public sealed class GameServices : IDisposable
{
    readonly CloudHttp http;

    GameServices(World world, CloudSettings settings)
    {
        Settings = settings;
        http = new CloudHttp(settings);
        Authentication = new GameAuthentication(world, http);
        Lobbies = new LobbyService(http, Authentication);
        Relay = new RelayService(http, Authentication);
    }

    public CloudSettings Settings { get; }

    /// <summary>Uninitialized until <see cref="InitializeAsync"/> has reached the services once.</summary>
    public ServicesInitializationState State { get; private set; }

    public GameAuthentication Authentication { get; }

    public LobbyService Lobbies { get; }

    public RelayService Relay { get; }

    /// <summary>The current World's game services (on first use: at its <see cref="CloudServices"/> address).</summary>
    public static GameServices Current => Of(World.Current);

    public static GameServices Of(World world) => world.GetService(w => new GameServices(w, CloudServices.Of(w).Settings));

    /// <summary>Points a World's game services at <paramref name="settings"/>; call before anything uses <see cref="Current"/>.</summary>
    public static GameServices Configure(World world, CloudSettings settings)
    {
        var services = new GameServices(world, settings);
        world.SetService(services);
        return services;
    }

    /// <summary>
    /// Checks that the services answer and marks them initialised; a failure (a <see cref="CloudException"/>,
    /// usually a network failure) leaves them uninitialised, and it may be tried again.
    /// </summary>
    public async Task InitializeAsync()
    {
        if (State == ServicesInitializationState.Initialized)
        {
            return;
        }

        State = ServicesInitializationState.Initializing;
        try
        {
            await http.SendAsync(HttpMethod.Get, "v1/health", null, null);
            State = ServicesInitializationState.Initialized;
        }
        catch
        {
            State = ServicesInitializationState.Uninitialized;
            throw;
        }
    }

    public void Dispose() => http.Dispose();
}
