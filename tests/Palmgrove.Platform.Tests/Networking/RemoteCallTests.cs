/*
 * Checks who may make remote calls, who receives them and in what order they arrive, using the
 * Probe on the shared "Board" and on the players' objects. The host is client 0, and a and b are 1
 * and 2 in the order they join. Calls are made inside As, then the session is stepped for
 * delivery, and the recorded senders and events are compared.
 */
using Palmgrove.Platform.Networking;
using static Palmgrove.Platform.Tests.Networking.NetSession;

namespace Palmgrove.Platform.Tests.Networking;

public sealed class RemoteCallTests
{
    [Fact]
    public void AnOwnerOnlyCallFromAnotherClientIsRefusedAndLoggedOnTheHost()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        // b calls on the object of client 1, which it doesn't own. The refusal is made on the
        // host, so the host's copy and its log are what is checked.
        As(b, () => PlayerOf(b, 1).SubmitServerRpc(13));
        s.Step(10);
        Assert.Equal(0, PlayerOf(host, 1).score.Value);
        Assert.Empty(PlayerOf(host, 1).Senders);
        Assert.Contains(host.Logs.Warnings, e => e.Message.Contains("SubmitServerRpc", StringComparison.Ordinal) && e.Message.Contains("client 2 refused", StringComparison.Ordinal));

        As(a, () => PlayerOf(a, 1).SubmitServerRpc(13));
        s.Step(10);
        Assert.Equal([1ul], PlayerOf(host, 1).Senders);
        // The score set by the host's body comes back to b as an ordinary value change.
        Assert.Equal(13, PlayerOf(b, 1).score.Value);
    }

    [Fact]
    public void TheSenderIsTheConnectionAndACallOnTheHostRunsInline()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        As(b, () => Board(b).PokeServerRpc(new ServerRpcParams { Receive = new ServerRpcReceiveParams { SenderClientId = 1 } }));
        As(a, () => Board(a).PokeServerRpc());
        As(host, () => Board(host).PokeServerRpc());
        // Checked before any step: the host's own call has already run, while those of a and b are
        // still on their way.
        Assert.Equal([0ul], Board(host).Senders);
        s.Step(10);
        // Sorted, so that the test doesn't depend on whether a's or b's call arrives first.
        Assert.Equal([0ul, 1ul, 2ul], Board(host).Senders.Order()); // b claimed to be client 1; the host knows better

        // The host calling an owner-only method of a client's object is refused like anyone else.
        As(host, () => PlayerOf(host, 1).SubmitServerRpc(5));
        Assert.Equal(0, PlayerOf(host, 1).score.Value);
    }

    [Fact]
    public void AClientCallGoesToAllOrToTheListedClientsOnly()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        // Only client 2, b, is listed. The host makes the call, but its own client isn't in the
        // list, so the body doesn't run there either.
        As(host, () => Board(host).NotifyClientRpc(1, new ClientRpcParams { Send = new ClientRpcSendParams { TargetClientIds = [2] } }));
        s.Step(10);
        Assert.DoesNotContain(Board(host).Seen, e => e.StartsWith("notify", StringComparison.Ordinal));
        Assert.DoesNotContain(Board(a).Seen, e => e.StartsWith("notify", StringComparison.Ordinal));
        Assert.Contains("notify 1 with score 0", Board(b).Seen);

        As(host, () => Board(host).NotifyClientRpc(2));
        Assert.Contains("notify 2 with score 0", Board(host).Seen); // the host's own client, at once
        // Without a list the call is for all clients, but a and b get it only once the session is
        // stepped.
        s.Step(10);
        Assert.Contains("notify 2 with score 0", Board(a).Seen);
        Assert.Contains("notify 2 with score 0", Board(b).Seen);

        // A client can't send calls to clients.
        As(a, () => Board(a).NotifyClientRpc(3));
        s.Step(10);
        Assert.DoesNotContain(Board(b).Seen, e => e.StartsWith("notify 3", StringComparison.Ordinal));
    }

    [Fact]
    public void ATicksValueChangesArriveBeforeItsCalls()
    {
        using var s = new NetSession(link: new InMemoryLinkSettings { Latency = 0.03f, Jitter = 0.02f });
        var host = s.AddHost();
        var a = s.AddClient("a");
        s.Settle(host, a);
        // The call is made before the value changes, yet a must see the change first. The host is
        // no use for this check: there the call runs at once, with the score still 0.
        As(host, () =>
        {
            Board(host).NotifyClientRpc(7);
            Board(host).score.Value = 7;
        });
        s.Step(20);
        // Other events, such as "spawn", are filtered out; the order of the remaining two is what
        // counts.
        Assert.Equal(["score 0->7", "notify 7 with score 7"], Board(a).Seen.Where(e => e.StartsWith("score", StringComparison.Ordinal) || e.StartsWith("notify", StringComparison.Ordinal)));
    }
}
