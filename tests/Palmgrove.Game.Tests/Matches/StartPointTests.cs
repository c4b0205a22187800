/*
 * Checks how the scene's three start points are handed out to walkers. Hosting or joining gives a
 * device a player object with a MatchWalker; a free point is marked as taken in its networked
 * pillado value, and its place ends up in the walker's startPoint. The tests start the host first,
 * so it holds the first point, at X 10, and the clients follow in order of arrival.
 */
using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Matches.FieldLevel;

namespace Palmgrove.Game.Tests.Matches;

public sealed class StartPointTests
{
    /// <summary>
    /// Clients given in one call start together, so a test that depends on their order joins them
    /// one by one. The host must already be running. The ten steps after connecting leave time for
    /// the player to spawn and its point to arrive.
    /// </summary>
    static void Join(DeviceSession match, params TestWorld[] clients)
    {
        foreach (var c in clients)
        {
            As(c, () => Assert.True(Net(c).StartClient()));
        }
        match.StepUntil(() => clients.All(c => Net(c).IsConnectedClient), "the clients joined");
        match.Step(10);
    }

    /// <summary>
    /// Reads the device's own walker, where null means it went without a point; a device without a
    /// player object makes this throw.
    /// </summary>
    static Vector3? StartPointOf(TestWorld device) => Net(device).LocalClient!.PlayerObject!.GetComponent<MatchWalker>()!.startPoint;

    [Fact]
    public void WalkersTakeTheFreePointsInSceneOrderAndTheLastGoWithout()
    {
        var match = FieldLevel.Session();
        using var _ = match;
        var host = match.Add("host");
        As(host, () => Assert.True(Net(host).StartHost()));
        var clients = Enumerable.Range(1, 4).Select(i => match.Add($"c{i}")).ToArray();
        foreach (var c in clients)
        {
            Join(match, c);
        }
        // Host first, then the clients in joining order: three points, five walkers.
        Assert.Equal(new Vector3(10, 0, 20), StartPointOf(host));
        Assert.Equal(new Vector3(11, 0, 20), StartPointOf(clients[0]));
        Assert.Equal(new Vector3(12, 0, 20), StartPointOf(clients[1]));
        Assert.Null(StartPointOf(clients[2]));
        Assert.Null(StartPointOf(clients[3]));
        Assert.Equal(2, host.Logs.Count("No free start point"));
        // Every device sees the owner's placement through the walker's pose.
        match.Step(30);
        // The network id names the same object on each device, so the client's walker can be
        // looked up everywhere.
        var second = Net(clients[0]).LocalClient!.PlayerObject!.NetworkObjectId;
        foreach (var d in clients.Append(host))
        {
            Assert.Equal(11, Net(d).SpawnedObjects[second].transform.position.X, 2);
        }
    }

    [Fact]
    public void ARepeatedRequestGetsThePointAlreadyAssigned()
    {
        var match = FieldLevel.Session();
        using var _ = match;
        var host = match.Add("host");
        var client = match.Add("client");
        As(host, () => Assert.True(Net(host).StartHost()));
        Join(match, client);
        Assert.Equal(new Vector3(11, 0, 20), StartPointOf(client));

        var walker = Net(client).LocalClient!.PlayerObject!.GetComponent<MatchWalker>()!;
        // The walker already holds the point at X 11, so a request that took a new one would move
        // it to X 12.
        As(client, () => walker.RequestStartPointServerRpc());
        As(client, () => walker.RequestStartPointServerRpc());
        match.Step(10);
        // The walker stays on its own point, and the free point is left for the next player.
        Assert.Equal(new Vector3(11, 0, 20), StartPointOf(client));
        Assert.Equal([true, true, false], Points(host).Select(p => p.pillado.Value));
        Assert.Equal(0, host.Logs.Count("No free start point"));
    }

    [Fact]
    public void OnlyTheHostMayTakeAPoint()
    {
        var match = FieldLevel.Session();
        using var _ = match;
        var host = match.Add("host");
        var client = match.Add("client");
        As(host, () => Assert.True(Net(host).StartHost()));
        Join(match, client);
        // Index 2 is free, as host and client hold 0 and 1, so an accepted write would show. The
        // refusal must hold in the client's own copy too, and the error is logged there.
        var point = Points(client)[2];
        As(client, () => point.pillado.Value = true);
        match.Step(10);
        Assert.False(point.pillado.Value);
        Assert.False(Points(host)[2].pillado.Value);
        Assert.Contains(client.Logs.Errors, e => e.Message.Contains("pillado", StringComparison.Ordinal));
    }

    [Fact]
    public void ALateJoinerSeesThePointsTakenBeforeAndALeaverKeepsItsPointTaken()
    {
        var match = FieldLevel.Session();
        using var _ = match;
        var host = match.Add("host");
        var first = match.Add("first");
        As(host, () => Assert.True(Net(host).StartHost()));
        Join(match, first);
        As(first, () => Net(first).Shutdown());
        // Waiting until the host counts only itself makes sure the departure has been handled
        // before the late player asks for a point.
        match.StepUntil(() => Net(host).ConnectedClientsCount == 1, "the first client left");
        // Added after the first two points were taken, this device can learn of them only from the
        // state it gets on joining.
        var late = match.Add("late");
        Join(match, late);
        // Host, then the leaver, then the late joiner: the leaver's point is not handed out again.
        Assert.Equal([true, true, true], Points(late).Select(p => p.pillado.Value));
        Assert.Equal(new Vector3(12, 0, 20), StartPointOf(late));
        Assert.Equal([true, true, true], Points(host).Select(p => p.pillado.Value));
    }
}
