/*
 * Checks message delivery in two ways: over an in-memory link with delay and loss, where the same
 * session must give the same trace, and over real UDP sockets on the local machine. RunSession
 * plays a fixed script and returns its trace for comparison. The UDP test starts the host first,
 * since the clients need the port it was given, and then uses PumpUntil to wait for conditions
 * instead of counting steps.
 */
using System.Diagnostics;
using Palmgrove.Platform.Networking;
using static Palmgrove.Platform.Tests.Networking.NetSession;

namespace Palmgrove.Platform.Tests.Networking;

public sealed class TransportTests
{
    static IReadOnlyList<string> RunSession()
    {
        // Delay and loss vary from packet to packet, but the fixed seed makes them fall the same
        // way in each run.
        using var s = new NetSession(seed: 5, link: new InMemoryLinkSettings { Latency = 0.03f, Jitter = 0.03f, Loss = 0.2f });
        var host = s.AddHost();
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        for (var i = 0; i < 30; i++)
        {
            As(host, () => Board(host).score.Value = i);
            As(a, () => PlayerOf(a, 1).SubmitServerRpc(i));
            As(b, () => Board(b).PokeServerRpc());
            s.Step();
        }
        // One client leaves while the other stays, so the trace covers a departure as well as
        // steady traffic.
        As(a, () => Net(a).Shutdown());
        s.Step(60);
        return s.Network.Trace.ToArray();
    }

    [Fact]
    public void TheSameSessionGivesTheSameMessageTrace()
    {
        var first = RunSession();
        var second = RunSession();
        // Two empty traces would also be equal, so the run must first show real traffic.
        Assert.True(first.Count > 50, $"{first.Count} packets");
        Assert.Equal(first, second);
    }

    [Fact]
    public void AHostAndTwoClientsExchangeAValueAndACallOverRealUdp()
    {
        using var s = new NetSession();
        var host = s.AddDevice("host");
        // Port 0 lets the system choose a free port; LocalPort tells the clients which one it was.
        var hostUdp = new UdpTransport(new UdpTransportSettings { ListenAddress = "127.0.0.1", Port = 0 }, host.World.Log);
        Net(host).NetworkTransport = hostUdp;
        As(host, () => Assert.True(Net(host).StartHost()));
        var clients = new[] { s.AddDevice("a"), s.AddDevice("b") };
        foreach (var c in clients)
        {
            Net(c).NetworkTransport = new UdpTransport(new UdpTransportSettings { Address = "127.0.0.1", Port = hostUdp.LocalPort }, c.World.Log);
            As(c, () => Assert.True(Net(c).StartClient()));
        }
        try
        {
            // Three are the host and two clients: each client must know of the other as well as be
            // connected itself.
            PumpUntil(s, () => clients.All(c => Net(c).IsConnectedClient && Net(c).ConnectedClientsCount == 3), "both clients connected over UDP");
            As(host, () => Board(host).score.Value = 21);
            As(clients[1], () => Board(clients[1]).PokeServerRpc());
            // The call follows the write in the same tick. Its entry includes the score, so "with
            // score 21" shows that the value was there when the call ran.
            As(host, () => Board(host).NotifyClientRpc(4));
            PumpUntil(s, () => clients.All(c => Board(c).score.Value == 21 && Board(c).Seen.Contains("notify 4 with score 21")) && Board(host).Senders.Contains(Net(clients[1]).LocalClientId),
                "the value, the call to the host and the call to the clients arrived",
                () => string.Join(" | ", clients.Select(c => $"{c.World.Name}: {Net(c).IsConnectedClient} {Board(c).score.Value} [{string.Join(",", Board(c).Seen)}] {string.Join(";", c.Logs.Entries)}"))
                    + $" | host senders [{string.Join(",", Board(host).Senders)}] {string.Join(";", host.Logs.Entries)}");
        }
        finally
        {
            // This also runs after a failed wait, and pumping goes on until the host's socket is
            // closed.
            foreach (var d in clients.Append(host))
            {
                As(d, () => Net(d).Shutdown());
            }
            PumpUntil(s, () => hostUdp.IsShutDown, "the host's socket closed");
        }
    }

    // Real sockets take real time: step the Worlds by the real time that passed (so their network timeouts
    // mean what they say) until the condition holds, for at most 10 seconds.
    static void PumpUntil(NetSession s, Func<bool> condition, string what, Func<string>? state = null)
    {
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        // The condition is tested before the first step, so a state already reached costs no time.
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"Timed out waiting until {what}. {state?.Invoke()}");
            var now = clock.Elapsed;
            s.StepReal((float)(now - last).TotalSeconds);
            last = now;
            Thread.Yield();
        }
    }
}
