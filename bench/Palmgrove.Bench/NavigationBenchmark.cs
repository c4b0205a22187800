using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Content.Levels;
using Palmgrove.Platform.Navigation;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// Baking the navigation mesh of the third-person level's yard (its ground, walls with gaps, crates, pillars, the
/// stepped stage and the closed pen, collected from the built level as the level bakes them) and answering path
/// queries between seeded random points on it, as walking bots ask them.
/// </summary>
internal static class NavigationBenchmark
{
    const int Queries = 50_000;
    const int Bakes = 5;

    public static int Run(IReadOnlyList<string> args)
    {
        var sources = YardSources();
        var settings = VavavuvYard.NavigationSettings;
        NavMeshData mesh = NavMeshBuilder.Bake(sources, settings);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Bakes; i++)
        {
            mesh = NavMeshBuilder.Bake(sources, settings);
        }
        var bakeMs = clock.Elapsed.TotalMilliseconds / Bakes;
        var random = new RandomSource(5);
        var edge = VavavuvYard.HalfSide - 1f;
        var points = Enumerable.Range(0, 1024).Select(_ => new Vector3(random.Range(-edge, edge), 0f, random.Range(-edge, edge))).ToArray();
        var path = new NavMeshPath();
        for (var i = 0; i < 1000; i++)
        {
            mesh.CalculatePath(points[i % points.Length], points[(i * 7 + 3) % points.Length], path);
        }
        var partial = 0;
        var corners = 0L;
        clock.Restart();
        for (var i = 0; i < Queries; i++)
        {
            mesh.CalculatePath(points[i % points.Length], points[(i * 7 + 3) % points.Length], path);
            partial += path.status == NavMeshPathStatus.PathPartial ? 1 : 0;
            corners += path.cornerCount;
        }
        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bake_ms: {bakeMs:F1} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"path_queries_per_s: {Queries / seconds:F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"polygons: {mesh.polygonCount}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mean_corners: {corners / (double)Queries:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"partial_paths: {partial}"));
        return 0;
    }

    // The level's own solid colliders, built in a World of their own as the level builds them.
    static List<NavMeshBuildSource> YardSources()
    {
        var world = new World(new WorldOptions { Name = "yard", FileLog = false });
        try
        {
            using (world.Enter())
            {
                VavavuvYard.Build(world);
                var sources = NavMeshBuilder.CollectSources(world);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sources: {sources.Count}"));
                return sources;
            }
        }
        finally
        {
            world.Dispose();
            Directory.Delete(world.DataPath, true);
        }
    }
}
