/*
 * Checks the relay from both sides: the HTTP calls that hand out allocations and join codes, and
 * the socket connections that use them. HostAsync allocates for an owner and fetches the join
 * code, a joiner trades that code for a Grant of its own, and RelayPeer connects with the id and
 * key of a Grant. Time limits on places and hosts follow the cloud's manual clock, while frames
 * travel in real time and are awaited with PumpUntil. Where a test needs a connection's id it
 * first waits for the host's notice, because the relay tells it there.
 */
using System.Collections.Concurrent;
using Palmgrove.Cloud.Relay;
using Palmgrove.Cloud.Tests.Games;

namespace Palmgrove.Cloud.Tests.Relay;

public sealed class RelayTests
{
    /// <summary>
    /// HostConnectionData is null in a host's own allocation and filled in a join, where it names
    /// the host joined.
    /// </summary>
    private sealed record Grant(string Id, byte[] IdBytes, byte[] Key, byte[] ConnectionData, int Port, byte[]? HostConnectionData);

    /// <summary>
    /// Fails on any status but 200, so calling it without using the result is itself the check that
    /// a join succeeded.
    /// </summary>
    private static Grant ToGrant(Reply reply)
    {
        Assert.True(reply.Status == 200, $"relay call failed: {reply}");
        var b = reply.Body;
        return new Grant(
            b.GetProperty("allocationId").GetString()!,
            b.GetProperty("allocationIdBytes").GetBytesFromBase64(),
            b.GetProperty("key").GetBytesFromBase64(),
            b.GetProperty("connectionData").GetBytesFromBase64(),
            b.GetProperty("relayPort").GetInt32(),
            b.TryGetProperty("hostConnectionData", out var h) ? h.GetBytesFromBase64() : null);
    }

    /// <summary>
    /// Gets the credentials and the code but connects nobody; each test decides whether and when
    /// the host appears on the relay.
    /// </summary>
    private static async Task<(Grant Host, string Code)> HostAsync(TestCloud cloud, GamePlayer owner, int maxConnections)
    {
        var host = ToGrant(await cloud.AllocateAsync(owner, maxConnections));
        var code = (await cloud.JoinCodeAsync(owner, host.Id)).Body.GetProperty("joinCode").GetString()!;
        return (host, code);
    }

    [Fact]
    public async Task AnAllocationGetsOneJoinCodeAndAJoinIsBoundToItsHost()
    {
        await using var cloud = await TestCloud.StartAsync();
        var owner = await cloud.SignInGameAsync();
        var joiner = await cloud.SignInGameAsync();

        var allocated = await cloud.AllocateAsync(owner, 10);
        var host = ToGrant(allocated);
        Assert.Equal(("127.0.0.1", cloud.Server.RelayPort, 10), (allocated.Body.GetProperty("relayHost").GetString(), host.Port, allocated.Body.GetProperty("maxConnections").GetInt32()));
        // The id and key lengths are those the connection request has room for: 2 + 16 + 32 = 50
        // bytes.
        Assert.Equal((16, 32, 16), (host.IdBytes.Length, host.Key.Length, host.ConnectionData.Length));
        var code = (await cloud.JoinCodeAsync(owner, host.Id)).Body.GetProperty("joinCode").GetString()!;
        // Six characters from an alphabet without I, L, O, 0 and 1.
        Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ23456789]{6}$", code);
        // Asking again returns the same code, so a host may repeat the call without cutting off
        // players who hold the first answer.
        Assert.Equal(code, (await cloud.JoinCodeAsync(owner, host.Id)).Body.GetProperty("joinCode").GetString());

        // The code is sent in lower case to show that a join ignores case.
        var joined = ToGrant(await cloud.JoinRelayAsync(joiner, code.ToLowerInvariant()));
        // The host's connection data ties the join to its host, while id and key are the joiner's
        // own.
        Assert.Equal(host.ConnectionData, joined.HostConnectionData);
        Assert.NotEqual(host.Id, joined.Id);
        Assert.NotEqual(host.Key, joined.Key);

