namespace Palmgrove.Platform.Device;

/// <summary>
/// What a World knows of its device: screen size, internet reachability (a setting tests flip),
/// addresses opened, vibrations, and the application version.
/// </summary>
public sealed class DeviceState
{
    readonly List<string> openedUrls = new();

    internal DeviceState(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float Dpi { get; set; } = 96f;

    /// <summary>Where pictures saved to the gallery go: the desktop's pictures folder, or memory when the device has none.</summary>
    public IPictureGallery Gallery { get; set; } = new MemoryPictureGallery();

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The game's version as the version gate compares it.</summary>
    public string Version { get; set; } = "1.0";

    /// <summary>The host's way to show an address (the desktop opens the browser); null records it only.</summary>
    public Action<string>? UrlOpener { get; set; }

    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public int Vibrations { get; internal set; }

    public int TargetFrameRate { get; set; } = 60;

    internal void RecordOpened(string url)
    {
        openedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }
}
