/*
 * Runs a host and its clients together in one NetSession and checks how values, lists and spawned
 * objects travel between them. A test adds its devices, lets clients settle, changes state inside
 * As for the device that acts, and steps the session so the change can arrive before it reads the
 * other side. The Seen list of a board or player keeps spawns and changes as text in order, so a
 * test can check the events as well as the final value. Refused actions are looked for in the log
 * of the device that tried them.
 */
using Palmgrove.Platform.Networking;
using static Palmgrove.Platform.Tests.Networking.NetSession;

namespace Palmgrove.Platform.Tests.Networking;

public sealed class ReplicationTests
{
    [Fact]
    public void HostWritesReachEveryClientWithOneChangeEvent()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        var a = s.AddClient("a");
        s.Settle(host, a);
        // Three writes give two events on the host: the last one repeats the value 4, so nothing
        // changes.
        As(host, () =>
        {
            Board(host).score.Value = 3;
            Board(host).score.Value = 4;
            Board(host).score.Value = 4;
        });
        s.Step(5);
        // Seen holds other entries too, such as the spawn, so only those of the score are
        // compared.
        Assert.Equal(["score 0->3", "score 3->4"], Board(host).Seen.Where(e => e.StartsWith("score", StringComparison.Ordinal)));
        Assert.Equal(4, Board(a).score.Value);
        // A tick sends the last value only.
        Assert.Equal(["score 0->4"], Board(a).Seen.Where(e => e.StartsWith("score", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALateJoinerHasEveryValueBeforeItsSpawnHandlerAndNoChangeEvents()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        As(host, () =>
        {
            var board = Board(host);
            board.score.Value = 5;
            board.title.Value = "Gran Premio";
            board.laps.Add(1);
            board.laps.Add(2);
        });
        // The values are sent out before the late client exists, so they can only reach it
        // together with the spawn.
        s.Step(10);
        var late = s.AddClient("late");
        s.Settle(host, late);
        var seen = Board(late);
        // The values noted at spawn are compared, not the current ones: a value that came just
        // after the spawn handler would pass a check of the current state.
        Assert.Equal(5, seen.ScoreAtSpawn);
        Assert.Equal("Gran Premio", seen.TitleAtSpawn);
        Assert.Equal([1, 2], seen.LapsAtSpawn);
        Assert.Equal(0, seen.EventsBeforeSpawn);
        Assert.Equal(["spawn"], seen.Seen);
        // The host's own player, spawned before this device joined, arrived with the same rule.
        Assert.Equal(["spawn"], PlayerOf(late, 0).Seen);
    }

    [Fact]
    public void AClientWriteToAHostValueIsRefusedAndLogged()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        var a = s.AddClient("a");
        s.Settle(host, a);
        // The client writes to its own copy. Reading both copies after the steps shows that 42
        // neither stayed there nor reached the host.
        As(a, () => Board(a).score.Value = 42);
        s.Step(5);
        Assert.Equal(0, Board(a).score.Value);
        Assert.Equal(0, Board(host).score.Value);
        Assert.Contains(a.Logs.Errors, e => e.Message.Contains("'score'", StringComparison.Ordinal));
        Assert.DoesNotContain(Board(a).Seen, e => e.StartsWith("score", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOwnerWrittenValueReachesTheOthersThroughTheHost()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        // The second argument picks the owner, 0 for the host and 1 for the first client, so the
        // devices all look at the same player object here.
        As(a, () => PlayerOf(a, 1).steps.Value = 7);
        As(b, () => PlayerOf(b, 1).steps.Value = 9); // not b's object: refused
        s.Step(10);
        Assert.Equal(7, PlayerOf(host, 1).steps.Value);
        Assert.Equal(7, PlayerOf(b, 1).steps.Value);
        // The owner gets one event, from its own write; a second would mean the value came back to
        // it as a new change.
        Assert.Equal(["steps 0->7"], PlayerOf(a, 1).Seen.Where(e => e.StartsWith("steps", StringComparison.Ordinal)));
        Assert.Contains(b.Logs.Errors, e => e.Message.Contains("'steps'", StringComparison.Ordinal));
        // The host may not write it either: only the owner does.
        As(host, () => PlayerOf(host, 1).steps.Value = 1);
        // No step lies between the write and this check, so the refusal has to take effect at
        // once.
        Assert.Equal(7, PlayerOf(host, 1).steps.Value);
    }

    [Fact]
    public void AListClearedAndRefilledInOneTickArrivesAsOneChange()
    {
        using var s = new NetSession();
        var host = s.AddHost();
        var a = s.AddClient("a");
        s.Settle(host, a);
        As(host, () =>
        {
            Board(host).laps.Add(1);
            Board(host).laps.Add(2);
        });
        s.Step(5);
        // An entry gives the kind, the index and the value: "Add 0 1" is the value 1 added at
        // index 0. Plain adds arrive one by one, even from the same tick.
        Assert.Equal(["laps Add 0 1", "laps Add 1 2"], Board(a).Seen.Where(e => e.StartsWith("laps", StringComparison.Ordinal)));
        // Both logs are emptied so that the counts below cover only the clear and the refill.
        Board(a).Seen.Clear();
        Board(host).Seen.Clear();

        As(host, () =>
        {
            var laps = Board(host).laps;
            laps.Clear();
            laps.Add(3);
            laps.Add(1);
        });
        s.Step(5);
        // The host sees its Clear and two Adds as three events. The client gets a single Full
        // event, whose index is -1 because it belongs to no one element.
        Assert.Equal(3, Board(host).Seen.Count);
        Assert.Equal(["laps Full -1 0"], Board(a).Seen);
        Assert.Equal([3, 1], Board(a).laps.ToArray());

        // Rewriting the same content every frame, as a ranking does, sends nothing.
        Board(a).Seen.Clear();
        for (var i = 0; i < 5; i++)
        {
            As(host, () =>
            {
                var laps = Board(host).laps;
                laps.Clear();
                laps.Add(3);
                laps.Add(1);
            });
            s.Step();
        }
        // The extra steps give a late message time to arrive before the log is found empty.
        s.Step(3);
        Assert.Empty(Board(a).Seen);
    }

    [Fact]
    public void SpawnAndDespawnReachEveryDeviceAndAnObjectMadeAndGoneInOneTickNeverAppears()
    {
        using var s = new NetSession();
        // Without player objects, the counts below cover only the board and what this test spawns.
        var host = s.AddHost(spawnPlayers: false);
        var a = s.AddClient("a");
        s.Settle(host, a);
        ulong id = 0;
        As(host, () =>
        {
            var bot = Palmgrove.Platform.Scenes.EngineObject.Instantiate(PlayerTemplate).GetComponent<NetworkObject>()!;
            bot.Spawn();
            // The score is set after Spawn but in the same tick, and the client must already find
            // 11 in its spawn handler.
            bot.GetComponent<Probe>()!.score.Value = 11;
            // Spawn gives the object its id, which the client uses to find its own copy.
            id = bot.NetworkObjectId;
            var flash = Palmgrove.Platform.Scenes.EngineObject.Instantiate(PlayerTemplate).GetComponent<NetworkObject>()!;
            flash.Spawn();
            flash.Despawn();
        });
        s.Step(5);
        Assert.Equal(11, ProbeOf(a, id)!.ScoreAtSpawn);
        Assert.Equal(2, Net(a).SpawnedObjects.Count); // the board and the bot
        Assert.Equal(0ul, ProbeOf(a, id)!.OwnerClientId);
        As(host, () => Net(host).SpawnedObjects[id].Despawn());
        s.Step(5);
        Assert.Null(ProbeOf(a, id));
        Assert.Single(Net(a).SpawnedObjects);
    }

    [Fact]
    public void AnUnregisteredObjectIsNotSpawned()
    {
        using var s = new NetSession();
        var host = s.AddHost(spawnPlayers: false);
        As(host, () =>
        {
            // This object is built by hand and not from a template. Spawn then logs an error and
            // leaves it unspawned instead of throwing.
            var loose = new Palmgrove.Platform.Scenes.GameObject("Loose");
            loose.AddComponent<NetworkObject>().Spawn();
            Assert.False(loose.GetComponent<NetworkObject>()!.IsSpawned);
        });
        Assert.Contains(host.Logs.Errors, e => e.Message.Contains("registered network template", StringComparison.Ordinal));
    }
}
