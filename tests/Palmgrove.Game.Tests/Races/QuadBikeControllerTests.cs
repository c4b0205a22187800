/*
 * Checks how a quad bike is driven, placed and brought back: first through static functions of
 * QuadBikeController with plain numbers, then in networked races on the QuadTrack level. A race
 * test opens a session, adds the host before any client and calls Settle, which waits until each
 * device's own quad holds a start point. It then calls ReadyAndRelease if the quads must be free
 * to move. Input and RPC calls take effect as the session is stepped, so each is followed by a
 * step or a wait before the result is read. Quads are looked up by owner id, 0 for the host and 1
 * for the first client.
 */
using System.Numerics;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Mathematics;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Races.QuadTrack;

namespace Palmgrove.Game.Tests.Races;

public sealed class QuadBikeControllerTests
{
    /// <summary>
    /// With the wheel, the action value is held to 0..1 and the fingers are ignored: -1 gives 0,
    /// and 0.4 stays 0.4 with two fingers down. Without it only the finger count matters: one
    /// finger gives 0.72, two give 1, and none, three or five give 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0, 1f)]
    [InlineData(true, 0.4f, 2, 0.4f)]
    [InlineData(true, -1f, 0, 0f)]
    [InlineData(false, 1f, 0, 0f)]
    [InlineData(false, 0f, 1, 0.72f)]
    [InlineData(false, 0f, 2, 1f)]
    [InlineData(false, 0f, 3, 0f)]
    [InlineData(false, 0f, 5, 0f)]
    public void ThrottleFollowsTheActionOrTheFingers(bool wheel, float accelerate, int touches, float expected) =>
        Assert.Equal(expected, QuadBikeController.Throttle(wheel, accelerate, touches), 5);

    /// <summary>
    /// The wheel passes the action through and ignores the tilt; yaw is then twice the steering and
    /// roll half of it, so 0.5 gives 1 and 0.25. Tilt is multiplied by 9 and ignores the action;
    /// yaw equals the steering and roll is a fifth of it, so 0.1 gives 0.9, 0.9 and 0.18.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.9f, 0.5f, 1f, 0.25f)]
    [InlineData(true, -1f, 0f, -1f, -2f, -0.5f)]
    [InlineData(false, 1f, 0.1f, 0.9f, 0.9f, 0.18f)]
    [InlineData(false, 0f, -0.5f, -4.5f, -4.5f, -0.9f)]
    public void SteeringComesFromTheWheelOrTheTilt(bool wheel, float action, float tilt, float steering, float yaw, float roll)
    {
        Assert.Equal(steering, QuadBikeController.Steering(wheel, action, tilt), 4);
        var turn = QuadBikeController.SteerTurn(wheel, steering);
        Assert.Equal(yaw, turn.Yaw, 4);
        Assert.Equal(roll, turn.Roll, 4);
    }

    /// <summary>
    /// Two or more fingers widen the view by 0.5 a call and fewer narrow it by 1; the result is
    /// then held to 86..102. So 101.8 + 0.5 stops at 102, 86.4 - 1 stops at 86, and a value that
    /// starts outside the range, such as 60 or 120, lands on the nearer limit in one call.
    /// </summary>
    [Theory]
    [InlineData(90f, 2, 90.5f)]
    [InlineData(101.8f, 2, 102f)]
    [InlineData(102f, 3, 102f)]
    [InlineData(90f, 1, 89f)]
    [InlineData(86.4f, 0, 86f)]
    [InlineData(60f, 0, 86f)]
    [InlineData(120f, 2, 102f)]
    public void FieldOfViewWidensWithFullThrottleWithinItsLimits(float current, int touches, float expected) =>
        Assert.Equal(expected, QuadBikeController.NextFieldOfView(current, touches), 4);

