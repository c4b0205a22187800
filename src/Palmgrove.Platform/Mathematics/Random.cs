/*
 * Forwards each call to the current World's random source, looked up anew every time, so draws
 * advance that source's one sequence.
 */
using System.Numerics;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Mathematics;

/// <summary>The current World's random source (see <see cref="RandomSource"/>).</summary>
public static class Random
{
    static RandomSource Source => World.Current.Random;

    public static float value => Source.Value;

    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);

    /// <summary>
    /// Range(0, 3) gives 0, 1 or 2; Range(5, 5) gives 5 without drawing.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    public static Vector3 insideUnitSphere => Source.InsideUnitSphere();

    public static Vector2 insideUnitCircle => Source.InsideUnitCircle();

    /// <summary>
    /// Restarts the sequence for every user of this source.
    /// </summary>
    public static void InitState(int seed) => Source.Reseed(seed);
}
