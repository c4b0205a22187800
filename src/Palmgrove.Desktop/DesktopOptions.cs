namespace Palmgrove.Desktop;

/// <summary>How the game was asked to run, from the command line and the PALMGROVE_* environment variables.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Device files, preferences and logs.</summary>
    public required string DataDir { get; init; }

    /// <summary>The hosted services' address; null for the embedded ones.</summary>
    public Uri? Cloud { get; init; }

    /// <summary>The pictures folder that holds the gallery; null for the user's.</summary>
    public string? Pictures { get; init; }

    /// <summary>The start scene; null for the game's first scene.</summary>
    public string? Scene { get; init; }

    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;

    /// <summary>No window: the frame loop runs on the game clock, 1/60 s a frame.</summary>
    public bool Headless { get; init; }

    /// <summary>
    /// In the window, every frame advances the game clock a fixed 1/60 s and the loop goes on to the next at once,
    /// without the 60 frames a second cap, drawing one frame a second of game time and the last: a scripted run of
    /// N frames plays N/60 s of game time as fast as the machine steps it.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Stop after this many frames; null runs until quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The Google account the sign-in screens may use; null offers no Google sign-in.</summary>
    public string? GoogleAccount { get; init; }

    /// <summary>A stretch of the run in which the connection counts as lost (window tests of the no-internet panel); null for none.</summary>
    public NetworkCut? CutNetwork { get; init; }

    /// <summary>The connection counts as there whether the cloud answers or not (window tests that play without one).</summary>
    public bool AssumeConnected { get; init; }

    public bool Help { get; init; }
}
