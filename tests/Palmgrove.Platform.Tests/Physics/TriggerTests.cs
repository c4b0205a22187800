/*
 * Checks when trigger enter, stay and exit events are raised, and that they reach the objects on
 * both sides. A test attaches a Recorder to the objects of interest before stepping, moves one of
 * them by velocity or by its transform, and compares the recorded text. Compact is used for long
 * overlaps, where it gives one stay entry for a run of steps, and the raw Events list where the
 * exact step of an event matters. Most tests set gravity to zero so that bodies keep to their
 * line.
 */
using System.Numerics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Physics.PhysicsScenes;

namespace Palmgrove.Platform.Tests.Physics;

using Physics = Palmgrove.Platform.Physics.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void FallingBodyEntersStaysAndLeavesATriggerOnBothObjects()
    {
        using var w = new TestWorld();
        Physics.gravity = Vector3.Zero;
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = Ball("ball", new Vector3(-3, 0, 0));
        ball.velocity = new Vector3(5, 0, 0);
        var zoneLog = zone.Record();
        var ballLog = ball.Record();
        // 100 steps at speed 5 carry the ball 10 units, from x = -3 to 7. It overlaps the zone
        // from about -1.5 to 1.5, some 30 steps that Compact reports as a single stay.
        w.Steps(100, Step);
        Assert.Equal(new[] { "enter ball", "stay ball", "exit ball" }, zoneLog.Compact());
        Assert.Equal(new[] { "enter zone", "stay zone", "exit zone" }, ballLog.Compact());
        // A trigger reports the overlap but must not slow or deflect the body.
        Assert.Equal(ball.velocity, new Vector3(5, 0, 0));
    }

    [Fact]
    public void TransformMovedKinematicTriggerMeetsAStaticCollider()
    {
        using var w = new TestWorld();
        var wall = Box("wall", new Vector3(5, 0, 0), Vector3.One);
        var probe = new GameObject("probe");
        probe.AddComponent<SphereCollider>().isTrigger = true;
        probe.AddComponent<Rigidbody>().isKinematic = true;
        var probeLog = probe.AddComponent<Recorder>();
        var wallLog = wall.Record();
        for (var i = 0; i < 50; i++)
        {
            // Moves of 0.25 are smaller than the wall's width of 1, so the probe is inside it for
            // several steps and a stay is recorded between enter and exit.
            probe.transform.position = new Vector3(i * 0.25f, 0, 0);
            w.Step(Step);
        }
        Assert.Equal(new[] { "enter wall", "stay wall", "exit wall" }, probeLog.Compact());
        Assert.Equal(new[] { "enter probe", "stay probe", "exit probe" }, wallLog.Compact());
    }

    [Fact]
    public void ScriptMovedStaticTriggerMeetsAnotherStaticCollider()
    {
        using var w = new TestWorld();
        var wall = Box("wall", new Vector3(5, 0, 0), Vector3.One);
        var gate = Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var gateLog = gate.Record();
        var wallLog = wall.Record();
        w.Steps(3, Step);
        Assert.Empty(gateLog.Events);
        // Neither box has a Rigidbody, so this edit of the transform is all that tells the
        // simulation about the new overlap.
        gate.transform.position = new Vector3(5, 0, 0);
        w.Step(Step);
        // The raw list shows that the first step of an overlap gives only an enter, with no stay
        // added.
        Assert.Equal(new[] { "enter wall" }, gateLog.Events);
        Assert.Equal(new[] { "enter gate" }, wallLog.Events);
    }

    [Fact]
    public void FastBodyCrossingAThinTriggerInOneStepStillEntersAndThenExits()
    {
        using var w = new TestWorld();
        Physics.gravity = Vector3.Zero;
        // The slab is 0.1 thick and the ball, of radius 0.25, is clear of it at both ends of the
        // step. Only a test along the path between them can notice the crossing.
        var checkpoint = Box("CHECKPOINT (1)", Vector3.Zero, new Vector3(0.1f, 4, 4), trigger: true);
        var quad = Ball("quad", new Vector3(-3, 0, 0), radius: 0.25f);
        quad.velocity = new Vector3(300, 0, 0); // six units a step: from x = -3 to x = 3
        var log = checkpoint.Record();
        var quadLog = quad.Record();
        w.Step(Step);
        Assert.True(quad.transform.position.X > 2.9f, "the body passed the checkpoint within the step");
        Assert.Equal(new[] { "enter quad" }, log.Events);
        Assert.Equal(new[] { "enter CHECKPOINT (1)" }, quadLog.Events);

        // The exit comes one step after the enter, with no stay between, since the body is already
        // past the slab.
        w.Step(Step);
        Assert.Equal(new[] { "enter quad", "exit quad" }, log.Events);
    }

    [Fact]
    public void TeleportedBodyDoesNotSweepThroughTriggersOnTheWay()
    {
        using var w = new TestWorld();
        Physics.gravity = Vector3.Zero;
        var obstacle = Box("Obstaculo", Vector3.Zero, new Vector3(0.1f, 4, 4), trigger: true);
        var quad = Ball("quad", new Vector3(-3, 0, 0), radius: 0.25f);
        var log = obstacle.Record();
        w.Step(Step);
        // Start and end match the fast crossing above, but the jump is written to the transform
        // and not driven by velocity, so the path between must not be tested.
        quad.transform.position = new Vector3(3, 0, 0);
        w.Steps(3, Step);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void IgnoredLayersDoNotTrigger()
    {
        using var w = new TestWorld();
        Physics.gravity = Vector3.Zero;
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.gameObject.layer = 9;
        var ball = Ball("ball", Vector3.Zero);
        // The ball sits at the zone's centre from the start, so only the ignored pair of layers 9
        // and 0 keeps the log empty.
        Physics.IgnoreLayerCollision(9, 0);
        var log = zone.Record();
        w.Steps(3, Step);
        Assert.Empty(log.Events);
        // Neither object moves, yet lifting the rule must raise an enter for the overlap that was
        // there all along.
        Physics.IgnoreLayerCollision(9, 0, false);
        w.Step(Step);
        Assert.Equal(new[] { "enter ball" }, log.Events);
        // The layers are given in the other order here, as the rule belongs to the pair.
        Assert.False(Physics.GetIgnoreLayerCollision(0, 9));
        Assert.NotNull(ball);
    }

    [Fact]
    public void TriggerOnAChildReportsToTheBodysObjectToo()
    {
        using var w = new TestWorld();
        Physics.gravity = Vector3.Zero;
        Box("ExtraNitro", new Vector3(3, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var quad = Ball("quad", Vector3.Zero);
        var sensor = new GameObject("sensor");
        sensor.transform.SetParent(quad.transform, false);
        // The sensor gets no Rigidbody of its own, so its events go through the body of its
        // parent, the quad.
        sensor.AddComponent<SphereCollider>().isTrigger = true;
        var bodyLog = quad.Record();
        var sensorLog = sensor.AddComponent<Recorder>();
        quad.velocity = new Vector3(10, 0, 0);
        // 40 steps at speed 10 cover 8 units, enough to leave the box, which ends at x = 4, and
        // record the exit.
        w.Steps(40, Step);
        Assert.Contains("enter ExtraNitro", sensorLog.Events);
        Assert.Contains("enter ExtraNitro", bodyLog.Events);
        Assert.Contains("exit ExtraNitro", bodyLog.Events);
    }
}
