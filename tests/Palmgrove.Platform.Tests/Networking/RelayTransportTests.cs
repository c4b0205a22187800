/*
 * Plays a whole match through the relay service over real sockets: sign in, allocate, share a join
 * code, connect, exchange values and calls in both directions, leave. The devices come from
 * NetSession, but their in-memory transports are replaced by relay ones before the host or a
 * client starts. Because sockets need real time, PumpUntil steps the devices by the clock until a
 * condition holds, instead of by a fixed number of frames.
 */
using System.Diagnostics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Services.Games;
using static Palmgrove.Platform.Tests.Networking.NetSession;

namespace Palmgrove.Platform.Tests.Networking;

public sealed class RelayTransportTests
{
    // Real sockets: step the devices by the real time that passed until the condition holds, for at most 10 s.
    static async Task PumpUntil(NetSession s, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"Timed out waiting until {what}.");
            // Read once per round, so the time spent in stepping and waiting is counted in the
            // next step and not lost.
            var now = clock.Elapsed;
            s.StepReal((float)(now - last).TotalSeconds);
            last = now;
            // Gives the socket work a chance to run between steps.
            await Task.Delay(1);
        }
    }

    static async Task<GameServices> SignedIn(TestCloudServer cloud, TestWorld device)
    {
        // The device has to be connected to the test cloud before its services can sign in.
        cloud.Connect(device.World);
        var games = GameServices.Of(device.World);
        await device.RunAsync(() => games.Authentication.SignInAnonymouslyAsync());
        return games;
    }

    [Fact]
    public async Task AHostAndTwoClientsMeetThroughTheRelayByJoinCodeAndExchangeAValueAndACall()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var s = new NetSession();
        // AddDevice and not AddHost, which would start hosting at once on the in-memory network.
        var host = s.AddDevice("host");
        var hostServices = await SignedIn(cloud, host);
        var allocation = await host.RunAsync(() => hostServices.Relay.CreateAllocationAsync(3));
        var code = await host.RunAsync(() => hostServices.Relay.GetJoinCodeAsync(allocation.AllocationId));
        var hostRelay = RelayTransport.ForHost(allocation, host.World.Log);
        // Takes the place of the transport AddDevice set, and so has to come before StartHost.
        Net(host).NetworkTransport = hostRelay;
        As(host, () => Assert.True(Net(host).StartHost()));

        var clients = new[] { s.AddDevice("a"), s.AddDevice("b") };
        foreach (var c in clients)
        {
            var services = await SignedIn(cloud, c);
            // The join code is all that a client takes over from the host.
            var joined = await c.RunAsync(() => services.Relay.JoinAllocationAsync(code));
            Net(c).NetworkTransport = RelayTransport.ForClient(joined, c.World.Log);
            As(c, () => Assert.True(Net(c).StartClient()));
        }
        try
        {
            // The count of 3 includes the host.
            await PumpUntil(s, () => clients.All(c => Net(c).IsConnectedClient && Net(c).ConnectedClientsCount == 3), "both clients joined through the relay");
            // A tick of 8,000 calls is one packet larger than a relay frame: it travels in pieces.
            As(host, () =>
            {
                Board(host).score.Value = 21;
                Board(host).title.Value = new FixedString32Bytes("relayed");
                for (var i = 0; i < 10000; i++)
                {
                    Board(host).laps.Add(i);
                }
            });
            As(clients[1], () => Board(clients[1]).PokeServerRpc());
            As(host, () =>
            {
                // Only the last of the 8,000 calls carries 4, so seeing it on a client shows that
                // the end of the big packet arrived.
                for (var i = 0; i < 8000; i++)
                {
                    Board(host).NotifyClientRpc(i < 7999 ? -1 : 4);
                }
            });
            // "notify 4 with score 21" also proves that the score was applied before the call ran.
            await PumpUntil(s, () => clients.All(c => Board(c).score.Value == 21 && Board(c).laps.Count == 10000 && Board(c).Seen.Contains("notify 4 with score 21"))
                && Board(host).Senders.Contains(Net(clients[1]).LocalClientId), "the value, the list, the call to the host and the call to the clients arrived");
            Assert.Equal("relayed", Board(clients[0]).title.Value.Value);
            Assert.Equal(9999, Board(clients[0]).laps[9999]);

            // One client leaves while the match goes on; the host and b remain, hence 2.
            As(clients[0], () => Net(clients[0]).Shutdown());
            await PumpUntil(s, () => Net(host).ConnectedClientsCount == 2 && Net(clients[1]).ConnectedClientsCount == 2, "the host and b saw a leave");
        }
        finally
        {
            // Runs after a failed assertion too. Clients stop before the host, and stepping goes
            // on until the host's connection has closed, while the test server is still there: it
            // is disposed only when the method ends.
            foreach (var d in clients.Append(host))
            {
                As(d, () => Net(d).Shutdown());
            }
            await PumpUntil(s, () => hostRelay.IsShutDown, "the host's relay connection closed");
        }
    }
}
