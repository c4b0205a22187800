using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Navigation;

namespace Palmgrove.Bench;

/// <summary>
/// Baking a navigation mesh for a 60 x 60 m yard (a floor, rows of walls with gaps, crates, steps and a ramp to a
/// terrace) and answering path queries between seeded random points on it, as walking bots ask them.
/// </summary>
internal static class NavigationBenchmark
{
    const int Queries = 50_000;
    const int Bakes = 5;

    public static int Run(IReadOnlyList<string> args)
    {
        var sources = Yard();
        var settings = new NavMeshBuildSettings();
        NavMeshData mesh = NavMeshBuilder.Bake(sources, settings);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Bakes; i++)
        {
            mesh = NavMeshBuilder.Bake(sources, settings);
        }
        var bakeMs = clock.Elapsed.TotalMilliseconds / Bakes;
        var random = new RandomSource(5);
        var points = Enumerable.Range(0, 1024).Select(_ => new Vector3(random.Range(-29f, 29f), 0f, random.Range(-29f, 29f))).ToArray();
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

    static List<NavMeshBuildSource> Yard()
    {
        var s = new List<NavMeshBuildSource> { NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(60, 1, 60)) };
        for (var row = -2; row <= 2; row++)
        {
            for (var seg = -3; seg <= 3; seg++)
            {
                if ((seg + row) % 3 != 0)
                {
                    s.Add(NavMeshBuildSource.Box(new Vector3(seg * 8, 1.5f, row * 10), Quaternion.Identity, new Vector3(6, 3, 0.6f)));
                }
            }
        }
        for (var i = 0; i < 12; i++)
        {
            s.Add(NavMeshBuildSource.Box(new Vector3(-26 + (i * 4.5f), 0.5f, 25 - (i % 3)), Quaternion.Identity, new Vector3(1.5f, 1, 1.5f)));
        }
        for (var i = 0; i < 5; i++)
        {
            s.Add(NavMeshBuildSource.Box(new Vector3(20 + (i * 0.8f), 0.15f * (i + 1), -25), Quaternion.Identity, new Vector3(0.8f, 0.3f * (i + 1), 4)));
        }
        s.Add(NavMeshBuildSource.Box(new Vector3(-20, 1.5f, -25), Quaternion.Identity, new Vector3(10, 3, 8)));
        s.Add(NavMeshBuildSource.Box(new Vector3(-12.2f, 1.35f, -25), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), new Vector3(6.5f, 0.2f, 3)));
        return s;
    }
}
