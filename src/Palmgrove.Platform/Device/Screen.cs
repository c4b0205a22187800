/*
 * Reads the current World's DeviceState on each call, so a changed size or World shows at once.
 */
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Device;

/// <summary>The current World's screen, in pixels.</summary>
public static class Screen
{
    public static int width => World.Current.Device.ScreenWidth;

    public static int height => World.Current.Device.ScreenHeight;

    public static float dpi => World.Current.Device.Dpi;
}
