using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Services;

/// <summary>
/// The hosted services as one device sees them: accounts, the default document database, the file store and the player search,
/// all reached over HTTP at <see cref="CloudSettings.BaseAddress"/>. A host configures it once per World
/// before the game uses it; calls made from the World's frame complete on its main thread.
/// </summary>
public sealed class CloudServices : IDisposable
{
    readonly CloudHttp http;

    CloudServices(World world, CloudSettings settings)
    {
        Settings = settings;
        http = new CloudHttp(settings);
        Auth = new CloudAuth(world, http);
        Database = new CloudDatabase(http, Auth);
        Storage = new FileStorage(http, Auth);
        Players = new PlayerDirectory(http, Auth);
    }

    public CloudSettings Settings { get; }

    public CloudAuth Auth { get; }

    public CloudDatabase Database { get; }

    public FileStorage Storage { get; }

    /// <summary>The player search (by name or by club name).</summary>
    public PlayerDirectory Players { get; }

    /// <summary>The current World's services (made with default settings on first use).</summary>
    public static CloudServices Current => Of(World.Current);

    public static CloudServices Of(World world) => world.GetService(w => new CloudServices(w, new CloudSettings()));

    /// <summary>Points a World at a service; call before anything uses <see cref="Current"/>.</summary>
    public static CloudServices Configure(World world, CloudSettings settings)
    {
        var services = new CloudServices(world, settings);
        world.SetService(services);
        return services;
    }

    public void Dispose() => http.Dispose();
}
