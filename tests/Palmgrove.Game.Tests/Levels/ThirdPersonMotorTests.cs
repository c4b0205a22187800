/*
 * Checks how a third-person motor runs, jumps, double jumps, dashes and falls, by feeding scripted
 * keys to a character and reading its motor fields and position. A typical test lays a floor,
 * creates the key source and the hero, steps some frames so that the hero stands, and only then
 * gives input. Durations are turned into frame counts at 60 frames per second, except in the jump
 * test, which varies the rate. The motor counts jump presses and dash taps, and the tests use
 * those counts to tell a first jump from a double jump and a finished dash from a pending one.
 */
using System.Numerics;
using Palmgrove.Game.Levels;
using Palmgrove.Platform.Input;
using static Palmgrove.Game.Tests.Levels.ThirdPersonStage;

namespace Palmgrove.Game.Tests.Levels;

public sealed class ThirdPersonMotorTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Turns "WD" into the keys W and D. An unknown letter throws, so a typo in the case data fails
    /// the test instead of pressing nothing.
    /// </summary>
    static KeyCode[] KeysOf(string keys) => keys.Select(c => c switch
    {
        'W' => KeyCode.W,
        'A' => KeyCode.A,
        'S' => KeyCode.S,
        'D' => KeyCode.D,
        _ => throw new ArgumentException(keys),
    }).ToArray();

    /// <summary>
    /// Brings an angle into 0 to 360, because % keeps the sign in C#: -90 becomes 270, and 450
    /// becomes 90.
    /// </summary>
    static float Yaw(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// The expected yaw is the camera's yaw plus the direction of the keys, with W at 0, D at 90, S
    /// at 180 and A at -90. So -135 with S gives 45, and 45 with W and D together, halfway between
    /// 0 and 90, gives 90.
    /// </summary>
    [Theory]
    [InlineData(0f, "W", 0f)]
    [InlineData(0f, "D", 90f)]
    [InlineData(0f, "S", 180f)]
    [InlineData(90f, "W", 90f)]
    [InlineData(90f, "A", 0f)]
    [InlineData(-135f, "S", 45f)]
    // Keys held together make a push longer than 1: the speed stays at the full run.
    [InlineData(45f, "WD", 90f)]
    public void TheCharacterRunsAwayFromTheCameraTurnedAtOnce(float cameraYaw, string held, float expectedYaw)
    {
        using var w = new TestWorld();
        Floor(Vector3.Zero, new Vector3(200, 1, 200));
        var keys = Keys(w);
        var hero = Hero(Vector3.Zero, cameraYaw);
        w.Steps(10);
        var from = hero.transform.position;
        foreach (var k in KeysOf(held))
        {
            keys.KeyDown(k);
        }
        w.Step(Frame);
        // Checked a single frame after the press, so the turn has to be immediate and not spread
        // over time.
        Assert.Equal(expectedYaw, Yaw(hero.transform.eulerAngles.Y), 2);
        Assert.Equal(hero.motor.velocidadCorriendo, hero.motor.velocidad);
        // With the frame above this makes 30 frames, half a second, hence the factor 0.5 in the
        // expected distance.
        w.Steps(29);
        var moved = hero.transform.position - from;
        var heading = expectedYaw * MathF.PI / 180f;
        Assert.Equal(hero.motor.velocidadCorriendo * 0.5f, new Vector2(moved.X, moved.Z).Length(), 0);
        // Yaw 0 points along +Z, so the sine belongs to X and the cosine to Z: a heading of 90
        // degrees moves along (0, 1) in Z and X.
        Assert.Equal(MathF.Sin(heading), Vector3.Normalize(moved).X, 2);
        Assert.Equal(MathF.Cos(heading), Vector3.Normalize(moved).Z, 2);
        Assert.Equal(1f, hero.motor.velocidadAnimacion, 2);

        // Let go: the character keeps its yaw and stands.
        foreach (var k in KeysOf(held))
        {
            keys.KeyUp(k);
        }
        w.Steps(5);
        Assert.Equal(expectedYaw, Yaw(hero.transform.eulerAngles.Y), 2);
        Assert.Equal(0f, hero.motor.velocidad);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(240)]
    [InlineData(1000)]
    public void AJumpRisesWithoutBeingCancelledAndPeaksAtTheJumpHeightAtAnyFrameRate(int fps)
    {
        using var w = new TestWorld();
        Floor(Vector3.Zero, new Vector3(50, 1, 50));
        var keys = Keys(w);
        var hero = Hero(new Vector3(0, 0.5f, 0));
        var dt = 1f / fps;
        // One second at the tested rate lets the hero drop the half unit to the floor before the
        // jump.
        w.Steps(fps, dt);
        Assert.True(hero.motor.isGrounded, "standing before the jump");
        var start = hero.transform.position.Y;
        Tap(w, keys, KeyCode.Space, dt);
        // The speed right after the tap is the full jump speed, with nothing yet taken off by
        // gravity or by the floor underfoot.
        Assert.Equal(hero.motor.JumpSpeed, hero.motor.ySpeed);

        var peak = start;
        var peakTime = 0f;
        var last = start;
        // Goes false at the first loss of height and never back, which limits the ground checks
        // below to the ascent.
        var rising = true;
        for (var t = dt; t < 2f; t += dt)
        {
            w.Step(dt);
            var y = hero.transform.position.Y;
            if (rising && y < last)
            {
                rising = false;
            }
            if (rising)
            {
                Assert.False(hero.motor.groundedThisFrame, $"grounded on the way up at {t:0.000} s, {y - start:0.00} up");
                // A speed of zero on the way up would mean that the floor check had cancelled the
                // jump.
                Assert.NotEqual(0f, hero.motor.ySpeed);
            }
            if (y > peak)
            {
                (peak, peakTime) = (y, t);
            }
            last = y;
        }
        // Height and time have the same limits at 30 and at 1000 frames per second; the tolerance
        // covers the peak falling between two sampled frames.
        Assert.InRange(peak - start, hero.motor.alturaSalto * 0.95f, hero.motor.alturaSalto * 1.05f);
        Assert.InRange(peakTime, 0.6f, 0.67f);
        Assert.True(hero.motor.groundedThisFrame, "back on the floor");
        Assert.Equal(start, hero.transform.position.Y, 2);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void AfterWalkingOffAnEdgeTheFirstJumpWaitsForTheCoyoteTime(float delay, bool fullJump)
    {
        using var w = new TestWorld();
        // The floor is 20 long and centred at z = -8, so it ends at z = 2, one unit ahead of the
        // hero's start, and W walks him over that edge.
        Floor(new Vector3(0, 0, -8), new Vector3(20, 1, 20));
        var keys = Keys(w);
        var hero = Hero(new Vector3(0, 0, 1));
        w.Steps(10);
        keys.KeyDown(KeyCode.W);
        var frames = 0;
        // The limit of 300 frames ends the loop if the hero never leaves the floor. The delay is
        // counted from the moment he is 0.05 below it.
        while (hero.transform.position.Y > -0.05f && frames++ < 300)
        {
            w.Step(Frame);
        }
        keys.KeyUp(KeyCode.W);
        // A delay of 0.3 s is 18 frames and still gives a full jump; 0.6 s is 36 frames and comes
        // too late.
        w.Steps((int)MathF.Round(delay / Frame));
        Tap(w, keys, KeyCode.Space);
        if (fullJump)
        {
            Assert.Equal(hero.motor.JumpSpeed, hero.motor.ySpeed);
            Assert.Equal(1f, hero.motor.jumpCount);
            return;
        }
        // Only the double jump is left: the press lifts the character 0.1 s later.
        Assert.Equal(2f, hero.motor.jumpCount);
        Assert.True(hero.motor.ySpeed < 0f);
        // Starts at negative infinity so that even a falling speed replaces it. The maximum over
        // 12 frames, 0.2 s, catches the lift wherever it falls in that span, before gravity wears
        // it down.
        var fastest = float.NegativeInfinity;
        for (var f = 0; f < 12; f++)
        {
            w.Step(Frame);
            fastest = MathF.Max(fastest, hero.motor.ySpeed);
        }
        Assert.Equal(hero.motor.DoubleJumpSpeed, fastest, 3);
    }

    [Theory]
    // A second press while still rising: the double jump replaces the speed 0.1 s later.
    [InlineData(0.2f)]
    // Already falling fast: the double jump replaces that speed too.
    [InlineData(1.0f)]
    public void TheSecondPressIsTheDoubleJumpAndAThirdChangesNothing(float secondPressAfter)
    {
        using var w = new TestWorld();
        Floor(Vector3.Zero, new Vector3(50, 1, 50));
        var keys = Keys(w);
        var hero = Hero(Vector3.Zero);
        w.Steps(10);
        Tap(w, keys, KeyCode.Space);
        // 0.2 s is 12 frames, before the peak, which the jump test places at 0.6 s or later; 1.0 s
        // is 60 frames, well into the fall.
        w.Steps((int)MathF.Round(secondPressAfter / Frame));
        Tap(w, keys, KeyCode.Space);
        Assert.Equal(2f, hero.motor.jumpCount);
        var fastest = float.NegativeInfinity;
        // Eight frames are about 0.13 s, just enough to include the lift that comes 0.1 s after
        // the press.
        for (var f = 0; f < 8; f++)
        {
            w.Step(Frame);
            fastest = MathF.Max(fastest, hero.motor.ySpeed);
        }
        Assert.Equal(hero.motor.DoubleJumpSpeed, fastest, 3);

        var before = hero.motor.ySpeed;
        Tap(w, keys, KeyCode.Space);
        w.Steps(8);
        // The press is still counted, although it leaves the fall unchanged.
        Assert.Equal(3f, hero.motor.jumpCount);
        Assert.True(hero.motor.ySpeed < before, "a third press gives no lift");
    }

    /// <summary>
    /// Each entry is a tap time in seconds; with an E in front the key is pressed, without it Dash
    /// is called directly. "0 0.1" taps at frames 0 and 6, close enough for a dash, while "0 0.3"
    /// taps at frames 0 and 18, too far apart.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("0 0.1", true)]
    [InlineData("0 0.3", false)]
    // The third tap of a window counts from 1 again and doesn't restart the dash.
    [InlineData("0 0.1 0.15", true)]
    // The desktop's dash key taps as the button does.
    [InlineData("E0 E0.1", true)]
    public void TwoDashTapsWithinTheWindowPushTheCharacterForHalfASecond(string taps, bool dashes)
    {
        using var w = new TestWorld();
        Floor(Vector3.Zero, new Vector3(100, 1, 100));
        var keys = Keys(w);
        var hero = Hero(Vector3.Zero);
        w.Steps(10);
        var from = hero.transform.position;
        // "E0.1" becomes the E key at frame 6. The invariant culture keeps the point a decimal
        // separator whatever the machine's locale.
        var schedule = taps.Split(' ').Select(t => (Key: t.StartsWith('E'), Frame: (int)MathF.Round(float.Parse(t.TrimStart('E'), System.Globalization.CultureInfo.InvariantCulture) / Frame))).ToList();
        var pushed = 0;
        for (var f = 0; f < 90; f++)
        {
            foreach (var tap in schedule.Where(s => s.Frame == f))
            {
                if (tap.Key)
                {
                    keys.KeyDown(KeyCode.E);
                }
                else
                {
                    hero.Dash(true);
                }
            }
            w.Step(Frame);
            // Released after each frame, so that the next E in the schedule counts as a new press
            // and not as a key still held.
            keys.KeyUp(KeyCode.E);
            pushed += hero.motor.dodge ? 1 : 0;
        }
        var moved = (hero.transform.position - from).Z;
        if (dashes)
        {
            // Half a second is 30 frames, with one frame allowed either way. A dash restarted by
            // the third tap would push for longer and fail here.
            Assert.InRange(pushed, 29, 31);
            Assert.InRange(moved, (hero.motor.dash * 0.5f) - 0.6f, (hero.motor.dash * 0.5f) + 0.6f);
        }
        else
        {
            Assert.Equal(0, pushed);
            Assert.Equal(0f, moved, 3);
        }
        // Passing false clears the tap count, whatever the taps before it left behind.
        hero.Dash(false);
        Assert.Equal(0, hero.motor.dashCount);
    }

    [Fact]
    public void HeldBackTheCharacterTurnsFallsAndLandsButDoesNotRunJumpOrDash()
    {
        using var w = new TestWorld();
        Floor(Vector3.Zero, new Vector3(50, 1, 50));
        var keys = Keys(w);
        var hero = Hero(new Vector3(0, 3, 0));
        // Set while the hero is still 3 units up, so the test also shows that the fall doesn't
        // depend on canMove.
        hero.motor.canMove = false;
        keys.KeyDown(KeyCode.D);
        w.Steps(60);
        Assert.Equal(90f, Yaw(hero.transform.eulerAngles.Y), 2);
        Assert.Equal(0f, hero.transform.position.X, 3);
        var standing = hero.transform.position.Y;
        Assert.InRange(standing, 0f, 0.1f);
        Tap(w, keys, KeyCode.Space);
        // Two taps with no frame between them would start a dash if the character were free to
        // move.
        hero.Dash(true);
        hero.Dash(true);
        w.Steps(30);
        Assert.Equal(0f, hero.motor.jumpCount);
        Assert.False(hero.motor.dodge);
        Assert.Equal(standing, hero.transform.position.Y, 3);
        Assert.Equal(0f, hero.transform.position.X, 3);
    }

    [Fact]
    public void OffTheEdgeOfTheWorldTheCharacterKeepsFallingAirborne()
    {
        using var w = new TestWorld();
        // No floor is laid in this test, so there is nothing below the hero to find.
        var hero = Hero(new Vector3(0, 5, 0));
        w.Steps(60);
        Assert.False(hero.motor.groundedThisFrame);
        // With no ground below, the distance is infinite and not zero, which would read as
        // standing.
        Assert.True(float.IsPositiveInfinity(hero.motor.groundDistance));
        Assert.True(hero.transform.position.Y < -30f);
    }
}
