/*
 * Moves a CharacterController against boxes in a TestWorld and checks where it ends up and which
 * velocity, flags and callbacks it reports. Stand builds the ground and presses the controller
 * onto it; Walk then repeats a world step, a sideways move and a small downward move. The velocity
 * is that of the last Move, so a test that needs the sideways velocity after Walk makes one more
 * Move before reading it.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Physics.PhysicsScenes;

namespace Palmgrove.Platform.Tests.Physics;

public sealed class CharacterControllerTests
{
    const float Frame = 1f / 60f;

    // Flat ground with its top at y = 0 and a standing controller (feet at its position, capsule 2 tall).
    static CharacterController Stand(TestWorld w, Vector3 at)
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var go = new GameObject("player");
        // It starts 0.3 too high, and the 30 moves below ask for a drop of 3 in all, so it surely
        // ends on the ground.
        go.transform.position = at + new Vector3(0, 0.3f, 0);
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        w.Step(Frame);
        for (var i = 0; i < 30; i++)
        {
            cc.Move(new Vector3(0, -0.1f, 0));
        }
        return cc;
    }

    static void Walk(TestWorld w, CharacterController cc, Vector3 perFrame, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            w.Step(Frame);
            cc.Move(perFrame);
            // The downward move keeps the controller on the ground between sideways moves, and
            // lets it follow ground that falls away.
            cc.Move(new Vector3(0, -0.05f, 0));
        }
    }

    [Fact]
    public void GravityMoveOnTheGroundIsBlockedWithExactlyZeroVerticalVelocity()
    {
        using var w = new TestWorld();
        var cc = Stand(w, Vector3.Zero);
        // The controller comes to rest slightly above the ground's top at 0, not exactly on it.
        Assert.InRange(cc.transform.position.Y, 0.07f, 0.1f);
        // This is one frame's fall under an acceleration of 100: 100 / 3600, or about 0.028.
        var flags = cc.Move(new Vector3(0, -100f * Frame * Frame, 0));
        // The comparison has no tolerance, so even a tiny leftover from resolving the contact
        // would fail.
        Assert.Equal(0f, cc.velocity.Y);
        Assert.Equal(Vector3.Zero, cc.velocity);
        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, flags);
    }

    [Fact]
    public void WalksOnFlatGroundAtTheAskedSpeed()
    {
        using var w = new TestWorld();
        var cc = Stand(w, Vector3.Zero);
        var y = cc.transform.position.Y;
        w.Step(Frame);
        cc.Move(new Vector3(0.1f, 0, 0));
        // A move of 0.1 in a frame of 1/60 second is a speed of 6.
        Assert.Equal(6f, cc.velocity.X, 3);
        Assert.Equal(0f, cc.velocity.Z);
        Assert.Equal(y, cc.transform.position.Y, 3);
    }

    [Fact]
    public void SlidesAlongAWallWithExactlyZeroVelocityIntoIt()
    {
        using var w = new TestWorld();
        var cc = Stand(w, Vector3.Zero);
        Box("wall", new Vector3(2, 1.5f, 0), new Vector3(1, 3, 40));
        var log = cc.Record();
        Walk(w, cc, new Vector3(0.1f, 0, 0.1f), 40);
        Assert.Contains(log.ControllerHits, h => h.gameObject.name == "wall" && h.normal.X < -0.9f);
        var p = cc.transform.position;
        // The wall's near face is at 2 - 0.5 = 1.5, and the capsule's radius keeps its centre well
        // short of that.
        Assert.InRange(p.X, 0.85f, 1.0f);
        // Forty frames of 0.1 ask for 4 along the wall, so sliding may cost only little of it.
        Assert.InRange(p.Z, 3.5f, 4.1f);
        cc.Move(new Vector3(0.1f, 0, 0.1f));
        // Only the part of the move into the wall is lost; the part along it keeps its full speed
        // of 6.
        Assert.Equal(0f, cc.velocity.X);
        Assert.Equal(6f, cc.velocity.Z, 2);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    // step height, stepOffset → climbs?
    [InlineData(0.2f, 0.3f, true)]
    [InlineData(0.5f, 0.3f, false)]
    [InlineData(0.2f, 0.1f, false)]
    public void ClimbsStepsUpToTheStepOffset(float stepHeight, float stepOffset, bool climbs)
    {
        using var w = new TestWorld();
        var cc = Stand(w, Vector3.Zero);
        cc.stepOffset = stepOffset;
        // Half the height as centre puts the step on the ground, with its near face at x = 2.
        Box("step", new Vector3(3, stepHeight / 2f, 0), new Vector3(2, stepHeight, 4));
        Walk(w, cc, new Vector3(0.1f, 0, 0), 40);
        var p = cc.transform.position;
        if (climbs)
        {
            // The walk asks for 4 units, so a climber ends far beyond the face at 2, while a
            // blocked one stops before it.
            Assert.True(p.X > 3f, $"walked onto the step: {p}");
            Assert.InRange(p.Y, stepHeight, stepHeight + 0.1f);
        }
        else
        {
            Assert.InRange(p.X, 1.3f, 1.7f);
            Assert.InRange(p.Y, 0f, 0.1f);
            cc.Move(new Vector3(0.1f, 0, 0));
            Assert.Equal(0f, cc.velocity.X);
        }
    }

    [Theory]
    // ramp angle in degrees, slope limit → gets up?
    [InlineData(30f, 45f, true)]
    [InlineData(60f, 45f, false)]
    public void SlopesSteeperThanTheLimitCantBeWalkedUp(float angle, float limit, bool climbs)
    {
        using var w = new TestWorld();
        var cc = Stand(w, Vector3.Zero);
        cc.slopeLimit = limit;
        // The ramp turns about a centre at ground level, so its lower half is buried. At 30
        // degrees its upper end is about 4 * sin 30 = 2 high, well over the 1 asked for below.
        var ramp = Box("ramp", new Vector3(6, 0, 0), new Vector3(8, 0.5f, 6));
        ramp.transform.rotation = Quat.Euler(new Vector3(0, 0, angle));
        Walk(w, cc, new Vector3(0.1f, 0, 0), 90);
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.Y > 1f, $"went up the ramp: {p}");
        }
        else
        {
            Assert.True(p.Y < 0.5f, $"stayed below: {p}");
        }
    }

    [Fact]
    public void MovingThroughATriggerRaisesItsCallbacksAndHitsAreReported()
    {
        using var w = new TestWorld();
        var cc = Stand(w, Vector3.Zero);
        // The zone reaches from x = 1.5 to 2.5 and the walk asks for 6, so the player enters it
        // and leaves it again.
        var zone = Box("zone", new Vector3(2, 1, 0), new Vector3(1, 2, 4), trigger: true);
        var zoneLog = zone.Record();
        var playerLog = cc.Record();
        Walk(w, cc, new Vector3(0.1f, 0, 0), 60);
        w.Step(Frame);
        // Compact folds the repeated stays into one, so the result does not depend on how many
        // frames the crossing takes.
        Assert.Equal(new[] { "enter player", "stay player", "exit player" }, zoneLog.Compact());
        Assert.Equal(new[] { "enter zone", "stay zone", "exit zone" }, playerLog.Compact());
        Assert.Contains(playerLog.ControllerHits, h => h.gameObject.name == "ground" && h.normal.Y > 0.9f);
    }

    [Fact]
    public void SimpleMoveFallsUnderGravityAndLands()
    {
        using var w = new TestWorld();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var go = new GameObject("player");
        go.transform.position = new Vector3(0, 3, 0);
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        var grounded = false;
        for (var i = 0; i < 120 && !grounded; i++)
        {
            w.Step(Frame);
            // SimpleMove takes a speed per second, not a distance, and ignores its Y: the 5 upward
            // must not keep the player from falling.
            grounded = cc.SimpleMove(new Vector3(1, 5, 0));
        }
        Assert.True(grounded);
        Assert.InRange(cc.transform.position.Y, 0f, 0.1f);
        Assert.True(cc.transform.position.X > 0.5f);
    }
}
