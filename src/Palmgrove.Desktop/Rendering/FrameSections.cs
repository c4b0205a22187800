using System.Diagnostics;
using System.Globalization;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// Where the window's frames go, for the statistics (F3): milliseconds spent stepping the game, drawing the
/// cameras' views, painting the interface and presenting the frame (swap, the GPU finishing and the 60 a
/// second cap), and how much the scene drew; each a mean over about a second of frames.
/// </summary>
internal sealed class FrameSections
{
    public const int Update = 0;
    public const int Scene = 1;
    public const int Interface = 2;
    public const int Present = 3;
    const int Count = 4;

    readonly double[] sums = new double[Count];
    readonly double[] means = new double[Count];
    long sectionStart;
    long frameTicks;
    int frames;
    long draws;
    long culled;
    long triangles;
    double meanDraws;
    double meanCulled;
    double meanTriangles;

    /// <summary>Starts timing a section.</summary>
    public void Begin() => sectionStart = Stopwatch.GetTimestamp();

    /// <summary>Ends the section begun last and adds its time to <paramref name="section"/>.</summary>
    public void End(int section) => Add(section, Stopwatch.GetElapsedTime(sectionStart).TotalMilliseconds);

    public void Add(int section, double milliseconds)
    {
        sums[section] += milliseconds;
        if (section != Update)
        {
            Drawing += milliseconds;
        }
    }

    /// <summary>Milliseconds of drawing (scene, interface, present) added so far, for taking them out of the step's time.</summary>
    public double Drawing { get; private set; }

    /// <summary>What the scene drew this frame.</summary>
    public void Drew(int drawn, int culledDraws, long drawnTriangles)
    {
        draws += drawn;
        culled += culledDraws;
        triangles += drawnTriangles;
    }

    /// <summary>Closes a frame of <paramref name="realSeconds"/>; the means move once a second.</summary>
    public void EndFrame(double realSeconds)
    {
        frames++;
        frameTicks += (long)(realSeconds * TimeSpan.TicksPerSecond);
        if (frameTicks < TimeSpan.TicksPerSecond)
        {
            return;
        }
        for (var i = 0; i < Count; i++)
        {
            means[i] = sums[i] / frames;
            sums[i] = 0;
        }
        meanDraws = (double)draws / frames;
        meanCulled = (double)culled / frames;
        meanTriangles = (double)triangles / frames;
        draws = culled = triangles = 0;
        frames = 0;
        frameTicks = 0;
    }

    /// <summary>The statistics lines.</summary>
    public IEnumerable<string> Lines()
    {
        yield return string.Create(CultureInfo.InvariantCulture,
            $"update {means[Update]:F1} ms   scene {means[Scene]:F1} ms   interface {means[Interface]:F1} ms   present {means[Present]:F1} ms");
        yield return string.Create(CultureInfo.InvariantCulture,
            $"{meanDraws:F0} draws   {meanCulled:F0} culled   {meanTriangles / 1000:F1}k triangles");
    }
}
