using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Device;

/// <summary>The current World's application: data folder, quitting, addresses, reachability, version.</summary>
public static class Application
{
    /// <summary>The device's data folder.</summary>
    public static string persistentDataPath => World.Current.DataPath;

    public static string version => World.Current.Device.Version;

    public static bool isPlaying => true;

    public static string platform => "Desktop";

    public static NetworkReachability internetReachability => World.Current.Device.Reachability;

    public static int targetFrameRate
    {
        get => World.Current.Device.TargetFrameRate;
        set => World.Current.Device.TargetFrameRate = value;
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => World.Current.QuitRequested = true;

    /// <summary>Opens an absolute http or https address in the browser; anything else is refused with an error line.</summary>
    public static bool OpenURL(string? url)
    {
        var world = World.Current;
        if (!IsWebAddress(url))
        {
            world.Log.Write(LogLevel.Error, $"Refused to open '{url}': only absolute http and https addresses are opened.");
            return false;
        }
        world.Device.RecordOpened(url!);
        return true;
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
}
