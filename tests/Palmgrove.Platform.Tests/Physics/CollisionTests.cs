/*
 * Lets balls fall on or leave a ground box and checks the collision callbacks that a Recorder on
 * each object collects. The world runs in fixed steps of 0.02 seconds, so the step counts stand
 * for set times. Recorders are attached before the first step so that no early contact is missed.
 */
using System.Numerics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Physics.PhysicsScenes;

namespace Palmgrove.Platform.Tests.Physics;

public sealed class CollisionTests
{
    [Fact]
    public void LandingBodyGetsCollisionEnterWithUpwardContactsAndTheGroundGetsItToo()
    {
        using var w = new TestWorld();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball("bot", new Vector3(0, 2, 0));
        var ballLog = ball.Record();
        var groundLog = ground.Record();
        w.Steps(100, Step);
        // The ball lies on the ground for part of these 2 seconds, so a single entry shows that
        // lasting contact does not raise enter again.
        Assert.Equal(new[] { "hit ground" }, ballLog.Events);
        Assert.Equal(new[] { "hit bot" }, groundLog.Events);
        var landing = ballLog.Collisions[0];
        Assert.True(landing.contactCount > 0);
        Assert.All(landing.contacts, c => Assert.True(c.normal.Y > 0.5f, $"normal {c.normal}"));
        Assert.All(landing.contacts, c => Assert.InRange(c.point.Y, -0.05f, 0.05f));
        Assert.True(landing.relativeVelocity.Y < -1f, $"impact {landing.relativeVelocity}");
        Assert.Same(ground.gameObject, landing.gameObject);
        // Each side gets the normal pointing towards itself: up for the ball, down for the ground.
        Assert.True(groundLog.Collisions[0].GetContact(0).normal.Y < -0.5f, "the ground sees the normal from the bot's side");
    }

    [Fact]
    public void LeavingTheGroundGivesCollisionExitWithoutContacts()
    {
        using var w = new TestWorld();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // With a radius of 0.5 the ball starts just touching the ground.
        var ball = Ball("bot", new Vector3(0, 0.5f, 0));
        var log = ball.Record();
        w.Steps(10, Step);
        // VelocityChange sets the speed regardless of mass. At 10 upward the ball is still in the
        // air after 20 steps, so no second hit follows.
        ball.AddForce(new Vector3(0, 10, 0), ForceMode.VelocityChange);
        w.Steps(20, Step);
        Assert.Equal(new[] { "hit ground", "left ground" }, log.Events);
        Assert.Equal(0, log.Collisions[1].contactCount);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var w = new TestWorld();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        ground.gameObject.layer = 3;
        var ball = Ball("ghost", new Vector3(0, 1, 0));
        ball.gameObject.layer = 4;
        Palmgrove.Platform.Physics.Physics.IgnoreLayerCollision(3, 4);
        var log = ball.Record();
        w.Steps(50, Step);
        // The ground's underside is at -1, so below -2 the ball has passed right through.
        Assert.True(ball.transform.position.Y < -2f);
        Assert.Empty(log.Events);
    }
}
