/*
 * Plays boat matches on one or two simulated devices that share the sea built by BoatWater,
 * stepping time by hand and reading each device's own view. Most tests first call Settle, then act
 * inside As on the device whose code should react, step, and assert on the owner's boat, its copy
 * elsewhere, or both. They cover who may change a boat, the fish that chases it, where a boat
 * respawns, and how the waypoint bot drives and crashes. Heights are mostly left out of position
 * checks, because boats ride the waves.
 */
using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races.Boats;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Races.Boats.BoatWater;

namespace Palmgrove.Game.Tests.Races.Boats;

public sealed class BoatMatchTests
{
    /// <summary>
    /// The count is checked on all devices before Own is called, because Own uses Single and would
    /// throw on a device where its own boat has not spawned yet.
    /// </summary>
    static void Settle(DeviceSession session, int boats) =>
        session.StepUntil(() => session.Devices.All(d => BoatWater.Boats(d).Count == boats) && session.Devices.All(d => Own(d).tenemosPunto), "every boat on its start point", 600);

    /// <summary>
    /// Two boats must hold two different points. The second half then acts through copies on the
    /// wrong device and checks that nothing changes there.
    /// </summary>
    [Fact]
    public void TheHostHandsOutTheStartPointsAndRefusesAPeerAskingForAnotherBoats()
    {
        using var session = Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        Settle(session, 2);
        Assert.NotEqual(Own(host).transform.position, Own(client).transform.position);
        Assert.Equal(Own(client).respawnPos, Own(client).transform.position);
        // One taken point per boat. The same count after the refused call shows that no third
        // point was handed out.
        As(host, () => Assert.Equal(2, All<StartPointScript>(host).Count(p => p.pillado.Value)));

        // The client asks through its copy of the host's boat: the networking refuses a call from a peer that doesn't own it.
        var hostBoatOnClient = CopyOf(client, Own(host));
        As(client, () => hostBoatOnClient.RequestSpawnPointServerRpc());
        session.Step(20);
        As(host, () => Assert.Equal(2, All<StartPointScript>(host).Count(p => p.pillado.Value)));
        // A checkpoint passed by a copy changes nothing of the boat: only its owner keeps its respawn position.
        var clientBoatOnHost = CopyOf(host, Own(client));
        // Read before the copy is put on the checkpoint at z 30, so that a copy which recorded the
        // passage would show a different value.
        var before = clientBoatOnHost.respawnPos;
        As(host, () => clientBoatOnHost.transform.position = new Vector3(0, 0, CheckpointZ));
        session.Step(3);
        Assert.Equal(before, clientBoatOnHost.respawnPos);
    }

    /// <summary>
    /// Moves the client's boat by its copy on the host first, then the host's own boat, over the
    /// same detector. Only the second may release a fish.
    /// </summary>
    [Fact]
    public void OnlyTheOwnersDeviceMovesItsBoatOnAnObstacleOrReleasesAFish()
    {
        using var session = Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        Settle(session, 2);
        var copy = CopyOf(host, Own(client));
        // The detector stands at (50, 0, -50), well away from the start points on z 0 and from the
        // rock, so a boat touches it only when the test puts it there.
        var detector = As(host, () =>
        {
            var d = new GameObject("Fish Detector") { tag = BoatFloatUpDownSync.DetectorTag };
            d.transform.position = new Vector3(50, 0, -50);
            d.AddComponent<Platform.Physics.BoxCollider>().isTrigger = true;
            return d;
        });
        // The copy on the host sails into the rock and the detector: it blinks but stays where the owner put it, and no fish comes.
        As(host, () => copy.transform.position = RockAt);
        session.Step(2);
        Assert.True(copy.vibrate);
        As(host, () => copy.transform.position = new Vector3(50, 0, -50));
        session.Step(2);
        Assert.Empty(All<greatFish>(host));
        // Gives the owner's position time to reach the host again and pull the copy back from
        // where the test dropped it.
        session.Step(30);
        // Only x and z are compared, since the height follows the waves. Half a unit allows for
        // the copy lagging or smoothing.
        Assert.True(Vector2.Distance(new(copy.transform.position.X, copy.transform.position.Z), new(Own(client).transform.position.X, Own(client).transform.position.Z)) < 0.5f);

        // The owner's boat on the host does both.
        var own = Own(host);
        As(host, () => own.transform.position = new Vector3(50, 0, -50));
        session.Step(2);
        // The fish template has no NetworkObject, so the fish exists only on the device that
        // released it: one on the host, none on the client.
        Assert.Single(All<greatFish>(host));
        Assert.Empty(All<greatFish>(client));
    }

