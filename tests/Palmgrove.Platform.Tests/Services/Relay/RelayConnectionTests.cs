/*
 * Checks relay allocations, join codes and the live connections made from them. A host creates an
 * allocation and shares its code, clients join by that code, and RelayConnection then carries
 * frames between them. Nothing is heard unless connections are polled, so PumpUntil polls the Ears
 * it is given, which write down events as text, until a condition holds. The remaining tests cover
 * a wrong key, service failures with their reasons, and addresses refused before anything is sent.
 */
using System.Diagnostics;
using System.Text;
using Palmgrove.Platform.Services.Games;
using Palmgrove.Platform.Services.Relay;

namespace Palmgrove.Platform.Tests.Services.Relay;

public sealed class RelayConnectionTests
{
    /// <summary>What one relay connection heard, in order.</summary>
    sealed class Ear
    {
        /// <summary>
        /// Subscribes before the first poll, so no event raised by polling is missed. The payload
        /// is turned into text inside the handler, which leaves Heard independent of the
        /// connection's buffer.
        /// </summary>
        public Ear(RelayConnection connection)
        {
            Connection = connection;
            connection.Received += (id, payload, delivery) => Heard.Add($"{id}:{Encoding.UTF8.GetString(payload)}:{delivery}");
            connection.ClientConnected += id => Heard.Add($"+{id}");
            connection.ClientDisconnected += id => Heard.Add($"-{id}");
            connection.Closed += reason => Heard.Add($"closed {reason}");
        }

        public RelayConnection Connection { get; }

        public List<string> Heard { get; } = [];
    }

    /// <summary>
    /// Polls the given ears in turn, then tests the condition, so a condition already met still
    /// costs one poll. A connection left out of the ears makes no progress through this loop.
    /// </summary>
    static async Task PumpUntil(Func<bool> condition, string what, params Ear[] ears)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            foreach (var ear in ears)
            {
                ear.Connection.Poll();
            }

            if (condition())
            {
                return;
            }

