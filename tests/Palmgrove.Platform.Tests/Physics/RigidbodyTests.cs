/*
 * Checks how forces, gravity, kinematic moves and direct transform edits become motion of a
 * Rigidbody, and how the simulation copes with extreme input. A test places bodies with Box and
 * Ball, sets a velocity, force or target, advances the TestWorld in steps of Step seconds, and
 * then reads the body and its transform. Forces and MovePosition show their effect in the step
 * that follows, so the order of set-up, step and assertion matters. Tests that need an undisturbed
 * result turn gravity off for the world or for the single ball. Some also read the world's log,
 * where a normal landing must leave no warning and bad input must leave a trace.
 */
using System.Numerics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Physics.PhysicsScenes;

namespace Palmgrove.Platform.Tests.Physics;

using Physics = Palmgrove.Platform.Physics.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void FallingBodyLandsOnStaticBoxAndRests()
    {
        using var w = new TestWorld();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball("ball", new Vector3(0, 3, 0));
        // 150 steps make 3 s. The fall of 2.5 units takes about 0.7 s, so the rest is time to
        // settle with the centre one radius above the ground's top at y = 0.
        w.Steps(150, Step);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(ball.velocity.Length(), 0f, 0.05f);
        Assert.DoesNotContain(w.Logs.Entries, e => e.Level >= Diagnostics.LogLevel.Warning);
    }

    /// <summary>
    /// Force is spread over time and mass: 10 * 0.02 / 2 = 0.1. Acceleration leaves out the mass
    /// (0.2), Impulse leaves out the time (10 / 2 = 5), and VelocityChange leaves out both.
    /// </summary>
    [Theory]
    // mode, vector, mass → velocity after one fixed step of 0.02 s
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    public void AddForceModesChangeVelocityAsDocumented(ForceMode mode, float amount, float mass, float expected)
    {
        using var w = new TestWorld();
        var ball = Ball("ball", Vector3.Zero, gravity: false);
        ball.mass = mass;
        ball.AddForce(new Vector3(amount, 0, 0), mode);
        w.Step(Step);
        Assert.Equal(expected, ball.velocity.X, 4);
        Assert.Equal(0f, ball.velocity.Y);
        // The body moves by its new velocity within the same step, so velocity has to be updated
        // before position. The other order would leave it at 0 here.
        Assert.Equal(expected * Step, ball.transform.position.X, 4);
    }

    [Fact]
    public void GravityAddsOneStepOfAcceleration()
    {
        using var w = new TestWorld();
        var ball = Ball("ball", new Vector3(0, 10, 0));
        w.Step(Step);
        Assert.Equal(-9.81f * Step, ball.velocity.Y, 5);
    }

    [Fact]
    public void KinematicBodyIgnoresForcesAndRestartsAtRestWhenDynamicAgain()
    {
        using var w = new TestWorld();
        var ball = Ball("ball", new Vector3(0, 10, 0));
        ball.velocity = new Vector3(3, 0, 0);
        // The velocity of 3 set just before must not carry the ball along once it is kinematic;
        // the exact position check after ten steps covers that and the ignored push.
        ball.isKinematic = true;
        ball.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        w.Steps(10, Step);
        Assert.Equal(new Vector3(0, 10, 0), ball.transform.position);

        ball.transform.position = new Vector3(5, 10, 0);
        w.Step(Step);
        Assert.Equal(new Vector3(5, 10, 0), ball.position);

        ball.isKinematic = false;
        // Neither the old velocity, the ignored push nor the jump of 5 units may come back as
        // speed when the body turns dynamic.
        Assert.Equal(Vector3.Zero, ball.velocity);
        w.Step(Step);
        Assert.True(ball.transform.position.Y < 10f, "dynamic again, gravity acts");
        Assert.Equal(5f, ball.transform.position.X);
    }

    [Fact]
    public void KinematicMovePositionArrivesExactlyAndPushesDynamicBodies()
    {
        using var w = new TestWorld();
        Physics.gravity = Vector3.Zero;
        var pusher = Ball("pusher", Vector3.Zero);
        pusher.isKinematic = true;
        // Two radii of 0.5 leave a gap of 0.05, which the first move closes. The later moves can
        // only go on by pushing this ball.
        var pushed = Ball("pushed", new Vector3(1.05f, 0, 0));
        for (var i = 1; i <= 10; i++)
        {
            // The target is absolute and lasts one step, so each pass sets it again, 0.05 further
            // on.
            pusher.MovePosition(new Vector3(0.05f * i, 0, 0));
            w.Step(Step);
            Assert.Equal(0.05f * i, pusher.transform.position.X, 5);
        }
        Assert.True(pushed.transform.position.X > 1.1f, $"pushed to {pushed.transform.position.X}");
    }

    [Fact]
    public void TeleportingAParentMovesItsChildBodies()
    {
        using var w = new TestWorld();
        Physics.gravity = Vector3.Zero;
        var parent = new GameObject("parent");
        var child = Ball("child", new Vector3(1, 0, 0));
        child.transform.SetParent(parent.transform);
        w.Step(Step);
        parent.transform.position = new Vector3(100, 0, 0);
        // The ray is cast before any step, so the query itself must pick up the parent's move: the
        // child's offset of 1 puts it at x = 101.
        Assert.True(Physics.Raycast(new Vector3(101, 5, 0), Vector3.UnitY * -1, out var hit));
        Assert.Same(child.GetComponent<SphereCollider>(), hit.collider);
        w.Step(Step);
        Assert.Equal(101f, child.position.X, 4);
        Assert.Equal(101f, child.transform.position.X, 4);
    }

    [Fact]
    public void FreezeRotationKeepsAnOffCentreHitFromSpinningTheBody()
    {
        using var w = new TestWorld();
        var free = Ball("free", new Vector3(0, 0, 0), gravity: false);
        var frozen = Ball("frozen", new Vector3(10, 0, 0), gravity: false);
        frozen.freezeRotation = true;
        // Pushing along z at 0.5 to the side of the centre gives a turning impulse of 0.5 * 10 = 5
        // about the y axis. The frozen ball gets the same push at the same offset.
        free.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        frozen.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(10.5f, 0, 0), ForceMode.Impulse);
        w.Steps(5, Step);
        Assert.True(free.angularVelocity.Length() > 1f);
        Assert.Equal(Vector3.Zero, frozen.angularVelocity);
        Assert.Equal(Quaternion.Identity, frozen.transform.rotation);
    }

    /// <summary>
    /// Covers a value that is not a number, an infinite one, and a finite one so large that
    /// squaring it overflows a float. Where the ball ends up is left open; only finite coordinates
    /// and a warning are required.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e30f)]
    public void ExtremeForcesNeverMakeNonFinitePositions(float amount)
    {
        using var w = new TestWorld();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball("ball", new Vector3(0, 1, 0));
        ball.AddForce(new Vector3(amount, amount, 0), ForceMode.Impulse);
        w.Steps(20, Step);
        var p = ball.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p}");
        Assert.Contains(w.Logs.Entries, e => e.Level >= Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void ZeroSizeShapesAreClampedAndLogged()
    {
        using var w = new TestWorld();
        var box = Box("flat", Vector3.Zero, Vector3.Zero);
        // The body makes the zero-size box a moving one, so its shape has to serve the simulation
        // and not only queries.
        box.gameObject.AddComponent<Rigidbody>();
        w.Steps(5, Step);
        Assert.True(float.IsFinite(box.transform.position.Y));
        Assert.Contains(w.Logs.Entries, e => e.Message.Contains("clamped", StringComparison.Ordinal));
    }
}
