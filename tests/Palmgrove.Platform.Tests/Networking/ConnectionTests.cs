/*
 * Checks how devices join and leave a session: client ids and counts, player objects, refusals and
 * shutdown. Each test builds a NetSession, and Net(device) reads that device's own networking
 * state, so the views of host and clients can be compared. Effects cross between devices as the
 * session is stepped, so Settle or StepUntil stands between an action and the checks on its remote
 * results. Starting or shutting down by hand goes through As, which names the device that acts.
 */
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Networking.NetSession;

namespace Palmgrove.Platform.Tests.Networking;

public sealed class ConnectionTests
{
    [Fact]
    public void ClientCountIsTheSameOnEveryDeviceAsClientsComeAndGo()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        // The host counts as a connected client, with id 0, before anyone else joins.
        Assert.Equal(1, Net(host).ConnectedClientsCount);
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        foreach (var d in new[] { host, a, b })
        {
            Assert.Equal(new ulong[] { 0, 1, 2 }, Net(d).ConnectedClientsIds);
        }
        Assert.Equal(1ul, Net(a).LocalClientId);
        Assert.Equal(2ul, Net(b).LocalClientId);

        var left = new List<ulong>();
        Net(host).OnClientDisconnectCallback += left.Add;
        As(a, () => Net(a).Shutdown());
        // Waits for both remaining devices, since the news need not reach them in the same step.
        s.StepUntil(() => Net(host).ConnectedClientsCount == 2 && Net(b).ConnectedClientsCount == 2, "the leaver gone everywhere");
        Assert.Equal([1ul], left);
        // Ids are not renumbered when a client leaves: b keeps 2 and the list has a gap at 1.
        Assert.Equal(new ulong[] { 0, 2 }, Net(b).ConnectedClientsIds);
        Assert.False(Net(a).IsListening);
    }

    [Fact]
    public void EveryDeviceSeesEveryPlayerObjectAndOnlyItsOwnIsLocal()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        // Pairs each device with its own client id. The inner loop then checks three players on
        // each of three devices, and IsLocalPlayer and IsOwner must be true just where the two ids
        // match.
        foreach (var (device, self) in new[] { (host, 0ul), (a, 1ul), (b, 2ul) })
        {
            foreach (var id in new ulong[] { 0, 1, 2 })
            {
                var player = Net(device).ConnectedClients[id].PlayerObject;
                Assert.NotNull(player);
                Assert.Equal(id, player!.OwnerClientId);
                Assert.True(player.IsPlayerObject);
                Assert.Equal(id == self, player.IsLocalPlayer);
                Assert.Equal(id == self, player.GetComponent<Probe>()!.IsOwner);
            }
            Assert.Same(Net(device).ConnectedClients[self].PlayerObject, Net(device).GetLocalPlayerObject());
        }
        // The same object id on every device.
        var idOfA = Net(host).ConnectedClients[1].PlayerObject!.NetworkObjectId;
        Assert.Equal(idOfA, Net(b).ConnectedClients[1].PlayerObject!.NetworkObjectId);
    }

    [Fact]
    public void AClientLeavingDespawnsItsObjectsOnTheOtherDevices()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        var idOfA = Net(host).ConnectedClients[1].PlayerObject!.NetworkObjectId;
        // Fetched before the client leaves, because the lookup by id returns null after the
        // despawn, while the object's record and its destruction are still to be checked.
        var onB = ProbeOf(b, idOfA)!;

        As(a, () => Net(a).Shutdown());
        s.StepUntil(() => ProbeOf(b, idOfA) is null && ProbeOf(host, idOfA) is null, "the leaver's player despawned");
        // The wait ends as soon as the lookup returns null; one more step leaves time for the
        // object itself to be destroyed before IsAlive is read.
        s.Step();
        Assert.Contains("despawn", onB.Seen);
        Assert.False(onB.gameObject.IsAlive());
        // The leaver's own copies went with its shutdown; the scene object stays, unspawned.
        Assert.Empty(Net(a).SpawnedObjects);
        Assert.True(Board(a).gameObject.IsAlive());
    }

    [Fact]
    public void AClientInAnotherSceneIsRefused()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        var stray = s.AddClient("stray", scene: "Other");
        var disconnected = new List<ulong>();
        // Subscribed before the first step, so a refusal during the wait is caught. The list must
        // end with one entry, which rules out a repeated callback.
        Net(stray).OnClientDisconnectCallback += disconnected.Add;
        s.StepUntil(() => !Net(stray).IsListening, "the stray turned away");
        Assert.Contains("scene", Net(stray).DisconnectReason, StringComparison.Ordinal);
        Assert.Single(disconnected);
        Assert.False(Net(stray).IsConnectedClient);
        Assert.Equal(1, Net(host).ConnectedClientsCount);
        // The one player object is the host's own; the refused client was not given one.
        Assert.Single(Net(host).SpawnedObjects.Values, o => o.IsPlayerObject);
    }

    [Fact]
    public void TheApprovalCheckCanRefuseByConnectionData()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        // Installed before either client starts. The reason is passed with both answers, but it
        // matters just for the refused one, which reads it back as DisconnectReason.
        Net(host).ConnectionApprovalCallback = r => new ConnectionApprovalResponse(r.Payload.SequenceEqual("race"u8.ToArray()), "Wrong game mode.");
        // AddDevice is used here, with StartClient called by hand, so that ConnectionData is in
        // place before the connection request is made.
        var racer = s.AddDevice("racer");
        var boater = s.AddDevice("boater");
        Net(racer).NetworkConfig.ConnectionData = "race"u8.ToArray();
        Net(boater).NetworkConfig.ConnectionData = "boat"u8.ToArray();
        As(racer, () => Net(racer).StartClient());
        As(boater, () => Net(boater).StartClient());
        s.StepUntil(() => Net(racer).IsConnectedClient && !Net(boater).IsListening, "one in, one out");
        Assert.Equal("Wrong game mode.", Net(boater).DisconnectReason);
        Assert.Equal(2, Net(host).ConnectedClientsCount);
    }

    [Fact]
    public void AClientWithNoHostToReachFailsAndSaysSo()
    {
        using var s = new NetSession();
        // No host is added to this session, so the attempt has to end by itself; the wait needs
        // the client to stop listening without any answer.
        var lonely = s.AddClient("lonely");
        s.StepUntil(() => !Net(lonely).IsListening, "the client gave up");
        Assert.Contains("No host", Net(lonely).DisconnectReason, StringComparison.Ordinal);
    }

    [Fact]
    public void HostShutdownDeliversItsLastCallsBeforeClosing()
    {
        // With 0.05 s of latency the call is still on its way when the host shuts down, which is
        // the case under test.
        using var s = new NetSession(link: new InMemoryLinkSettings { Latency = 0.05f });
        var host = s.AddHost();
        var a = s.AddClient("a");
        s.Settle(host, a);
        As(host, () =>
        {
            // Call and shutdown run back to back with no step between them, so the shutdown itself
            // must see that the call goes out.
            Board(host).NotifyClientRpc(9);
            Net(host).Shutdown();
        });
        s.StepUntil(() => !Net(a).IsListening, "the client saw the host go");
        // The client has stopped listening by now, so the entry shows that the call was handled
        // before the connection closed, and that Board(a) outlives it.
        Assert.Contains("notify 9 with score 0", Board(a).Seen);
    }
}