    /// <summary>
    /// The force is power times throttle, times 1.72 under nitro: 100 × 0.72 × 1.72 = 123.84. Nitro
    /// only scales the drive, so a closed throttle still gives 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, false, 100f)]
    [InlineData(100f, 1f, true, 172f)]
    [InlineData(100f, 0.72f, true, 123.84f)]
    [InlineData(100f, 0f, true, 0f)]
    public void NitroMultipliesTheDriveBy172Percent(float power, float throttle, bool nitro, float expected) =>
        Assert.Equal(expected, QuadBikeController.DriveForce(power, throttle, nitro), 3);

    /// <summary>
    /// The reading is three times the body speed, cut down to a whole number and not rounded: 39.66
    /// gives 118.98 and shows 118. At 39.7 the product is 119.1 and the text already reads 120,
    /// where it stays for greater speeds.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 km/h")]
    [InlineData(10f, "30 km/h")]
    [InlineData(39.66f, "118 km/h")]
    [InlineData(39.5f, "118 km/h")]
    [InlineData(39.7f, "120 km/h")]
    [InlineData(500f, "120 km/h")]
    public void SpeedometerStopsCountingAt120(float bodySpeed, string expected) =>
        Assert.Equal(expected, QuadBikeController.SpeedText(bodySpeed));

    /// <summary>
    /// The three samples lie on a circle of radius 4.2 round the quad, as x = 4.2 sin(πt) and z =
    /// 4.2 cos(πt) give. A quad with no turn faces +Z, so the sweep starts in front of it, passes
    /// its +X side and ends behind it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4.2f)]
    [InlineData(0.5f, 4.2f, 0f)]
    [InlineData(1f, 0f, -4.2f)]
    public void CameraIntroSweepsHalfACircleToBehindTheQuad(float t, float x, float z)
    {
        var p = QuadBikeController.IntroCameraPosition(new Vector3(0, 1.5f, 0), t);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(1.7f, p.Y, 3);
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void StartPointsGoOutInSceneOrderAndARepeatedRequestGetsTheSamePoint()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        session.AddClient("client");
        session.Settle();

        As(host, () =>
        {
            var hostQuad = QuadOf(host, 0);
            var clientQuad = QuadOf(host, 1);
            Assert.Equal(StartPoints[0], hostQuad.transform.position);
            // The host asks again for its own quad and for the client's: each gets back the point it holds.
            hostQuad.RequestSpawnPointServerRpc();
        });
        session.Step(5);
        As(host, () =>
        {
            Assert.Equal(StartPoints[0], QuadOf(host, 0).transform.position);
            // Two points taken means one for the host and one for the client. Had the repeated
            // request taken another, this would be 3 and the late client below would not get the
            // third point.
            var taken = All<Palmgrove.Game.Matches.StartPointScript>(host).Count(p => p.pillado.Value);
            Assert.Equal(2, taken);
        });
        var client = session.AddClient("late");
        // The late client's quad may not exist yet while this is polled, so the wait uses Any; Own
        // would throw until exactly one quad matches.
        session.StepUntil(() => Quads(client).Any(q => q.IsOwner && q.tenemosPunto), "the late client gets a point");
        As(client, () => Assert.Equal(StartPoints[2], Own(client).transform.position));
    }

