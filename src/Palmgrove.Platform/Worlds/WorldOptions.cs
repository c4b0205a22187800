using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Platform.Worlds;

/// <summary>How a World is made.</summary>
public sealed class WorldOptions
{
    /// <summary>Shown in log lines of this World; useful when several run in one process.</summary>
    public string Name { get; init; } = "device";

    /// <summary>The data folder; a fresh temporary folder when null.</summary>
    public string? DataPath { get; init; }

    /// <summary>Seed of the World's random source; a seed from the system's entropy when null.</summary>
    public int? Seed { get; init; }

    /// <summary>The scenes this World can load by name.</summary>
    public SceneCatalog? Scenes { get; init; }

    /// <summary>Echo log lines to the console (the desktop game does; tests don't).</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>Write log lines to <c>DATA/logs/palmgrove.log</c>.</summary>
    public bool FileLog { get; init; } = true;

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>The calendar clock (UTC and local); tests set it by hand.</summary>
    public WallClock? WallClock { get; init; }
}
