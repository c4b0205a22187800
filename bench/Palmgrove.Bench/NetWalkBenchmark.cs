/*
 * Hosts every device of the match in one process: one World and one in-memory transport per
 * device, stepped in turn by a single loop, so the match advances in simulated time, not real
 * time. The lists of Worlds and transports share their indexes, and index 0 is the host. The host
 * spawns a player from the shared template for each connection, and each copy's walker moves only
 * where its device owns it. After a settling period the byte, packet and tick counters are read,
 * and the figures come from their growth over the measured frames. If a device has not joined by
 * then, the run ends with exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// A headless match of one host and nine clients on the in-memory network, every player walking its
/// owner-moved capsule round a circle at walking speed for 60 simulated seconds at 60 frames a second.
/// Prints the bytes each client receives a second (packet payloads; a UDP/IP and LiteNetLib header of
/// about 32 bytes a packet comes on top on a real network) and the host's CPU time per network tick.
/// </summary>
internal static class NetWalkBenchmark
{
    /// <summary>
    /// Counts the host too, so the client averages are taken over nine transports.
    /// </summary>
    const int Devices = 10;
    const float Seconds = 60f;
    const float Frame = 1f / 60f;
    const float WalkSpeed = 4f;
    const int PacketHeaderBytes = 32;

    sealed class CircleWalker : MonoBehaviour
    {
        public float Radius;
        public float Phase;
        public NetworkObject? Net;

        protected override void Update()
        {
            // Each World holds a copy of each player; a copy its World doesn't own must be left to
            // the NetworkTransform, or the two would both write the pose.
            if (Net is null || !Net.IsOwner)
            {
                return;
            }
            // Speed over radius is the angular speed, so Radius must not be zero. At radius 6 a
            // 1/60 s frame adds 4 / 6 / 60, about 0.011 radians, an arc of about 0.067 units.
            Phase += WalkSpeed / Radius * Time.deltaTime;
            var p = new Vector3(MathF.Cos(Phase) * Radius, 1f, MathF.Sin(Phase) * Radius);
            // The derivative of the position by Phase: a unit tangent, so the capsule faces the
            // way it walks and the look direction is never zero.
            var heading = new Vector3(-MathF.Sin(Phase), 0, MathF.Cos(Phase));
            transform.SetPositionAndRotation(p, Quat.LookRotation(heading));
        }
    }

    static readonly GameObjectTemplate Walker = new("Bench Walker", go =>
    {
        var net = go.AddComponent<NetworkObject>();
        var pose = go.AddComponent<NetworkTransform>();
        pose.OwnerAuthoritative = true;
        // The heading stays level, so only the Y angle changes and leaving X and Z out of the
        // traffic loses nothing.
        pose.SyncRotAngleX = false;
        pose.SyncRotAngleZ = false;
        var walker = go.AddComponent<CircleWalker>();
        walker.Net = net;
        walker.Radius = 6f;
    });

    public static int Run(IReadOnlyList<string> args)
    {
        var network = new InMemoryNetwork(seed: 3, new InMemoryLinkSettings { Latency = 0.03f, Jitter = 0.01f });
        var scenes = new SceneCatalog().Add("Field", scene => scene.Network.AddNetworkTemplate(Walker));
        var worlds = new List<World>();
        var transports = new List<InMemoryTransport>();
        for (var i = 0; i < Devices; i++)
        {
            var world = new World(new WorldOptions { Name = i == 0 ? "host" : $"client {i}", Seed = 11 + i, Scenes = scenes, FileLog = false });
            using (world.Enter())
            {
                world.Scenes.Load("Field");
                var transport = network.CreateTransport();
                NetworkManager.For(world).NetworkTransport = transport;
                transports.Add(transport);
                if (i == 0)
                {
                    var manager = NetworkManager.For(world);
                    // Subscribed before StartHost, so a connection reported during the start gets
                    // its player too.
                    manager.OnClientConnectedCallback += id =>
                    {
                        var player = EngineObject.Instantiate(Walker);
                        player.GetComponent<CircleWalker>()!.Phase = id * 0.6f;
                        player.GetComponent<NetworkObject>()!.SpawnAsPlayerObject(id);
                    };
                    manager.StartHost();
                }
                else
                {
                    NetworkManager.For(world).StartClient();
                }
            }
            worlds.Add(world);
        }
        // Everyone joins and settles before the measured minute.
        for (var f = 0; f < 120; f++)
        {
            // 120 steps of 1/60 s are two simulated seconds.
            worlds.ForEach(w => w.Step(Frame));
        }
        var host = NetworkManager.For(worlds[0]);
        // Asks every World, not just the host, so each client must also know of all ten devices.
        if (worlds.Any(w => NetworkManager.For(w).ConnectedClientsCount != Devices))
        {
            Console.Error.WriteLine("net-walk: not every device joined the match.");
            return 1;
        }
        // The counters are running totals; subtracting these values keeps the joining traffic out
        // of the figures.
        var startBytes = transports.Select(t => t.ReceivedBytes).ToArray();
        var startPackets = transports.Select(t => t.ReceivedPackets).ToArray();
        var startTick = host.LocalTick;
        var hostClock = new Stopwatch();
        var frames = (int)(Seconds / Frame);
        for (var f = 0; f < frames; f++)
        {
            // The stopwatch accumulates over the host's steps alone; the clients' work stays
            // outside it.
            hostClock.Start();
            worlds[0].Step(Frame);
            hostClock.Stop();
            for (var i = 1; i < worlds.Count; i++)
            {
                worlds[i].Step(Frame);
            }
        }
        var ticks = host.LocalTick - startTick;
        var rx = Enumerable.Range(1, Devices - 1).Select(i => (transports[i].ReceivedBytes - startBytes[i]) / (double)Seconds).Average();
        var packets = Enumerable.Range(1, Devices - 1).Select(i => (transports[i].ReceivedPackets - startPackets[i]) / (double)Seconds).Average();
        var hostRx = (transports[0].ReceivedBytes - startBytes[0]) / (double)Seconds;
        string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
        Console.WriteLine(F($"players: {Devices} count"));
        Console.WriteLine(F($"tick_rate: {host.NetworkConfig.TickRate} Hz"));
        Console.WriteLine(F($"client_rx_bytes_per_s: {rx:0} B/s"));
        Console.WriteLine(F($"client_rx_packets_per_s: {packets:0.0} packets/s"));
        // Headers are charged per packet: 20 packets/s would add 640 B/s.
        Console.WriteLine(F($"client_rx_with_headers_bytes_per_s: {rx + (packets * PacketHeaderBytes):0} B/s"));
        Console.WriteLine(F($"host_rx_bytes_per_s: {hostRx:0} B/s"));
        // Spreads all the host's frame time over its ticks, including frames without a tick; at 30
        // ticks a second it would be about twice host_frame_ms. The floor of 1 avoids dividing by
        // zero.
        Console.WriteLine(F($"host_tick_ms: {hostClock.Elapsed.TotalMilliseconds / Math.Max(1, ticks):0.000} ms"));
        Console.WriteLine(F($"host_frame_ms: {hostClock.Elapsed.TotalMilliseconds / frames:0.000} ms"));
        foreach (var w in worlds)
        {
            w.Dispose();
            try
            {
                Directory.Delete(w.DataPath, true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }
}