            // Fails with the awaited thing named, rather than hanging, once ten seconds have
            // passed.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"Waited 10 s for {what}.");
            await Task.Delay(1);
        }
    }

    static async Task<GameServices> SignedInAsync(TestCloudServer cloud, TestWorld w)
    {
        cloud.Connect(w.World);
        var games = GameServices.Of(w.World);
        await w.RunAsync(() => games.Authentication.SignInAnonymouslyAsync());
        return games;
    }

    [Fact]
    public async Task AHostAndTwoClientsJoinedByCodeTalkOnlyToWhomTheyAddress()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var hostWorld = new TestWorld("host");
        using var worldA = new TestWorld("a");
        using var worldB = new TestWorld("b");
        var host = await SignedInAsync(cloud, hostWorld);
        var a = await SignedInAsync(cloud, worldA);
        var b = await SignedInAsync(cloud, worldB);

        // The host's steps have a fixed order: allocate, fetch the code for that allocation, then
        // connect with the allocation's own address and key.
        var allocation = await hostWorld.RunAsync(() => host.Relay.CreateAllocationAsync(10));
        var code = await hostWorld.RunAsync(() => host.Relay.GetJoinCodeAsync(allocation.AllocationId));
        Assert.Equal((10, cloud.Server.RelayPort), (allocation.MaxConnections, allocation.RelayServer.Port));
        using var hostLink = RelayConnection.ConnectAsHost(allocation);
        var hostEar = new Ear(hostLink);
        await PumpUntil(() => hostLink.State == RelayConnectionState.Connected, "the host to connect", hostEar);

        var joinA = await worldA.RunAsync(() => a.Relay.JoinAllocationAsync(code));
        Assert.Equal(allocation.ConnectionData, joinA.HostConnectionData);
        using var linkA = RelayConnection.ConnectAsClient(joinA);
        var earA = new Ear(linkA);
        // Client A is waited for before B joins, so the one id in Clients is known to be A's; B's
        // is then the id that differs.
        await PumpUntil(() => hostLink.Clients.Count == 1 && linkA.State == RelayConnectionState.Connected, "client A", hostEar, earA);
        uint idA = hostLink.Clients.Single();
        var joinB = await worldB.RunAsync(() => b.Relay.JoinAllocationAsync(code));
        using var linkB = RelayConnection.ConnectAsClient(joinB);
        var earB = new Ear(linkB);
        await PumpUntil(() => hostLink.Clients.Count == 2 && linkB.State == RelayConnectionState.Connected, "client B", hostEar, earA, earB);
        uint idB = hostLink.Clients.Single(id => id != idA);

        Assert.True(linkA.SendToHost("hello from A"u8, RelayDelivery.ReliableOrdered));
        Assert.True(linkB.SendToHost("hello from B"u8, RelayDelivery.Unreliable));
        Assert.True(hostLink.Send(idA, "for A"u8, RelayDelivery.ReliableOrdered));
        Assert.True(hostLink.Send(idB, "for B"u8, RelayDelivery.ReliableUnordered));
        // A client can address only the host, so sending to another client's id is refused at the
        // call, before it could reach the relay.
        Assert.Throws<ArgumentException>(() => linkA.Send(idB, "sideways"u8, RelayDelivery.ReliableOrdered));
        // The host hears four things, two connects and two messages; each client hears one
        // message.
        await PumpUntil(() => hostEar.Heard.Count == 4 && earA.Heard.Count == 1 && earB.Heard.Count == 1, "the frames", hostEar, earA, earB);

        // The connects have a known order because B joined after A, but frames from two clients
        // can arrive either way round, so only those are sorted. As the sort compares text, the
        // expected list relies on A's id sorting before B's.
        Assert.Equal([$"+{idA}", $"+{idB}", $"{idA}:hello from A:ReliableOrdered", $"{idB}:hello from B:Unreliable"], hostEar.Heard.Take(2).Concat(hostEar.Heard.Skip(2).Order(StringComparer.Ordinal)));
        // Clients see the host as sender 0.
        Assert.Equal(["0:for A:ReliableOrdered"], earA.Heard);
        Assert.Equal(["0:for B:ReliableUnordered"], earB.Heard);

        hostLink.DisconnectClient(idB);
        // Both ends are awaited: B must learn why it was closed, and the host must see B leave
        // before the send below can be expected to return false.
        await PumpUntil(() => linkB.State == RelayConnectionState.Closed && hostEar.Heard.Contains($"-{idB}"), "client B to be dropped", hostEar, earA, earB);
        Assert.Equal(RelayCloseReason.RemovedByHost, linkB.CloseReason);
        Assert.False(hostLink.Send(idB, "too late"u8, RelayDelivery.ReliableOrdered));

        hostLink.Dispose();
        // Only A is polled, since the host's connection has just been disposed.
        await PumpUntil(() => linkA.State == RelayConnectionState.Closed, "client A to hear the host left", earA);
        Assert.Equal(RelayCloseReason.HostLeft, linkA.CloseReason);
        // The code outlives its host as a known code, so joining gives HostGone with 410 rather
        // than the code-not-found reason.
        var gone = await Assert.ThrowsAsync<RelayServiceException>(() => worldB.RunAsync(() => b.Relay.JoinAllocationAsync(code)));
        Assert.Equal((RelayExceptionReason.HostGone, 410), (gone.Reason, gone.Status));
    }

    [Fact]
    public async Task AConnectionWithAWrongKeyIsRefused()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        var games = await SignedInAsync(cloud, w);
        var allocation = await w.RunAsync(() => games.Relay.CreateAllocationAsync(2));
        // Cloned so that the allocation keeps its real key while the copy is altered.
        var key = (byte[])allocation.Key.Clone();
        // Flipping one bit changes the byte whatever its value, so the key is certain to be wrong
        // while its length stays right. The refusal therefore comes from the credentials, not from
        // an argument check.
        key[^1] ^= 0x80;

        using var link = RelayConnection.Connect(allocation.RelayServer, allocation.AllocationIdBytes, key, isHost: true);
        var ear = new Ear(link);
        await PumpUntil(() => link.State == RelayConnectionState.Closed, "the refusal", ear);
        Assert.Equal(RelayCloseReason.BadCredentials, link.CloseReason);
        // The single entry shows that no connect or message was reported before the close.
        Assert.Equal(["closed BadCredentials"], ear.Heard);
    }

    public static TheoryData<string, int> Failures => new()
    {
        { "unknown code", RelayExceptionReason.JoinCodeNotFound },
        { "full", RelayExceptionReason.AllocationFull },
        { "someone else's join code", RelayExceptionReason.Forbidden },
        { "no connections", RelayExceptionReason.BadRequest },
        { "not signed in", RelayExceptionReason.Unauthorized },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task RelayFailuresCarryTheServicesReason(string what, int reason)
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var hostWorld = new TestWorld("host");
        using var otherWorld = new TestWorld("other");
        var host = await SignedInAsync(cloud, hostWorld);
        var other = await SignedInAsync(cloud, otherWorld);
        // Room for a single connection, which lets the "full" case fill the allocation with one
        // join.
        var allocation = await hostWorld.RunAsync(() => host.Relay.CreateAllocationAsync(1));
        var code = await hostWorld.RunAsync(() => host.Relay.GetJoinCodeAsync(allocation.AllocationId));

        Task Act() => what switch
        {
            "unknown code" => otherWorld.RunAsync(() => other.Relay.JoinAllocationAsync("ZZZZZZ")),
            "full" => otherWorld.RunAsync(async () =>
            {
                // The first join takes the only place and the second is the one expected to fail,
                // even though the same player makes both.
                await other.Relay.JoinAllocationAsync(code);
                await other.Relay.JoinAllocationAsync(code);
            }),
            "someone else's join code" => otherWorld.RunAsync(() => other.Relay.GetJoinCodeAsync(allocation.AllocationId)),
            "no connections" => otherWorld.RunAsync(() => other.Relay.CreateAllocationAsync(0)),
            _ => otherWorld.RunAsync(() =>
            {
                // Drops the player signed in during setup, so the request is made without one.
                other.Authentication.SignOut();
                return other.Relay.CreateAllocationAsync(2);
            }),
        };

        var failure = await Assert.ThrowsAsync<RelayServiceException>(Act);
        Assert.Equal(reason, failure.Reason);
    }

    [Theory]
    [InlineData("relay.example.com", 7777)]
    [InlineData("::1", 7777)]
    [InlineData("127.0.0.1", 0)]
    public void AnAddressThatIsNotIPv4IsRefusedBeforeAnyPacketIsSent(string host, int port)
    {
        // A host name, an IPv6 address and port 0 are refused alike. The exception comes straight
        // from Connect, so the test needs no server and no polling.
        Assert.Throws<ArgumentException>(() => RelayConnection.Connect(new RelayServerEndpoint(host, port), new byte[16], new byte[32], isHost: false));
    }
}
