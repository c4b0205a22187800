using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Device;

/// <summary>Phone hardware stand-ins.</summary>
public static class Handheld
{
    /// <summary>A desktop has no motor: the vibration is counted and logged.</summary>
    public static void Vibrate()
    {
        var world = World.Current;
        world.Device.Vibrations++;
        world.Log.Write(LogLevel.Info, "Vibrate");
    }
}
