using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Services;

/// <summary>
/// Fetches pictures shown by address (club scarves and the like) as textures. Only addresses of the game's own
/// file store are fetched; size and time are capped; PNG and JPEG are decoded safely. The texture is made on
/// the World's main thread, and the texture it replaces is released when the new one is in place.
/// </summary>
public sealed class PictureDownloader
{
    public const long MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 2048;

    readonly World world;

    PictureDownloader(World world) => this.world = world;

    public static PictureDownloader Current => Of(World.Current);

    public static PictureDownloader Of(World world) => world.GetService(static w => new PictureDownloader(w));

    /// <summary>How long one download may take.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The picture at <paramref name="address"/> as a new texture, or null (with one log line) when the address is
    /// refused or the download or decoding fails; in that case <paramref name="replaces"/> is kept.
    /// </summary>
    public async Task<Texture2D?> DownloadAsync(string? address, Texture2D? replaces = null)
    {
        var storage = CloudServices.Of(world).Storage;
        if (string.IsNullOrWhiteSpace(address) || !storage.IsStoreAddress(address))
        {
            world.Log.Write(LogLevel.Warning, $"Picture address refused (only the game's file store is used): '{Shorten(address)}'");
            return null;
        }
        byte[] bytes;
        try
        {
            using var timeout = new CancellationTokenSource(Timeout);
            bytes = await storage.DownloadAsync(address, MaxBytes, timeout.Token);
        }
        catch (Exception ex) when (ex is CloudException or OperationCanceledException)
        {
            await OnMainThread();
            world.Log.Write(LogLevel.Warning, $"Picture download failed for {Shorten(address)}: {ex.Message}");
            return null;
        }
        await OnMainThread();
        if (world.IsDisposed)
        {
            return null;
        }
        using (world.Enter())
        {
            var texture = new Texture2D(1, 1);
            if (!texture.LoadImage(bytes, MaxSide, MaxSide, out var error))
            {
                EngineObject.Destroy(texture);
                world.Log.Write(LogLevel.Warning, $"Picture at {Shorten(address)} can't be shown: {error}");
                return null;
            }
            if (replaces.IsAlive() && !ReferenceEquals(replaces, texture))
            {
                EngineObject.Destroy(replaces);
            }
            return texture;
        }
    }

    // Network replies may complete on a pool thread; textures are made on the World's own thread.
    Task OnMainThread()
    {
        if (SynchronizationContext.Current == world.Tasks)
        {
            return Task.CompletedTask;
        }
        var hop = new TaskCompletionSource();
        world.Tasks.Post(static s => ((TaskCompletionSource)s!).SetResult(), hop);
        return hop.Task;
    }

    // Log lines name the address without its query, where an access token could ride along.
    static string Shorten(string? address)
    {
        var text = address ?? "";
        var query = text.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0)
        {
            text = text[..query];
        }
        return text.Length <= 120 ? text : text[..120] + "…";
    }
}
