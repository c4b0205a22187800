/*
 * Puts a host and a client World on one in-memory network and steps them in turn on a single
 * thread, so each one's cost can be read apart. Run moves through fixed phases: join, fill the
 * field, press ready, wait out the countdown, warm up, measure. A phase whose condition is not met
 * in time prints the reason to the error stream and returns 1, so figures appear only for a match
 * that is really racing. Bots and Own rescan a World's objects on every call and decide when a
 * phase is over. DrawPreparation comes last and works on the scene as the race left it.
 */
using System.Diagnostics;
using System.Globalization;
using Palmgrove.Content;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// A headless six-racer quad match on the circuit: a host World and one client World over the in-memory
/// network, two players and four bots, released and racing. Times each World's frames separately.
/// </summary>
internal static class QuadMatchBenchmark
{
    /// <summary>
    /// Simulated seconds per step, whatever the real time taken, so frame counts are also
    /// durations: 3,000 measured frames are 50 s of racing and 600 warm-up frames are 10 s.
    /// </summary>
    const float Frame = 1f / 60f;
    const int DefaultFrames = 3_000;
    const int WarmupFrames = 600;
    const int MaxFillFrames = 60 * 120;

    public static int Run(IReadOnlyList<string> args)
    {
        // The argument changes only the measured frames, not the warm-up; text that is not a whole
        // number throws here, before any World is built.
        var frames = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultFrames;
        var network = new InMemoryNetwork(seed: 3);
        using var host = Device("host", 11, network);
        using var client = Device("client", 12, network);
        using (host.Enter())
        {
            if (!NetworkManager.For(host).StartHost())
            {
                Console.Error.WriteLine("the host did not start");
                return 1;
            }
        }
        using (client.Enter())
        {
            if (!NetworkManager.For(client).StartClient())
            {
                Console.Error.WriteLine("the client did not start");
                return 1;
            }
        }

        // Both quads on their start points, four bots added, the ready button offered everywhere.
        var filled = false;
        for (var i = 0; i < MaxFillFrames && !filled; i++)
        {
            StepBoth(host, client);
            // Both Worlds must agree before the match counts as filled. The property pattern is
            // also false for null, so a quad that has not spawned yet simply keeps the loop going.
            filled = Bots(host).Count == 4 && Bots(client).Count == 4
                && Own(host) is { readyButton.activeSelf: true } && Own(client) is { readyButton.activeSelf: true };
        }
        if (!filled)
        {
            Console.Error.WriteLine($"the match did not fill: {Bots(host).Count} bots on the host, {Bots(client).Count} on the client");
            return 1;
        }
        foreach (var device in new[] { host, client })
        {
            using (device.Enter())
            {
                // Own cannot be null here: the fill loop has just seen both quads, and no World
                // has been stepped since.
                Own(device)!.PressReadyButton();
            }
        }
        var released = false;
        // At most 360 frames, 6 simulated seconds, for both devices to see their own quad
        // released.
        for (var i = 0; i < 60 * 6 && !released; i++)
        {
            StepBoth(host, client);
            released = Own(host)!.canMove.Value && Own(client)!.canMove.Value;
        }
        if (!released)
        {
            Console.Error.WriteLine("the countdown did not release the quads");
            return 1;
        }

        for (var i = 0; i < WarmupFrames; i++)
        {
            StepBoth(host, client);
        }

        var clientTransport = (InMemoryTransport)NetworkManager.For(client).NetworkTransport!;
        // The transport's count keeps running from the connection on, so the traffic of the fill
        // and warm-up is noted here and subtracted when the rate is printed.
        var clientRxBefore = clientTransport.ReceivedBytes;
        var hostClock = new Stopwatch();
        var clientClock = new Stopwatch();
        long hostBytes = 0, clientBytes = 0;
        // Looked up once, which keeps the object scan and its list out of the measured loop.
        var bots = Bots(host);
        var lastIndex = bots.Select(b => b.currentWaypointIndex).ToArray();
        var passed = 0;
        for (var i = 0; i < frames; i++)
        {
            // This counter covers the current thread only, so allocations made on other threads
            // are not in the figures. The reading between the two steps ends the host's share and
            // starts the client's.
            var before = GC.GetAllocatedBytesForCurrentThread();
            hostClock.Start();
            host.Step(Frame);
            hostClock.Stop();
            var between = GC.GetAllocatedBytesForCurrentThread();
            clientClock.Start();
            client.Step(Frame);
            clientClock.Stop();
            clientBytes += GC.GetAllocatedBytesForCurrentThread() - between;
            hostBytes += between - before;
            for (var b = 0; b < bots.Count; b++)
            {
                // Counts changes of index seen on the host, at most one per bot and frame, so a
                // bot that moved on two waypoints within one step would add 1.
                if (bots[b].currentWaypointIndex != lastIndex[b])
                {
                    lastIndex[b] = bots[b].currentWaypointIndex;
                    passed++;
                }
            }
        }

        // A mean over all measured frames; the frame rate is its reciprocal, so 2 ms a frame
        // prints as 500 frames/s.
        var hostMs = hostClock.Elapsed.TotalMilliseconds / frames;
        var clientMs = clientClock.Elapsed.TotalMilliseconds / frames;
        Line($"racers: {2 + bots.Count} count");
        Line($"frames: {frames} count");
        Line($"host_fps: {1000 / hostMs:0} frames/s");
        Line($"host_frame_ms: {hostMs:0.000} ms");
        Line($"client_fps: {1000 / clientMs:0} frames/s");
        Line($"client_frame_ms: {clientMs:0.000} ms");
        // Payload the client took in from the host, per simulated second (the in-memory network carries no headers).
        Line($"client_rx_bytes_per_s: {(clientTransport.ReceivedBytes - clientRxBefore) / (frames * (double)Frame):0} B/s");
        Line($"host_alloc_per_frame: {(double)hostBytes / frames:0} bytes");
        Line($"client_alloc_per_frame: {(double)clientBytes / frames:0} bytes");
        // Bots that stood still would make the frames cheap for the wrong reason.
        Line($"bot_waypoints_passed: {passed} count");
        DrawPreparation(host);
        return 0;
    }

