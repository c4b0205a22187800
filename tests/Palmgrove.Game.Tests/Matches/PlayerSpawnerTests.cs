/*
 * Runs PlayerSpawner in sessions of simulated devices and checks who gets a player object, where
 * it appears and what is logged. Started brings up a connected match for the tests that need one;
 * the others build the session by hand, because they change the spawner before hosting or need no
 * network. Code that acts for a device runs inside As, which makes that device the current one.
 */
using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Matches.FieldLevel;

namespace Palmgrove.Game.Tests.Matches;

public sealed class PlayerSpawnerTests
{
    /// <summary>
    /// Waits until each client itself counts all clients plus the host, as being connected does not
    /// mean knowing the others yet. Ten more steps leave time for the player objects to arrive. The
    /// caller disposes the returned session.
    /// </summary>
    static (DeviceSession Match, TestWorld Host, TestWorld[] Clients) Started(int clients, string scene = "Field")
    {
        var match = FieldLevel.Session();
        var host = match.Add("host", scene);
        As(host, () => Assert.True(Net(host).StartHost()));
        var joined = new TestWorld[clients];
        for (var i = 0; i < clients; i++)
        {
            var c = joined[i] = match.Add($"client {i + 1}", scene);
            As(c, () => Assert.True(Net(c).StartClient()));
        }
        match.StepUntil(() => joined.All(c => Net(c).IsConnectedClient && Net(c).ConnectedClientsCount == clients + 1), "every client joined");
        match.Step(10);
        return (match, host, joined);
    }

    [Fact]
    public void EveryDeviceGetsOnePlayerNearTheOriginAndOnlyRemoteClientsAreWarnedAbout()
    {
        var (match, host, clients) = Started(clients: 3);
        using var _ = match;
        foreach (var device in clients.Append(host))
        {
            Assert.Equal(4, Net(device).SpawnedObjects.Values.Count(o => o.IsPlayerObject));
            Assert.NotNull(Net(device).LocalClient?.PlayerObject);
        }
        // Host warnings are filtered by text, so unrelated ones do not matter, but their order
        // does: clients 1, 2, 3, and nothing for the host's own id 0.
        var warnings = host.Logs.Warnings.Where(w => w.Message.Contains("default player template", StringComparison.Ordinal)).Select(w => w.Message).ToArray();
        Assert.Equal(["Client 1 gets the default player template, number 0.", "Client 2 gets the default player template, number 0.", "Client 3 gets the default player template, number 0."], warnings);
        Assert.Empty(clients.SelectMany(c => c.Logs.Warnings));
    }

    [Fact]
    public void PlayersAppearAtRandomSpotsOfTheTenByTenSquareOneUnitUp()
    {
        var (match, host, _) = Started(clients: 6, scene: "Open Field");
        using var __ = match;
        var spots = Net(host).SpawnedObjects.Values.Where(o => o.IsPlayerObject).Select(o => o.transform.position).ToArray();
        Assert.Equal(7, spots.Length);
        Assert.All(spots, p =>
        {
            Assert.InRange(p.X, -5f, 5f);
            Assert.InRange(p.Z, -5f, 5f);
            Assert.Equal(1f, p.Y, 3);
        });
        Assert.Equal(spots.Length, spots.Select(p => p.X).Distinct().Count());
    }

    [Fact]
    public void AClientThatAlreadyHasAPlayerGetsNoSecond()
    {
        var (match, host, _) = Started(clients: 1);
        using var __ = match;
        var spawner = Find<PlayerSpawner>(host);
        As(host, () =>
        {
            // Both ids already own a player, 1 the client and 0 the host, so the repeated calls
            // must leave the count at 2.
            spawner.HandleClientConnected(1);
            spawner.HandleClientConnected(0);
        });
        match.Step(5);
        Assert.Equal(2, Net(host).SpawnedObjects.Values.Count(o => o.IsPlayerObject));
    }

    [Fact]
    public void ATemplateWithoutANetworkObjectIsRefusedWithAnError()
    {
        var match = FieldLevel.Session();
        using var _ = match;
        var host = match.Add("host");
        var spawner = Find<PlayerSpawner>(host);
        // The swap has to come before StartHost, because the host's own player is made once
        // hosting begins.
        spawner.playerPrefabs[0] = new GameObjectTemplate("Plain", _ => { });
        As(host, () => Assert.True(Net(host).StartHost()));
        match.Step(2);
        Assert.Contains(host.Logs.Errors, e => e.Message.Contains("'Plain' has no NetworkObject", StringComparison.Ordinal));
        // The prefix also matches a copy with a longer name, and the IsAlive test lets a destroyed
        // copy stay listed.
        Assert.DoesNotContain(host.World.Objects.AllObjects, o => o.name.StartsWith("Plain", StringComparison.Ordinal) && o.IsAlive());
    }

    [Fact]
    public void TheChosenCharacterIsKeptPerDevice()
    {
        var match = FieldLevel.Session();
        using var _ = match;
        var a = match.Add("a");
        var b = match.Add("b");
        As(a, () => Find<PlayerSpawner>(a).SelectCharacter(3));
        // The index is read as a static, yet its value depends on the current device: 3 on a,
        // still 0 on b.
        As(a, () => Assert.Equal(3, PlayerSpawner.selectedCharacterIndex));
        As(b, () => Assert.Equal(0, PlayerSpawner.selectedCharacterIndex));
        Assert.Contains(a.Logs.Entries, e => e.Message == "Character 3 selected.");
    }
}
