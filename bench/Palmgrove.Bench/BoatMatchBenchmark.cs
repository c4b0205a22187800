/*
 * Times a World holding only the sea, then the host's side of a two-device boat match, and prints
 * the figures. Run joins a host and a client World through one in-memory network and steps them in
 * turn until the match has filled. It then presses both ready buttons, lets the countdown run out
 * and only after that times frames. A match that does not fill or release its boats ends the run
 * with exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using Palmgrove.Content;
using Palmgrove.Content.Races.Boats;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Races.Boats;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// The boat level's frame cost: the sea of the level's mesh size moving its vertices alone in a World, then a
/// headless six-boat match (two players over the in-memory network and four bots) released and sailing.
/// </summary>
internal static class BoatMatchBenchmark
{
    const float Frame = 1f / 60f;
    const int DefaultFrames = 3_000;
    const int SeaFrames = 2_000;
    /// <summary>
    /// 7,200 frames, two minutes of game time at 60 frames a second, after which waiting for the
    /// match to fill is given up.
    /// </summary>
    const int MaxFillFrames = 60 * 120;

    public static int Run(IReadOnlyList<string> args)
    {
        var frames = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultFrames;
        // A grid has one more vertex than cells along each side, so 2 by 2 cells would give 9
        // vertices.
        Line($"sea_vertices: {(BoatLevelScene.SeaCells + 1) * (BoatLevelScene.SeaCells + 1)} count");
        Line($"sea_update_ms: {SeaUpdateMs():0.000} ms");

        var network = new InMemoryNetwork(seed: 5);
        using var host = Device("host", 21, network);
        using var client = Device("client", 22, network);
        using (host.Enter())
        {
            NetworkManager.For(host).StartHost();
        }
        using (client.Enter())
        {
            NetworkManager.For(client).StartClient();
        }
        var filled = false;
        for (var i = 0; i < MaxFillFrames && !filled; i++)
        {
            StepBoth(host, client);
            // Own gives null until a device is connected and its boat has spawned; the pattern is
            // then false and the wait goes on.
            filled = Count<BoatBotController>(host) == 4 && Own(host) is { readyButton.activeSelf: true } && Own(client) is { readyButton.activeSelf: true };
        }
        if (!filled)
        {
            Console.Error.WriteLine($"the match did not fill: {Count<BoatBotController>(host)} bots on the host");
            return 1;
        }
        foreach (var device in new[] { host, client })
        {
            using (device.Enter())
            {
                Own(device)!.PressReadyButton();
            }
        }
        // 360 frames, six seconds of game time, for the countdown to release the boats.
        for (var i = 0; i < 60 * 6; i++)
        {
            StepBoth(host, client);
        }
        if (!Own(host)!.canMove.Value || !Own(client)!.canMove.Value)
        {
            Console.Error.WriteLine("the countdown did not release the boats");
            return 1;
        }

        // The clock runs only during the host's step; the client still steps every frame,
        // unmeasured, to keep its side of the match going.
        var hostClock = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            hostClock.Start();
            host.Step(Frame);
            hostClock.Stop();
            client.Step(Frame);
        }
        var hostMs = hostClock.Elapsed.TotalMilliseconds / frames;
        Line($"boats: {Count<BoatFloatUpDownSync>(host) + Count<BoatBotController>(host)} count");
        Line($"host_fps: {1000 / hostMs:0} frames/s");
        Line($"host_frame_ms: {hostMs:0.000} ms");
        return 0;
    }

    static double SeaUpdateMs()
    {
        using var world = new World(new WorldOptions { Name = "sea", FileLog = false });
        using (world.Enter())
        {
            BoatLevel.Sea(BoatLevelScene.SeaSize, BoatLevelScene.SeaCells);
        }
        // One second of game time goes by unmeasured, so the average leaves out the first frames.
        world.StepFrames(60, Frame);
        var clock = Stopwatch.StartNew();
        world.StepFrames(SeaFrames, Frame);
        return clock.Elapsed.TotalMilliseconds / SeaFrames;
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until here, so decimals have a point
    /// whatever the machine's culture.
    /// </summary>
    static void Line(FormattableString text) => Console.WriteLine(text.ToString(CultureInfo.InvariantCulture));

    static World Device(string name, int seed, InMemoryNetwork network)
    {
        var world = new World(new WorldOptions { Name = name, Seed = seed, Scenes = GameScenes.Build(), FileLog = false });
        using (world.Enter())
        {
            world.Scenes.Load(BoatLevelScene.Name);
            NetworkManager.For(world).NetworkTransport = network.CreateTransport();
        }
        return world;
    }

    static void StepBoth(World host, World client)
    {
        host.Step(Frame);
        client.Step(Frame);
    }

    static int Count<T>(World world) where T : class => world.Objects.AllObjects.Count(o => o.GetComponent<T>() is not null);

    /// <summary>
    /// The spawned boat whose owner id is this device's client id, or null while there is none.
    /// </summary>
    static BoatFloatUpDownSync? Own(World world)
    {
        var net = NetworkManager.For(world);
        return world.Objects.AllObjects.Select(o => o.GetComponent<BoatFloatUpDownSync>())
            .OfType<BoatFloatUpDownSync>()
            .FirstOrDefault(b => b.IsSpawned && b.OwnerClientId == net.LocalClientId && net.IsConnectedClient);
    }
}
