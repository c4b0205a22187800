namespace Palmgrove.Platform.Diagnostics;

/// <summary>Rolling frame figures of a World: frames per second and mean frame time over the last second.</summary>
public sealed class FrameStatistics
{
    double windowSeconds;
    int windowFrames;

    public float FramesPerSecond { get; private set; }
    public float MeanFrameMilliseconds { get; private set; }
    public int LiveObjects { get; private set; }

    internal void EndFrame(float realDelta, int liveObjects)
    {
        LiveObjects = liveObjects;
        windowSeconds += realDelta;
        windowFrames++;
        if (windowSeconds >= 1.0)
        {
            FramesPerSecond = (float)(windowFrames / windowSeconds);
            MeanFrameMilliseconds = (float)(windowSeconds * 1000 / windowFrames);
            windowSeconds = 0;
            windowFrames = 0;
        }
    }
}
