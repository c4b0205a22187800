using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop;

/// <summary>The frame loop without a window: the game clock advances 1/60 s a frame, as fast as the machine runs.</summary>
internal static class HeadlessLoop
{
    const float FrameSeconds = 1f / 60f;

    public static int Run(World world, DesktopOptions options, CancellationToken stop)
    {
        for (var frame = 0; options.Frames is not { } limit || frame < limit; frame++)
        {
            if (world.QuitRequested || stop.IsCancellationRequested)
            {
                break;
            }
            world.Step(FrameSeconds);
        }
        return 0;
    }
}
