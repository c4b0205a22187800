using System.Diagnostics;
using System.Globalization;
using Palmgrove.Game.Widgets.Effects;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// One fill of the fog's noise texture at its default size (32 × 16 × 32 voxels), as a press of the space key does
/// it within one frame: the noise on the CPU, then the copy into the texture. Prints the mean of many fills.
/// </summary>
internal static class NoiseBenchmark
{
    const int Fills = 200;

    public static int Run(IReadOnlyList<string> args)
    {
        using var world = new World(new WorldOptions { Name = "bench", Seed = 7, FileLog = false });
        using (world.Enter())
        {
            var maker = new GameObject("Fog Noise").AddComponent<NoiseMaker>();
            maker.fogMat = new Material("Fog");
            for (var i = 0; i < 10; i++)
            {
                maker.Fill();
            }
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Fills; i++)
            {
                maker.seed = i;
                maker.Fill();
            }
            var ms = clock.Elapsed.TotalMilliseconds / Fills;
            var texture = NoiseMaker.tex3D!;
            Console.WriteLine($"noise_voxels: {texture.width * texture.height * texture.depth} voxels");
            Console.WriteLine("noise_ms: " + ms.ToString("F3", CultureInfo.InvariantCulture) + " ms");
        }
        Directory.Delete(world.DataPath, true);
        return 0;
    }
}