    /// <summary>
    /// Follows one chase frame by frame: the fish's start, its speed, the catch that sends the boat
    /// to its respawn position, and the fish's removal.
    /// </summary>
    [Fact]
    public void TheFishRushesAtItsBoatCatchesItOnceAndGoes()
    {
        using var session = Session();
        var host = session.AddHost();
        Settle(session, 1);
        var boat = Own(host);
        // A respawn position far from the start point, so that arriving there can only come from
        // the catch.
        As(host, () => boat.respawnPos = new Vector3(20, 0, -20));
        var fish = As(host, () =>
        {
            var f = EngineObject.Instantiate(Fish).GetComponent<greatFish>()!;
            f.player = boat.gameObject;
            return f;
        });
        // The fish takes its place during its first frame, so startPos is read only after this
        // step.
        session.Step();
        var placed = boat.transform.position + new Vector3(0, 0, 72);
        Assert.Equal(placed.X, fish.startPos.X, 2);
        Assert.Equal(placed.Z, fish.startPos.Z, 2);
        // 72 units away it attacks from its first frame: out of the sea at height 15, one unit a second faster each frame.
        Assert.Equal(41f, fish.velocidad);
        // The step above was already the first attacking frame, so the count and the speed list
        // both start with it.
        var frames = 1;
        var speeds = new List<float> { fish.velocidad };
        while (!fish.caught && frames < 120)
        {
            session.Step();
            frames++;
            speeds.Add(fish.velocidad);
        }
        Assert.True(fish.caught, "the fish never caught the boat");
        // At 60 frames a second, 61 frames at speeds 41 to 101 cover (41 + 101) / 2 * 61 / 60,
        // about 72 units, which is the starting distance. The range leaves room for the catch
        // distance and the height.
        Assert.InRange(frames, 50, 65);
        // One entry per frame: 41, 42, 43 and so on, with no frame skipped and no speed cap
        // reached.
        Assert.Equal(Enumerable.Range(41, frames).Select(v => (float)v), speeds);
        Assert.Equal(new Vector3(20, 0, -20), boat.transform.position with { Y = 0 });
        Assert.Equal(fish.startPos, fish.transform.position);
        session.StepSeconds(0.15f);
        // The predicate uses the object's conversion to bool, which is false once it is destroyed,
        // so a destroyed fish still listed would not fail the test.
        Assert.DoesNotContain(All<greatFish>(host), f => f);
        // Checked again after the fish has gone, to show that it did not catch or move the boat a
        // second time.
        Assert.Equal(new Vector3(20, 0, -20), boat.transform.position with { Y = 0 });
    }

    /// <summary>
    /// Both fish chase plain objects instead of boats, so no boat behaviour can end the chase for
    /// them.
    /// </summary>
    [Fact]
    public void AFishWhoseBoatIsGoneRemovesItselfAndOneThatNeverCatchesGoesAfterTenSeconds()
    {
        using var session = Session();
        var host = session.AddHost();
        Settle(session, 1);
        var (gone, chasing) = As(host, () =>
        {
            var target = new GameObject("Gone Boat");
            var a = EngineObject.Instantiate(Fish).GetComponent<greatFish>()!;
            a.player = target;
            var far = new GameObject("Far Boat");
            var b = EngineObject.Instantiate(Fish).GetComponent<greatFish>()!;
            b.player = far;
            // A negative speed drives the fish away from its target. Even gaining one a frame,
            // about 600 in ten seconds, it stays below zero and cannot catch up.
            b.velocidad = -1000;
            EngineObject.Destroy(target);
            return (a, b);
        });
        session.Step(2);
        Assert.False(gone);
        // Two steps and 9.5 s are still short of ten seconds; the 0.6 s that follow pass the
        // limit.
        session.StepSeconds(9.5f);
        Assert.True(chasing);
        session.StepSeconds(0.6f);
        Assert.False(chasing);
    }

