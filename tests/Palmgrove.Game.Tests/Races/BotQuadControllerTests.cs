/*
 * Drives quad bots on the test track and checks them on the host, which runs them, and on clients,
 * which only show copies. A bot is made through the game's own BotFilling, takes a start point,
 * stays frozen as a kinematic body until the match is released, then follows the waypoints in a
 * loop. The tests therefore settle the session, spawn the bot, step a little so that it gets its
 * point, and only then call ReadyAndRelease. Whether the body is kinematic is their main sign of a
 * bot that is waiting, crashed or a mere copy.
 */
using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Races.QuadTrack;

namespace Palmgrove.Game.Tests.Races;

public sealed class BotQuadControllerTests
{
    /// <summary>
    /// Spawning has to run in the host's context, so the result is carried out of the As callback
    /// through a captured variable.
    /// </summary>
    static BotQuadController SpawnBot(TestWorld host)
    {
        BotQuadController? bot = null;
        As(host, () => bot = BotFilling.SpawnBot(BotTemplate, "no template", "not networked")!.GetComponent<BotQuadController>());
        return bot!;
    }

    /// <summary>
    /// Looks the bot up by its network id, so the device must already have received the spawn; the
    /// tests step the session first.
    /// </summary>
    static BotQuadController CopyOf(TestWorld device, BotQuadController bot) =>
        Net(device).SpawnedObjects[bot.NetworkObjectId].GetComponent<BotQuadController>()!;

    /// <summary>
    /// Spaces inside the brackets and a minus sign are accepted. No brackets, no number, brackets
    /// in the wrong order or an empty name give null and do not throw.
    /// </summary>
    [Theory]
    [InlineData("Waypoint (12)", 12)]
    [InlineData("CHECKPOINT (0)", 0)]
    [InlineData("Waypoint ( 3 )", 3)]
    [InlineData("Waypoint (-2)", -2)]
    [InlineData("Waypoint", null)]
    [InlineData("Waypoint (x)", null)]
    [InlineData("Waypoint )3(", null)]
    [InlineData("", null)]
    public void NameOrdinalIsTheNumberInTheFirstBrackets(string name, int? expected) => Assert.Equal(expected, NameOrdinal.Of(name));

    /// <summary>
    /// Covers the wait on the grid, then the release, comparing the host's bot with the client's
    /// copy at both stages.
    /// </summary>
    [Fact]
    public void ABotWaitsFrozenOnARandomFreePointUntilTheRelease()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        session.Settle();
        var bot = SpawnBot(host);
        session.StepSeconds(2f);

        Assert.True(bot.hasSpawnPoint);
        Assert.True(bot.rb!.isKinematic);
        // The point is chosen at random, so any of them is accepted; the sphere rests half a unit
        // above it.
        Assert.Contains(StartPoints, p => Vector3.Distance(p + new Vector3(0, 0.5f, 0), bot.sphere!.transform.position) < 0.01f);
        // Three points are taken: one each for the host's quad, the client's quad and the bot.
        As(host, () => Assert.Equal(3, All<StartPointScript>(host).Count(p => p.pillado.Value)));
        // Each bot draws its speed from up to 80 below the regular one, and never above it.
        Assert.InRange(bot.regularSpeedRandomized, bot.regularSpeed - 80, bot.regularSpeed);
        // The numbers in the names must run 1, 2, 3 and so on, so the list is sorted by number and
        // complete.
        Assert.Equal(Enumerable.Range(1, Waypoints.Length), bot.waypoints.Select(w => NameOrdinal.Of(w.name)!.Value));
        Assert.False(CopyOf(client, bot).hasSpawnPoint);