        // A valid player who does not own the allocation gets 403, not the code.
        var foreign = await cloud.JoinCodeAsync(joiner, host.Id);
        Assert.Equal((403, RelayReason.Forbidden), (foreign.Status, foreign.Reason()));
    }

    /// <summary>
    /// A code of the wrong shape is answered like an unknown one, with 404. For allocation ids the
    /// two differ: text that is no id is a bad request, an unknown id is not found.
    /// </summary>
    public static TheoryData<string, int, int> BadRelayCalls => new()
    {
        { "unknown code", 404, RelayReason.JoinCodeNotFound },
        { "code of wrong shape", 404, RelayReason.JoinCodeNotFound },
        { "no connections", 400, RelayReason.BadRequest },
        { "too many connections", 400, RelayReason.BadRequest },
        { "unknown allocation", 404, RelayReason.AllocationNotFound },
        { "allocation id not an id", 400, RelayReason.BadRequest },
        { "unknown field", 400, RelayReason.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadRelayCalls))]
    public async Task BadRelayCallsAreRefusedWithTheirReason(string what, int status, int reason)
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignInGameAsync();
        // The last arm serves "unknown field" and also any name without an arm of its own, so a
        // new row needs a new arm here.
        var reply = what switch
        {
            "unknown code" => await cloud.JoinRelayAsync(player, "ABCDEF"),
            "code of wrong shape" => await cloud.JoinRelayAsync(player, "AB0O1I"),
            "no connections" => await cloud.AllocateAsync(player, 0),
            "too many connections" => await cloud.AllocateAsync(player, 101),
            "unknown allocation" => await cloud.JoinCodeAsync(player, Guid.NewGuid().ToString()),
            "allocation id not an id" => await cloud.JoinCodeAsync(player, "x"),
            _ => await cloud.PostAsync("/v1/relay/allocations", """{"maxConnections":2,"secure":true}""", player.AccessToken),
        };
        Assert.True((reply.Status, reply.Reason()) == (status, reason), $"{what}: {reply}");
    }

    [Fact]
    public async Task AJoinToAFullAllocationFailsAtOnceAndAPlacePromisedButNeverTakenIsFreedByTheTimeout()
    {
        await using var cloud = await TestCloud.StartAsync();
        var owner = await cloud.SignInGameAsync();
        var (host, code) = await HostAsync(cloud, owner, 2);
        // The host has to be connected before the clock moves, or the later joins would fail with
        // HOST_GONE and not show anything about places.
        using var hostPeer = RelayPeer.Connect(host.Port, host.IdBytes, host.Key, host: true);
        await RelayPeer.PumpUntil(() => hostPeer.IsConnected, "the host to connect", hostPeer);

        // Two joins take both places although neither client has connected yet: a place counts
        // from the moment it is promised. The third join is therefore refused.
        var first = ToGrant(await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code));
        ToGrant(await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code));
        var full = await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code);
        Assert.Equal((409, RelayReason.AllocationFull, "ALLOCATION_FULL"), (full.Status, full.Reason(), full.Code));

        using var client = RelayPeer.Connect(first.Port, first.IdBytes, first.Key, host: false);
        await RelayPeer.PumpUntil(() => client.IsConnected, "the first client to connect", hostPeer, client);
        // The first client is connected and keeps its place; the second never came, so its place
        // is freed after 31 seconds. That makes 1 of 2 taken, the next join makes it 2, and the
        // one after gets 409 again.
        cloud.Clock.Advance(TimeSpan.FromSeconds(31));
        ToGrant(await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code));
        Assert.Equal(409, (await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code)).Status);
    }

    [Fact]
    public async Task AJoinToAHostThatNeverConnectedFailsOnceItsTimeHasPassed()
    {
        await using var cloud = await TestCloud.StartAsync();
        var owner = await cloud.SignInGameAsync();
        var (_, code) = await HostAsync(cloud, owner, 4);
        // No peer connects for the host, so its time runs out on the manual clock.
        cloud.Clock.Advance(TimeSpan.FromSeconds(31));

        var gone = await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code);
        // 410 tells a joiner that the code was real but its host is gone, unlike the 404 for a
        // code nobody holds.
        Assert.Equal((410, RelayReason.HostGone, "HOST_GONE"), (gone.Status, gone.Reason(), gone.Code));
    }

    [Fact]
    public async Task AHostAndTwoClientsExchangeFramesAndEachFrameReachesOnlyItsAddressee()
    {
        await using var cloud = await TestCloud.StartAsync();
        var owner = await cloud.SignInGameAsync();
        var (host, code) = await HostAsync(cloud, owner, 4);
        // Both joins are made before the host connects, which works as long as the host's time has
        // not run out.
        var grantA = ToGrant(await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code));
        var grantB = ToGrant(await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code));

        using var hostPeer = RelayPeer.Connect(host.Port, host.IdBytes, host.Key, host: true);
        await RelayPeer.PumpUntil(() => hostPeer.IsConnected, "the host to connect", hostPeer);
        using var a = RelayPeer.Connect(grantA.Port, grantA.IdBytes, grantA.Key, host: false);
        // Client B connects only after the host has heard of A. Connecting both at once would
        // leave open which notice comes first, and idA and idB below are read by position.
        await RelayPeer.PumpUntil(() => hostPeer.Received.Count == 1, "the host to hear of client A", hostPeer, a);
        using var b = RelayPeer.Connect(grantB.Port, grantB.IdBytes, grantB.Key, host: false);
        await RelayPeer.PumpUntil(() => hostPeer.Received.Count == 2 && a.IsConnected && b.IsConnected, "the host to hear of client B", hostPeer, a, b);
        Assert.All(hostPeer.Received, f => Assert.Equal(RelayPeer.ClientConnected, f.Type));
        uint idA = hostPeer.Received[0].ConnectionId, idB = hostPeer.Received[1].ConnectionId;
        Assert.NotEqual(idA, idB);

        // A client addresses its frames with 0, since it can reach only its host; the relay puts
        // in the client's id before the host sees the frame.
        a.Send(RelayPeer.Data, 0, "from A");
        // Sent unreliably, so that the relay is seen to pass on both kinds of delivery.
        b.Send(RelayPeer.Data, 0, "from B", LiteNetLib.DeliveryMethod.Unreliable);
        hostPeer.Send(RelayPeer.Data, idA, "to A");
        hostPeer.Send(RelayPeer.Data, idB, "to B");
        // The host's 4 frames are the two connect notices and one data frame from each client.
        await RelayPeer.PumpUntil(() => hostPeer.Received.Count == 4 && a.Received.Count == 1 && b.Received.Count == 1, "the frames to arrive", hostPeer, a, b);
        // Gives a copy sent to the wrong peer time to arrive before the lists are compared.
        await RelayPeer.Settle(hostPeer, a, b);

        Assert.Equal(["from A"], hostPeer.DataFrom(idA));
        Assert.Equal(["from B"], hostPeer.DataFrom(idB));
        // Compares the whole list, so a frame meant for B or a duplicate would fail here.
        Assert.Equal([new RelayFrame(RelayPeer.Data, 0, "to A")], a.Received);
        Assert.Equal([new RelayFrame(RelayPeer.Data, 0, "to B")], b.Received);

        b.Close();
        await RelayPeer.PumpUntil(() => hostPeer.Received.Count == 5, "the host to hear client B left", hostPeer, a, b);
        // Index 4 is the fifth frame, after two notices and two data frames; it names B by the id
        // given at connecting.
        Assert.Equal(new RelayFrame(RelayPeer.ClientDisconnected, idB, ""), hostPeer.Received[4]);
        // The frame to the departed B goes first, so A's frame arriving shows that the relay got
        // past it and kept the host connected.
        hostPeer.Send(RelayPeer.Data, idB, "to gone B");
        hostPeer.Send(RelayPeer.Data, idA, "still to A");
        await RelayPeer.PumpUntil(() => a.Received.Count == 2, "the host's next frame to A", hostPeer, a);
    }

    /// <summary>
    /// The bytes are the relay's close reasons. A wrong key and an unknown allocation share 2, and
    /// a request of the wrong length or version gets 1.
    /// </summary>
    public static TheoryData<string, byte> Refusals => new()
    {
        { "wrong key", 2 },
        { "unknown allocation", 2 },
        { "host credentials as client", 6 },
        { "second connection of one allocation", 5 },
        { "short request", 1 },
        { "unknown version", 1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ARelayConnectionWithoutTheRightCredentialsIsRefused(string what, byte reason)
    {
        await using var cloud = await TestCloud.StartAsync();
        var owner = await cloud.SignInGameAsync();
        var (host, code) = await HostAsync(cloud, owner, 4);
        var client = ToGrant(await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code));
        using var hostPeer = RelayPeer.Connect(host.Port, host.IdBytes, host.Key, host: true);
        await RelayPeer.PumpUntil(() => hostPeer.IsConnected, "the host to connect", hostPeer);

        // Works on a copy because the right key is still needed for the request below. Flipping
        // one bit is enough to make it wrong.
        var wrongKey = (byte[])client.Key.Clone();
        wrongKey[0] ^= 1;
        // Built by hand because RelayPeer.Connect can make neither a short request nor one with
        // another version. The layout is otherwise that of a valid client.
        var request = new byte[50];
        request[0] = 1;
        request[1] = 2;
        client.IdBytes.CopyTo(request, 2);
        client.Key.CopyTo(request, 18);
        request[0] = what == "unknown version" ? (byte)2 : (byte)1;
        // Each case departs from valid credentials in one respect, so the reason can be tied to
        // it. The short request is the valid one without its last byte, 49 of 50, and the last arm
        // sends version 2.
        using var intruder = what switch
        {
            "wrong key" => RelayPeer.Connect(host.Port, client.IdBytes, wrongKey, host: false),
            "unknown allocation" => RelayPeer.Connect(host.Port, Guid.NewGuid().ToByteArray(), client.Key, host: false),
            "host credentials as client" => RelayPeer.Connect(host.Port, host.IdBytes, host.Key, host: false),
            "second connection of one allocation" => RelayPeer.Connect(host.Port, host.IdBytes, host.Key, host: true),
            "short request" => RelayPeer.ConnectRaw(host.Port, request[..49]),
            _ => RelayPeer.ConnectRaw(host.Port, request),
        };

        await RelayPeer.PumpUntil(() => intruder.Closed is not null, "the refusal", hostPeer, intruder);
        // ConnectionRejected means the relay turned the request down and did not accept it first
        // and close it later.
        Assert.Equal((LiteNetLib.DisconnectReason.ConnectionRejected, reason), (intruder.Closed, intruder.CloseReason));
        await RelayPeer.Settle(hostPeer, intruder);
        // A refused attempt must not reach the host as a notice, and a second connection with the
        // host's own credentials must not push the first one out.
        Assert.Empty(hostPeer.Received);
        Assert.True(hostPeer.IsConnected);
    }

    [Fact]
    public async Task WhenTheHostLeavesItsClientsAreClosedAndLaterJoinsHearTheHostIsGone()
    {
        await using var cloud = await TestCloud.StartAsync();
        var owner = await cloud.SignInGameAsync();
        var (host, code) = await HostAsync(cloud, owner, 4);
        var grant = ToGrant(await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code));
        using var hostPeer = RelayPeer.Connect(host.Port, host.IdBytes, host.Key, host: true);
        await RelayPeer.PumpUntil(() => hostPeer.IsConnected, "the host to connect", hostPeer);
        using var client = RelayPeer.Connect(grant.Port, grant.IdBytes, grant.Key, host: false);
        await RelayPeer.PumpUntil(() => client.IsConnected, "the client to connect", hostPeer, client);

        hostPeer.Close();
        // The host is still pumped after closing, together with the client whose close is awaited.
        await RelayPeer.PumpUntil(() => client.Closed is not null, "the client to be closed", hostPeer, client);
        // 7 is the reason clients receive when their host has left.
        Assert.Equal(7, client.CloseReason);

        // The clock has not been moved, so the join fails because the host left and not because
        // time ran out.
        var gone = await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code);
        Assert.Equal((410, RelayReason.HostGone), (gone.Status, gone.Reason()));
    }

    [Fact]
    public async Task AHostMayDropOneOfItsClients()
    {
        await using var cloud = await TestCloud.StartAsync();
        var owner = await cloud.SignInGameAsync();
        var (host, code) = await HostAsync(cloud, owner, 4);
        var grant = ToGrant(await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code));
        using var hostPeer = RelayPeer.Connect(host.Port, host.IdBytes, host.Key, host: true);
        await RelayPeer.PumpUntil(() => hostPeer.IsConnected, "the host to connect", hostPeer);
        using var client = RelayPeer.Connect(grant.Port, grant.IdBytes, grant.Key, host: false);
        // Waits for the notice and not just for the connection, because the id needed to drop the
        // client comes with it.
        await RelayPeer.PumpUntil(() => hostPeer.Received.Count == 1, "the host to hear of the client", hostPeer, client);

        // The payload must be empty; the relay ignores a drop that carries one.
        hostPeer.Send(RelayPeer.DisconnectClient, hostPeer.Received[0].ConnectionId, "");
        // The host gets the usual notice of a departed client even though it asked for the drop
        // itself: one connect and one disconnect make 2.
        await RelayPeer.PumpUntil(() => client.Closed is not null && hostPeer.Received.Count == 2, "the client to be dropped", hostPeer, client);
        // 8 tells the client that its host dropped it, as opposed to 7 for a host that left.
        Assert.Equal(8, client.CloseReason);
        Assert.Equal(RelayPeer.ClientDisconnected, hostPeer.Received[1].Type);
    }

    [Fact]
    public async Task MalformedFramesAreDroppedAndLoggedOncePerPeer()
    {
        // A concurrent queue, so the server may log from another thread while the test counts the
        // lines.
        var log = new ConcurrentQueue<string>();
        await using var cloud = await TestCloud.StartAsync(log: log.Enqueue);
        var owner = await cloud.SignInGameAsync();
        var (host, code) = await HostAsync(cloud, owner, 4);
        var grant = ToGrant(await cloud.JoinRelayAsync(await cloud.SignInGameAsync(), code));
        using var hostPeer = RelayPeer.Connect(host.Port, host.IdBytes, host.Key, host: true);
        await RelayPeer.PumpUntil(() => hostPeer.IsConnected, "the host to connect", hostPeer);
        using var client = RelayPeer.Connect(grant.Port, grant.IdBytes, grant.Key, host: false);
        await RelayPeer.PumpUntil(() => hostPeer.Received.Count == 1 && client.IsConnected, "the client to connect", hostPeer, client);
        uint id = hostPeer.Received[0].ConnectionId;

        // Three bytes are less than the 5-byte header. The next ones break other rules: a client
        // may use only connection id 0, may not send notices, and may not send a frame as large as
        // 70 KiB.
        client.SendRaw([1, 0, 0]);
        client.Send(RelayPeer.Data, id, "a client naming a connection");
        client.Send(RelayPeer.ClientConnected, 0, "a client faking a notice");
        client.SendRaw(new byte[70 * 1024]);
        // The host's two bad frames: a type the relay does not know, and a drop that would be
        // valid without its payload.
        hostPeer.Send(9, id, "unknown type");
        hostPeer.Send(RelayPeer.DisconnectClient, id, "a drop with a payload");
        // The good frames go last on the same ordered delivery, so once they arrive the relay has
        // already dealt with the bad ones before them.
        client.Send(RelayPeer.Data, 0, "fine");
        hostPeer.Send(RelayPeer.Data, id, "fine too");
        // The host's 2 frames are the connect notice and "fine"; a bad frame passed on would show
        // up in the comparisons below.
        await RelayPeer.PumpUntil(() => hostPeer.Received.Count == 2 && client.Received.Count == 1, "the good frames", hostPeer, client);
        await RelayPeer.Settle(hostPeer, client);

        Assert.Equal(["fine"], hostPeer.DataFrom(id));
        Assert.Equal(["fine too"], client.DataFrom(0));
        // Still connected, so neither its own bad frames nor the host's malformed drop closed the
        // client.
        Assert.True(client.IsConnected);
        // The client sent four bad frames and the host two, yet there are 2 log lines: one per
        // peer, so a flood of bad frames does not fill the log.
        Assert.Equal(2, log.Count(l => l.Contains("dropped", StringComparison.Ordinal)));
    }
}