    // The processor's share of a drawn frame before any GL call: the meshes of every renderer gathered, those
    // outside the host player's chase camera left out and small round ones swapped for coarser copies, as the
    // desktop does for each camera.
    static void DrawPreparation(World host)
    {
        const int Rounds = 2_000;
        using var scope = host.Enter();
        var camera = Own(host)!.playerCamera!.GetComponent<Camera>()!;
        List<MeshDraw> all = new(), visible = new();
        // This first call is left out of the timing, which keeps its one-time costs out of the
        // averages, and it supplies the culled count printed below. The World is not stepped
        // between rounds, so they all work on the same scene.
        var culled = SceneDraws.Collect(host, camera, all, visible);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Rounds; i++)
        {
            SceneDraws.Collect(host, camera, all, visible);
        }
        clock.Stop();
        Line($"draw_prep_us: {clock.Elapsed.TotalMicroseconds / Rounds:0.0} us");
        Line($"draw_prep_alloc: {(double)(GC.GetAllocatedBytesForCurrentThread() - before) / Rounds:0} bytes");
        Line($"meshes_drawn: {visible.Count} count");
        Line($"meshes_culled: {culled} count");
        // Three entries in the triangles array make one triangle: 36 entries count as 12.
        Line($"triangles_drawn: {visible.Sum(d => d.Mesh.triangles.Length / 3)} count");
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so decimals get
    /// a point on any computer.
    /// </summary>
    static void Line(FormattableString text) => Console.WriteLine(text.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The transport has to be in place before Run calls StartHost or StartClient. The caller owns
    /// the World and disposes it.
    /// </summary>
    static World Device(string name, int seed, InMemoryNetwork network)
    {
        var world = new World(new WorldOptions { Name = name, Seed = seed, Scenes = GameScenes.Build(), FileLog = false });
        using (world.Enter())
        {
            world.Scenes.Load(QuadCircuitScene.Name);
            NetworkManager.For(world).NetworkTransport = network.CreateTransport();
        }
        return world;
    }

    static void StepBoth(World host, World client)
    {
        host.Step(Frame);
        client.Step(Frame);
    }

    static List<BotQuadController> Bots(World world) =>
        world.Objects.AllObjects.Select(o => o.GetComponent<BotQuadController>()).OfType<BotQuadController>().ToList();

    /// <summary>
    /// Gives null until this device is connected and its quad has spawned. Comparing owner ids
    /// tells the device's own quad from the other player's.
    /// </summary>
    static QuadBikeController? Own(World world)
    {
        var net = NetworkManager.For(world);
        return world.Objects.AllObjects.Select(o => o.GetComponent<QuadBikeController>())
            .OfType<QuadBikeController>()
            .FirstOrDefault(q => q.IsSpawned && q.OwnerClientId == net.LocalClientId && net.IsConnectedClient);
    }
}