    [Fact]
    public void ARepeatedRequestFromTheOwnerKeepsItsPointAndTakesNoOther()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        session.Settle();
        As(client, () => Own(client).RequestSpawnPointServerRpc());
        session.Step(10);
        As(client, () => Assert.Equal(StartPoints[1], Own(client).transform.position));
        As(host, () => Assert.Equal(2, All<Palmgrove.Game.Matches.StartPointScript>(host).Count(p => p.pillado.Value)));
        // Without this entry, the unchanged position and count could also mean that the request
        // never reached the host.
        Assert.Contains(host.Logs.Entries, e => e.Message.Contains("already held by client 1", StringComparison.Ordinal));
    }

    [Fact]
    public void AcceleratingDrivesForwardAndSteeringTurnsRight()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        session.Settle();
        session.ReadyAndRelease();
        var quad = QuadOf(host, 0);
        var start = SpherePosition(quad);

        session.Input(host).KeyDown(KeyCode.W);
        session.StepSeconds(1.5f);
        var straight = SpherePosition(quad);
        Assert.True(straight.Z - start.Z > 15, $"moved {straight - start}");
        Assert.True(MathF.Abs(straight.X - start.X) < 0.5f, $"drifted sideways {straight - start}");

        // W stays down, so the quad goes on driving while it turns.
        session.Input(host).KeyDown(KeyCode.D);
        session.StepSeconds(1f);
        var yaw = quad.quad!.transform.eulerAngles.Y;
        // The upper bound also tells right from left: a left turn of 30 degrees fails whether it
        // is read as -30 or as 330.
        Assert.InRange(yaw, 30f, 180f);
        Assert.True(SpherePosition(quad).X > straight.X + 2, "a right turn heads toward +X");
    }

    /// <summary>
    /// ReadyAndRelease is left out on purpose, so canMove is still false while both keys are held.
    /// The 0.05 allowance leaves room for the sphere to settle on the ground.
    /// </summary>
    [Fact]
    public void AQuadThatMayNotMoveTakesNoInputAndNoForces()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        session.Settle();
        var quad = QuadOf(host, 0);
        var start = SpherePosition(quad);
        session.Input(host).KeyDown(KeyCode.W).KeyDown(KeyCode.D);
        session.StepSeconds(2f);
        Assert.False(quad.canMove.Value);
        Assert.True(Vector3.Distance(start, SpherePosition(quad)) < 0.05f);
        Assert.Equal(0f, quad.quad!.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void MovementIsGrantedOnlyAfterTheStartersRelease()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        session.Settle();

        As(client, () => Own(client).RequestCanMoveServerRpc(true));
        session.Step(10);
        As(host, () => Assert.False(QuadOf(host, 1).canMove.Value));

        session.ReadyAndRelease();
        // The release has already granted movement, so it is given up first. Otherwise the last
        // assertion would hold even if the request for true did nothing.
        As(client, () => Own(client).RequestCanMoveServerRpc(false));
        session.Step(10);
        As(client, () => Own(client).RequestCanMoveServerRpc(true));
        session.Step(10);
        As(host, () => Assert.True(QuadOf(host, 1).canMove.Value));
    }

    [Fact]
    public void ACrashBeforeTheStartFreezesTheQuadAndLeavesItWaiting()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        session.Settle();
        As(client, () => Own(client).RespawnAfterCrash(new Vector3(5, 3, 5), Vector3.Zero));
        session.Step(3);
        As(client, () => Assert.True(Own(client).rb!.isKinematic));
        // One second outlasts the freeze. The body is then given back to physics, but canMove must
        // stay false because the race has not been released.
        session.StepSeconds(1f);
        As(client, () =>
        {
            Assert.False(Own(client).rb!.isKinematic);
            Assert.False(Own(client).canMove.Value);
        });
        As(host, () => Assert.False(QuadOf(host, 1).canMove.Value));
    }

    [Fact]
    public void ACrashAfterTheStartFreezesForAMomentAndDrivesOn()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        session.Settle();
        session.ReadyAndRelease();
        var quad = QuadOf(host, 0);
        As(host, () => quad.RespawnAfterCrash(Vector3.Zero, Vector3.Zero));
        session.Step(2);
        Assert.False(quad.canMove.Value);
        Assert.True(quad.vibrate);
        // The freeze must be over within this time: movement comes back without a new ready press,
        // and the vibrate flag is cleared.
        session.StepSeconds(0.7f);
        Assert.True(quad.canMove.Value);
        Assert.False(quad.vibrate);
        Assert.False(quad.rb!.isKinematic);
    }

    [Fact]
    public void ACrashBeforeAnyCheckpointReturnsToTheStartPointAndAfterOneToTheSavedPose()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        session.Settle();
        session.ReadyAndRelease();
        var quad = QuadOf(host, 0);
        // The ground's top is at height 0 and the sphere's radius is 0.5, so a resting sphere has
        // its centre half a unit above the start point.
        var startSphere = StartPoints[0] + new Vector3(0, 0.5f, 0);

        session.Input(host).KeyDown(KeyCode.W);
        session.StepSeconds(0.8f);
        // What the obstacle reaction passes before any checkpoint: the origin with no turn.
        As(host, () => quad.RespawnAfterCrash(Vector3.Zero, Vector3.Zero));
        session.Step(2);
        Assert.True(Vector3.Distance(startSphere, SpherePosition(quad)) < 0.1f, $"at {SpherePosition(quad)}");

        // W is still held, so the quad sets off again by itself once the freeze ends. The
        // checkpoint's trigger spans x from -10 to 10, so a quad starting at x = -3 passes through
        // it.
        session.StepUntil(() => SpherePosition(quad).Z > CheckpointZ + 2, "past the checkpoint", 600);
        var saved = new Vector3(0, 0.5f, CheckpointZ);
        // The saved turn of 90 degrees differs from the quad's straight heading, so the yaw
        // checked below can only come from the pose passed here.
        As(host, () => quad.RespawnAfterCrash(saved, new Vector3(0, 90, 0)));
        session.Step(2);
        Assert.True(Vector3.Distance(saved, SpherePosition(quad)) < 0.1f, $"at {SpherePosition(quad)}");
        Assert.Equal(90f, quad.quad!.transform.eulerAngles.Y, 1);
    }

    /// <summary>
    /// The ground spans x from -180 to 120 and z from -120 to 180, so a sphere put at (400, 2, 400)
    /// has nothing under it. No test code calls RespawnAfterCrash here: the quad itself must notice
    /// the fall and choose where to return.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AQuadThatFallsOutOfTheWorldComesBackToItsStartOrItsLastCheckpoint(bool pastCheckpoint)
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        session.Settle();
        session.ReadyAndRelease();
        var quad = Own(client);
        var expected = quad.StartPose.Position;
        Assert.True(Vector3.Distance(StartPoints[1], expected) < 1.5f, $"the start pose {expected} is not on the client's start point");
        if (pastCheckpoint)
        {
            session.Input(client).KeyDown(KeyCode.W);
            session.StepUntil(() => SpherePosition(quad).Z > CheckpointZ + 2, "past the checkpoint", 600);
            session.Input(client).KeyUp(KeyCode.W);
            // The quad crosses the checkpoint near its own lane, but comes back to the middle of
            // it, x = 0, at the sphere's resting height.
            expected = new Vector3(0, 0.5f, CheckpointZ);
        }

        // Past the ground's edge, far from the track: nothing below but the void.
        As(client, () => quad.sphere!.transform.position = new Vector3(400, 2, 400));
        var lowest = float.MaxValue;
        // The lowest height is recorded at each poll because the fall is over by the time the wait
        // ends. Height alone would not do: the sphere starts at 2, above -1, and the wait would
        // end before any fall.
        session.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, SpherePosition(quad).Y);
            return lowest < quad.outOfWorldHeight && SpherePosition(quad).Y > -1;
        }, "fallen below the world and back", 600);
        session.Step(2);
        Assert.True(Vector3.Distance(expected, SpherePosition(quad)) < 0.1f, $"respawned at {SpherePosition(quad)}");
        Assert.True(lowest > quad.outOfWorldHeight - 5, $"fell to {lowest} before coming back");
        // This is longer than the freeze after a respawn, so the checks below see a quad that is
        // free to move and held up by the ground, not one hanging frozen in the air.
        session.StepSeconds(1.5f);
        Assert.True(quad.canMove.Value);
        Assert.False(quad.rb!.isKinematic);
        Assert.True(SpherePosition(quad).Y > -0.1f, $"fell again, to {SpherePosition(quad)}");
        Assert.True(Vector3.Distance(SpherePosition(QuadOf(host, 1)), SpherePosition(quad)) < 0.3f, $"the host shows the quad at {SpherePosition(QuadOf(host, 1))}, not {SpherePosition(quad)}");
    }

    [Fact]
    public void OnADeviceThatDoesNotOwnTheQuadACrashOnlyBlinks()
    {
        using var session = QuadTrack.Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        session.Settle();
        session.ReadyAndRelease();

        // The host's copy of the client's quad meets an obstacle: only the client's own copy decides.
        var copy = QuadOf(host, 1);
        var before = SpherePosition(copy);
        // The body's kinematic state on a copy is compared with what it was before, since the test
        // concerns only whether the crash changes it.
        var kinematic = copy.rb!.isKinematic;
        As(host, () => copy.RespawnAfterCrash(new Vector3(40, 5, 40), new Vector3(0, 45, 0)));
        // The blink hides the model by deactivating it. The pose passed above lies far from the
        // quad, so a copy that obeyed it would fail the distance check.
        session.Step(2);
        Assert.False(copy.quad!.activeSelf);
        Assert.Equal(kinematic, copy.rb.isKinematic);
        Assert.True(Vector3.Distance(before, SpherePosition(copy)) < 0.01f);
        session.StepSeconds(1f);
        Assert.True(copy.quad.activeSelf);
        Assert.True(copy.canMove.Value);
        // The owner's quad must not have moved either, which shows that the host's call did not
        // send it to the passed pose.
        As(client, () => Assert.True(Vector3.Distance(before, SpherePosition(Own(client))) < 0.1f));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void HostAndClientEachDriveAndSeeTheOthersQuadMove(bool poorWire, bool udp)
    {
        // The poor wire loses 10 % of its packets with 100 ms latency and 30 ms jitter; over UDP through real sockets.
        using var session = QuadTrack.Session(condition: poorWire ? NetworkCondition.Poor : null, udp: udp);
        var host = session.AddHost();
        var client = session.AddClient("client");
        session.Settle();
        session.ReadyAndRelease();

        // Each start is read from the copy on the other device, because the distances checked
        // below are those that the other device shows.
        var clientStartOnHost = SpherePosition(QuadOf(host, 1));
        var hostStartOnClient = SpherePosition(QuadOf(client, 0));
        session.Input(host).KeyDown(KeyCode.W);
        session.Input(client).KeyDown(KeyCode.W).KeyDown(KeyCode.A);
        session.StepSeconds(2f);
        session.Input(host).KeyUp(KeyCode.W);
        session.Input(client).KeyUp(KeyCode.W).KeyUp(KeyCode.A);
        // With the keys up, drag slows the quads, so a copy that trails its owner a little can
        // catch up before positions are compared.
        session.StepSeconds(1f);
        if (poorWire)
        {
            // A coasting quad shows the wire's delay behind its owner: on the poor wire the copies are given until
            // the quads come to rest to stand where their owners left them.
            bool Agree(ulong owner) => Vector3.Distance(SpherePosition(QuadOf(host, owner)), SpherePosition(QuadOf(client, owner))) < 0.3f;
            session.StepUntil(() => Agree(0) && Agree(1), "each copy where its owner left its quad", 600);
        }

        var hostQuadOnClient = SpherePosition(QuadOf(client, 0));
        var clientQuadOnHost = SpherePosition(QuadOf(host, 1));
        Assert.True(hostQuadOnClient.Z - hostStartOnClient.Z > 15, $"client sees the host's quad at {hostQuadOnClient}");
        Assert.True(clientQuadOnHost.X < clientStartOnHost.X - 2, $"host sees the client's quad turn left, at {clientQuadOnHost}");
        // Each device shows the other's quad where its owner drove it.
        Assert.True(Vector3.Distance(SpherePosition(QuadOf(host, 0)), hostQuadOnClient) < 0.3f, $"the host's quad at {SpherePosition(QuadOf(host, 0))}, on the client at {hostQuadOnClient}");
        Assert.True(Vector3.Distance(SpherePosition(QuadOf(client, 1)), clientQuadOnHost) < 0.3f, $"the client's quad at {SpherePosition(QuadOf(client, 1))}, on the host at {clientQuadOnHost}");
        // DeltaAngle takes the short way round: headings of 359 and 1 differ by 2 degrees, while
        // plain subtraction would give 358.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(QuadOf(client, 1).quad!.transform.eulerAngles.Y, QuadOf(host, 1).quad!.transform.eulerAngles.Y)) < 3f);
    }
}
