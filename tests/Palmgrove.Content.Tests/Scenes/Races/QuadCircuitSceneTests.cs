/*
 * Checks the quad circuit on a single hosting device: the named and tagged objects that racers
 * look up, the track's surface, a player's run up the first straight, and a bot race of three
 * laps. Each test gets its device from Open, which loads the scene and starts the local host
 * before any step. The race test then records every waypoint change frame by frame and compares
 * the record with the expected order at the end.
 */
using System.Numerics;
using Palmgrove.Content.Races;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Scenes.Races;

public sealed class QuadCircuitSceneTests
{
    // One device playing the circuit alone: it hosts on its own network before the first frame, so the
    // circuit's matchmaking stays out of the way.
    static TestWorld Open(ScriptedInputSource? input = null)
    {
        var device = new TestWorld("circuit", GameScenes.Build());
        if (input is not null)
        {
            // Set before the scene loads, so the scripted keys are what the circuit reads from its
            // first frame.
            InputState.Of(device.World).Source = input;
        }
        device.World.Scenes.Load(QuadCircuitScene.Name);
        Assert.True(LocalMatchHost.HostOn(device.World));
        return device;
    }

    static IEnumerable<GameObject> Objects(TestWorld device) => device.World.Objects.AllObjects;

    [Fact]
    public void TheCircuitHoldsWhatTheRacersLookFor()
    {
        using var device = Open();
        // The tag alone is not enough to count: an object must also carry the StartPointScript.
        Assert.Equal(10, GameObject.FindGameObjectsWithTag(StartPointScript.StartPointTag).Count(p => p.GetComponent<StartPointScript>() is not null));
        var checkpoints = GameObject.FindGameObjectsWithTag(QuadBikeController.CheckpointTag);
        // Sequences are compared in order, so the lookup has to return the checkpoints from 1 to
        // 8, not just contain them.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => $"CHECKPOINT ({i})"), checkpoints.Select(c => c.name));
        Assert.All(checkpoints, c => Assert.True(c.GetComponent<BoxCollider>()!.isTrigger));
        Assert.NotNull(GameObject.Find("LapDetector (1)"));
        Assert.NotNull(GameObject.Find("LapDetector (2)"));
        var waypoints = GameObject.FindGameObjectsWithTag(BotQuadController.WaypointTag);
        // The number in each waypoint's name must run from 1 upwards in lookup order; a gap,
        // duplicate or swap fails.
        Assert.Equal(Enumerable.Range(1, QuadCircuitScene.WaypointCount), waypoints.Select(w => NameOrdinal.Of(w.name)!.Value));
        Assert.Single(Objects(device), o => o.GetComponent<StartMatch>() is { playerTypeIndex: 0 });
        Assert.NotNull(GameObject.Find(BotQuadController.NitroZoneName));
        Assert.Contains(Objects(device), o => o.CompareTag(BotQuadController.ObstacleTag));
        Assert.Contains(Objects(device), o => o.CompareTag(BotQuadController.BotObstacleTag));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    [InlineData(110f)]
    [InlineData(200f)]
    [InlineData(260f)]
    public void TheTrackFacesUpEverywhereAlongItsLine(float distance)
    {
        using var device = Open();
        // The ray starts 3 above the track and beside its centre line, and with a length of 10 it
        // could reach 7 below the surface.
        var above = QuadCircuitTrack.PointAt(distance) + new Vector3(2, 3, 1);
        Assert.True(Physics.Raycast(above, -Vector3.UnitY, out var hit, 10));
        Assert.True(hit.collider.CompareTag(QuadBikeController.CircuitTag), $"hit {hit.collider.name}");
        // A Y above 0.99 in a unit normal allows a tilt of about 8 degrees; a face wound the wrong
        // way would not point up.
        Assert.True(hit.normal.Y > 0.99f, $"normal {hit.normal}");
        Assert.Equal(0f, hit.point.Y, 3);
    }

    [Fact]
    public void FullThrottleUpTheFirstStraightReachesTheNextCheckpoint()
    {
        var input = new ScriptedInputSource();
        using var device = Open(input);
        // Time for the quad to spawn and take its start point, which the tenemosPunto check
        // confirms.
        device.Steps(30);
        var quad = Objects(device).Select(o => o.GetComponent<QuadBikeController>()).Single(q => q is not null)!;
        Assert.True(quad.tenemosPunto);
        device.World.Objects.AllObjects.Single(o => o.name == "Valla").SetActive(false);
        // Releasing the quad by hand skips the bots, the ready button and the countdown.
        quad.canMove.Value = true;
        input.KeyDown(KeyCode.W);
        // A distance along the track, compared below with the quad's Z; that works while the
        // course up to this checkpoint runs straight along Z.
        var checkpoint = QuadCircuitScene.CheckpointDistance(1);
        // At most 300 steps. The loop also ends when time runs out, so the assertion after it
        // decides whether the checkpoint was passed.
        for (var i = 0; i < 60 * 5 && quad.sphere!.transform.position.Z < checkpoint + 1; i++)
        {
            device.Step();
        }
        Assert.True(quad.sphere!.transform.position.Z > checkpoint + 1, $"the quad is at {quad.sphere.transform.position}");
        // The straight is centred on X 0, so half the width to either side is still on the track.
        Assert.True(MathF.Abs(quad.sphere.transform.position.X) < QuadCircuitTrack.Width / 2);
    }

    [Fact]
    public void BotsFillTheMatchAndLapTheCircuitThreeTimesInWaypointOrderWithoutLeavingIt()
    {
        using var device = Open();
        var net = NetworkManager.For(device.World);
        var bots = new List<BotQuadController>();
        // Up to 3600 steps, ending as soon as the fifth bot appears; with the player's quad that
        // makes six racers.
        for (var i = 0; i < 60 * 60 && bots.Count < 5; i++)
        {
            device.Step();
            bots = Objects(device).Select(o => o.GetComponent<BotQuadController>()).Where(b => b is not null).ToList()!;
        }
        Assert.Equal(5, bots.Count);
        device.Steps(10);
        Assert.True(net.IsHost);
        var quad = Objects(device).Select(o => o.GetComponent<QuadBikeController>()).Single(q => q is not null)!;
        Assert.True(quad.readyButton!.activeSelf);
        quad.PressReadyButton();
        // The countdown runs out within these 240 steps, after which the quad may move and the
        // bots' bodies answer to physics.
        device.Steps(60 * 4);
        Assert.True(quad.canMove.Value);
        Assert.All(bots, b => Assert.False(b.rb!.isKinematic));

        const int laps = 3;
        var count = QuadCircuitScene.WaypointCount;
        // The extra waypoint closes the last lap: with 10 waypoints, 31 passes start and end at
        // the same one.
        var needed = (laps * count) + 1;
        var passed = bots.ToDictionary(b => b, _ => new List<int>());
        var lastIndex = bots.ToDictionary(b => b, b => b.currentWaypointIndex);
        // The slowest bot draws a force 80 below the template's and needs about 25 s a lap.
        for (var frame = 0; frame < 60 * 200 && passed.Values.Any(p => p.Count < needed); frame++)
        {
            device.Step();
            foreach (var b in bots)
            {
                // A changed index means the old waypoint was passed, so the old one is recorded:
                // going from 4 to 5 adds 4. A jump from 4 to 6 would leave 5 out of the record and
                // fail the order check.
                if (b.currentWaypointIndex != lastIndex[b])
                {
                    passed[b].Add(lastIndex[b]);
                    lastIndex[b] = b.currentWaypointIndex;
                }
                var p = b.sphere!.transform.position;
                // Checked on each frame, so a fall is reported where it happens. A NaN height
                // fails as well, since comparisons with NaN are false.
                Assert.True(p.Y > -0.5f && float.IsFinite(p.X), $"{b.name} left the circuit at {p}");
            }
        }
        foreach (var (bot, seen) in passed)
        {
            // Tested before the list is read, so a slow bot gives this message and not an index
            // error from an empty list.
            Assert.True(seen.Count >= needed, $"{bot.name} passed only {seen.Count} of {needed} waypoints");
            // Whole laps, each waypoint after the one before it (the first were passed during the countdown's last second).
            var first = seen[0];
            // The expected run starts wherever the bot's record does and wraps at count: with 10
            // waypoints and a first of 8 it reads 8, 9, 0, 1 and so on. Take ignores passes beyond
            // the needed ones.
            Assert.Equal(Enumerable.Range(first, needed).Select(i => i % count), seen.Take(needed));
        }
    }
}