    /// <summary>
    /// The first case has a sea but no start points, so the boat returns to its spawn place. The
    /// second has start points but no sea, so it returns to respawnPos and the missing sea is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4, false)]
    public void ABoatWithoutStartPointOrCheckpointRespawnsWhereItWasSpawned(int startPoints, bool sea)
    {
        using var session = Session(startPoints, sea);
        var host = session.AddHost();
        // Settle would also wait for a start point, which the first case does not have, so only
        // the spawn is awaited here.
        session.StepUntil(() => BoatWater.Boats(host).Count == 1, "the boat spawned", 120);
        session.Step(30);
        var boat = Own(host);
        var spawned = boat.transform.position;
        As(host, () =>
        {
            // Moved and turned, so that Respawn has both a position and a rotation to restore.
            boat.transform.SetPositionAndRotation(new Vector3(40, 0, 40), Quaternion.CreateFromYawPitchRoll(1, 0, 0));
            boat.Respawn();
        });
        Assert.Equal((startPoints == 0 ? spawned : boat.respawnPos) with { Y = 0 }, boat.transform.position with { Y = 0 });
        Assert.Equal(Quaternion.Identity, boat.transform.rotation);
        if (startPoints == 0)
        {
            // Single also fails on a repeated message, so the warning must be logged once and not
            // on every frame of the run.
            Assert.Single(host.Logs.Entries, e => e.Message.StartsWith("No available spawn point for boat", StringComparison.Ordinal));
        }
        if (!sea)
        {
            Assert.Single(host.Logs.Entries, e => e.Message.Contains("no sea tagged", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Drives the whole course once: release, first waypoint, a forced crash, the swerve round the
    /// rock and the stop at the last waypoint.
    /// </summary>
    [Fact]
    public void ABotFollowsTheWaypointsToTheLastVeeringOffTheRockAndCrashesBackToItsLastSafePose()
    {
        using var session = Session();
        var host = session.AddHost();
        Settle(session, 1);
        var bot = SpawnBot(host);
        session.Step(5);
        Assert.True(bot.hasSpawnPoint);
        // BoatWater creates the waypoints in reverse, so this order shows that the bot sorts them
        // itself.
        Assert.Equal(Waypoints, bot.waypoints.Select(w => w.position));
        As(host, () => Own(host).PressReadyButton());
        session.StepUntil(() => bot.canMove, "the release", 400);

        session.StepUntil(() => bot.currentWaypointIndex == 1, "the first waypoint", 600);
        // Reaching the first waypoint has just moved the index to 1, and the safe pose from that
        // moment is where the crash must lead.
        var safe = bot.lastSafePosition;
        // A scripted hit with the crash always on: back to the pose at the first waypoint, moving again 0.5 s later.
        As(host, () => bot.HandleBotCollision());
        session.Step();
        Assert.False(bot.isMoving);
        Assert.Equal(safe with { Y = 0 }, bot.transform.position with { Y = 0 });
        session.StepSeconds(0.55f);
        Assert.True(bot.isMoving);
        // The crash must not cost or skip a waypoint: the bot still heads for the second one.
        Assert.Equal(1, bot.currentWaypointIndex);

        // The rock stands on the line to the second waypoint: the bot veers off it and never touches it.
        var closest = float.MaxValue;
        // The condition runs at every step, so it also serves to record how near the bot came. A
        // crash would end the wait too, but the index check below would then fail.
        session.StepUntil(() =>
        {
            var p = bot.transform.position;
            // The larger of the x and z offsets measures distance to a square. At (5, 0, 58) it is
            // max(5, 2) = 5; the rock is 8 wide, so its faces lie at 4.
            closest = MathF.Min(closest, MathF.Max(MathF.Abs(p.X - RockAt.X), MathF.Abs(p.Z - RockAt.Z)));
            return !bot.isMoving;
        }, "the last waypoint", 60 * 60);
        // An index equal to the length means past the last waypoint: the boat bot stops there and
        // does not start another lap.
        Assert.Equal(Waypoints.Length, bot.currentWaypointIndex);
        Assert.True(closest > 4f, $"came within {closest} of the rock's centre");
        var stopped = bot.transform.position;
        session.StepSeconds(2);
        Assert.Equal(stopped with { Y = 0 }, bot.transform.position with { Y = 0 });
    }

    /// <summary>
    /// Puts the client's copy on the rock with a certain crash, and expects the client to neither
    /// steer it nor handle the collision.
    /// </summary>
    [Fact]
    public void TheBotOnADeviceOtherThanTheHostNeverSteersAndCrashesOnlyOnTheHost()
    {
        using var session = Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        Settle(session, 2);
        var bot = SpawnBot(host);
        session.Step(10);
        var copy = All<BoatBotController>(client).Single(b => b.NetworkObjectId == bot.NetworkObjectId);
        session.RunOnAll(d => Own(d).PressReadyButton());
        session.StepUntil(() => bot.canMove, "the release", 400);
        // The host's bot is released at this moment, yet the copy's own flags stay false, since
        // only the host runs the bot.
        Assert.False(copy.canMove);
        Assert.False(copy.hasSpawnPoint);
        // With the chance at 1, a missing crash message cannot be put down to luck.
        As(client, () => copy.crashChance = 1f);
        As(client, () => copy.transform.position = RockAt);
        session.Step(2);
        Assert.DoesNotContain(client.Logs.Entries, e => e.Message.StartsWith("BoatBot collided", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds the accelerator from before the release, so any speed gained while waiting would show.
    /// </summary>
    [Fact]
    public void TheOwnersBoatWaitsAtSpeedZeroUntilTheReleaseThenTheWheelDrivesIt()
    {
        using var session = Session();
        var host = session.AddHost();
        Settle(session, 1);
        var boat = Own(host);
        session.Input(host).KeyDown(KeyCode.W);
        session.Step(30);
        Assert.Equal(0f, boat.velocidad);
        As(host, () => boat.PressReadyButton());
        session.StepUntil(() => boat.canMove.Value, "the release", 400);
        session.Step(10);
        // Full accelerator adds 1.5 a frame at low speed, so ten frames after the release give 15.
        Assert.Equal(15f, boat.velocidad, 3);
        session.Input(host).KeyUp(KeyCode.W);
        session.Step(6);
        // Without the key the boat loses 10 a second, and six frames are 0.1 s: 15 - 1 = 14.
        Assert.Equal(14f, boat.velocidad, 2);
    }
}