        session.ReadyAndRelease();
        Assert.False(bot.rb.isKinematic);
        // The copy stays kinematic after the release, because its position comes from the host and
        // local physics would pull against it.
        Assert.True(CopyOf(client, bot).rb!.isKinematic);
    }

    /// <summary>
    /// Drops the bot beyond the ground after its first waypoint and expects it back at the pose
    /// saved there, still able to reach the second.
    /// </summary>
    [Fact]
    public void ABotThatFallsOutOfTheWorldComesBackToItsLastSafePoseAndDrivesOn()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        session.Settle();
        var bot = SpawnBot(host);
        session.Step(10);
        session.ReadyAndRelease();
        session.StepUntil(() => bot.currentWaypointIndex == 1, "the first waypoint reached", 600);
        var safe = bot.lastSafePosition;

        // Past the ground's edge, far from the track: nothing below but the void.
        As(host, () => bot.sphere!.transform.position = new Vector3(400, 2, 400));
        // Keeps the lowest height seen, because once the bot is back its current height no longer
        // shows that it fell.
        var lowest = float.MaxValue;
        session.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, bot.sphere!.transform.position.Y);
            // Both parts are needed: the first proves the fall below the limit, the second that
            // the bot has come back up.
            return lowest < bot.outOfWorldHeight && bot.sphere.transform.position.Y > -1;
        }, "fallen below the world and back", 600);
        session.Step(2);
        Assert.True(Vector3.Distance(safe, bot.sphere!.transform.position) < 0.1f, $"respawned at {bot.sphere.transform.position}, not {safe}");
        // Five units of slack below the limit: the respawn must come soon after crossing it, not
        // after a long fall.
        Assert.True(lowest > bot.outOfWorldHeight - 5, $"fell to {lowest} before coming back");
        session.StepUntil(() => bot.currentWaypointIndex == 2, "the next waypoint reached after the respawn", 600);
        Assert.True(bot.sphere.transform.position.Y > -0.1f, $"fell again, to {bot.sphere.transform.position}");
    }

    /// <summary>
    /// Records the waypoint index each time it changes, over two laps and one more waypoint, to
    /// show that the order holds across the wrap to the first.
    /// </summary>
    [Fact]
    public void TheBotFollowsTheWaypointsInOrderLapAfterLapAndClientsSeeIt()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        session.Settle();
        var bot = SpawnBot(host);
        session.Step(10);
        session.ReadyAndRelease();

        var reached = new List<int>();
        var last = bot.currentWaypointIndex;
        // Bounded to 3600 frames, a minute at 60 a second, so a stuck bot ends in a failed
        // comparison and not an endless loop.
        for (var frame = 0; frame < 60 * 60 && reached.Count < (2 * Waypoints.Length) + 1; frame++)
        {
            session.Step();
            if (bot.currentWaypointIndex != last)
            {
                // The index just left is the waypoint just reached, so the old value is recorded,
                // not the new one.
                reached.Add(last);
                last = bot.currentWaypointIndex;
            }
            Assert.True(bot.sphere!.transform.position.Y > -0.5f, "the bot fell through the ground");
        }
        // With four waypoints this would be 0, 1, 2, 3, 0, 1, 2, 3, 0.
        var expected = Enumerable.Range(0, (2 * Waypoints.Length) + 1).Select(i => i % Waypoints.Length);
        Assert.Equal(expected, reached);
        var copy = CopyOf(client, bot);
        // The bot is moving, so its copy trails a little; three units allow for that.
        Assert.True(Vector3.Distance(copy.sphere!.transform.position, bot.sphere!.transform.position) < 3f);
    }

    /// <summary>
    /// A crash respawn normally sets the bot driving again, which must not happen while the starter
    /// still holds it.
    /// </summary>
    [Fact]
    public void ABotThatCrashesBeforeTheReleaseStaysFrozenUntilTheCountdownEnds()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        session.Settle();
        var bot = SpawnBot(host);
        session.Step(10);
        var grid = bot.sphere!.transform.position;
        As(host, () =>
        {
            // An obstacle's trigger reaching over the bot on the grid, as a barrel beside the start would.
            var obstacle = new GameObject("Barrel Touch") { tag = BotQuadController.ObstacleTag };
            obstacle.transform.position = grid;
            var shape = obstacle.AddComponent<SphereCollider>();
            shape.isTrigger = true;
            shape.radius = 2;
        });
        // Longer than the half second after which a crashed bot is let go, so a wrong release
        // would have happened by now.
        session.StepSeconds(1.5f);
        Assert.True(bot.rb!.isKinematic, "the crash respawn released a bot the starter had not released");

        // Ready: the countdown runs three seconds and the bot stays frozen through it.
        As(host, () => Own(host).PressReadyButton());
        // Half a second before the three-second countdown ends; the next step of one second passes
        // it.
        session.StepSeconds(2.5f);
        Assert.True(bot.rb.isKinematic, "the bot drove before the countdown ended");
        session.StepSeconds(1f);
        Assert.Equal(0, Starter(host).countdownValue.Value);
        Assert.False(bot.rb.isKinematic);
    }

    /// <summary>
    /// Places an obstacle on the client only, where the copy is, so the host's bot has nothing to
    /// hit and should drive on.
    /// </summary>
    [Fact]
    public void ABotsCopyOnAClientIgnoresTheObstaclesItMeets()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        session.Settle();
        var bot = SpawnBot(host);
        session.Step(10);
        session.ReadyAndRelease();
        session.StepSeconds(1f);

        var copy = CopyOf(client, bot);
        var before = copy.sphere!.transform.position;
        As(client, () =>
        {
            // An obstacle straight in the copy's path, entering its sphere's trigger relay.
            var obstacle = new GameObject("Barrel") { tag = BotQuadController.ObstacleTag };
            obstacle.transform.position = before;
            var shape = obstacle.AddComponent<SphereCollider>();
            shape.isTrigger = true;
            shape.radius = 2;
        });
        session.StepSeconds(1f);
        // A crash here would have unfrozen the copy half a second later.
        Assert.True(copy.rb!.isKinematic);
        Assert.False(bot.rb!.isKinematic);
        // The host's bot is heading along z on its first leg, so a growing z shows that the copy
        // still follows it.
        Assert.True(copy.sphere.transform.position.Z > before.Z, "the copy keeps following the host's bot");
    }

    /// <summary>
    /// A cone on the bot's path must be steered round: the bot reaches its first waypoint without
    /// one frozen frame.
    /// </summary>
    [Fact]
    public void ABotAvoidsAnObstacleMeantForBotsAndNeverCrashesOnIt()
    {
        using var session = QuadTrack.Session(seed: 7);
        var host = session.AddHost(seed: 7);
        session.Settle();
        var bot = SpawnBot(host);
        session.Step(10);
        As(host, () =>
        {
            // Across the first leg of the loop.
            var cone = new GameObject("Cone") { tag = BotQuadController.BotObstacleTag };
            // Uses the bot's own x, so the cone stands in front of it whichever start point it was
            // given.
            cone.transform.position = new Vector3(bot.sphere!.transform.position.X, 0.5f, 15);
            cone.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1, 0.6f);
        });
        session.ReadyAndRelease();
        var frozenFrames = 0;
        for (var i = 0; i < 60 * 4; i++)
        {
            session.Step();
            // Counted at each frame, since a crash freezes the bot only briefly and a single check
            // at the end could miss it.
            frozenFrames += bot.rb!.isKinematic ? 1 : 0;
        }
        Assert.Equal(0, frozenFrames);
        Assert.True(bot.currentWaypointIndex >= 1, $"the bot got past the cone (waypoint {bot.currentWaypointIndex})");
    }
}
