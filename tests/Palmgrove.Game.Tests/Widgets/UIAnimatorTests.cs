/*
 * Checks the poses `UIAnimator` gives an element over game time: entrances that end at rest, idle
 * motions that never settle, the start delay, and re-enabling. `Element` builds an object at a
 * known rest pose and adds the animator last. Most entrance tests leave the delay very long, take
 * the start pose after one frame and call `StartAnimation` themselves; others use a short or zero
 * delay and let the animator start on its own. Frame lengths are passed explicitly, so elapsed
 * time is the step count times the step.
 */
using System.Numerics;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Timing;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Widgets;

public sealed class UIAnimatorTests
{
    /// <summary>
    /// X and y differ in both the rest position and the rest scale, so a mix-up of axes, or a
    /// return to scale 1, would fail the assertions.
    /// </summary>
    static readonly Vector3 Rest = new(10, 20, 0);
    static readonly Vector3 RestScale = new(2, 3, 1);

    /// <summary>
    /// The transform is posed before the animator is added, so that pose is what the animator finds
    /// as its rest. The default delay of 1000 s outlasts the tests that use it, so nothing starts
    /// before they call `StartAnimation`.
    /// </summary>
    static UIAnimator Element(TestWorld w, UIAnimationType type, float delay = 1000f, float speed = 1f, int force = 1)
    {
        var go = new GameObject("Element", typeof(RectTransform));
        go.transform.localPosition = Rest;
        go.transform.localScale = RestScale;
        using (w.World.Objects.BeginBuild())
        {
            var animator = go.AddComponent<UIAnimator>();
            animator.animationType = type;
            animator.delay = delay;
            animator.animationSpeed = speed;
            animator.forceMultiplier = force;
            return animator;
        }
    }

    // Start pose after the first frame, then the pose after `seconds` of the rule (steps of 0.05 s), then the end.
    public static TheoryData<UIAnimationType, float[], float, float[], float[]> Poses => new()
    {
        // type, start (x, y, sx, sy), seconds, mid (x, y, sx, sy), end after 5 s (x, y, sx, sy)
        { UIAnimationType.SlideBounceIn, [10, 820, 2, 3], 0.5f, [10, 420, 2, 3], [10, 20, 2, 3] },
        { UIAnimationType.SlideBounceInFromLeft, [-790, 20, 2, 3], 0.5f, [-390, 20, 2, 3], [10, 20, 2, 3] },
        { UIAnimationType.SlideBounceInFromRight, [810, 20, 2, 3], 0.25f, [610, 20, 2, 3], [10, 20, 2, 3] },
        { UIAnimationType.VerticalGrow, [10, 20, 2, 0], 0.5f, [10, 20, 2, 1.5f], [10, 20, 2, 3] },
        { UIAnimationType.HorizontalGrow, [10, 20, 0, 3], 0.5f, [10, 20, 1, 3], [10, 20, 2, 3] },
        { UIAnimationType.UniformGrow, [10, 20, 0, 0], 0.25f, [10, 20, 0.5f, 0.75f], [10, 20, 2, 3] },
        { UIAnimationType.SmashIn, [10, 220, 4, 6], 0.5f, [10, 120, 3, 4.5f], [10, 20, 2, 3] },
        { UIAnimationType.JellyPop, [10, 20, 1.6f, 2.4f], 0.3f, [10, 20, 2 * 1.125f, 3 * 1.125f], [10, 20, 2, 3] },
        { UIAnimationType.None, [10, 20, 2, 3], 0.5f, [10, 20, 2, 3], [10, 20, 2, 3] },
    };

    /// <summary>
    /// Slides start 800 units away and cover 800 per second: from y 820, half a second leads to
    /// 420. The smash starts 200 up at double scale, so its midpoint is 100 up at 1.5 times.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void EachTypeStartsInItsPoseMovesOnGameTimeAndEndsAtRest(UIAnimationType type, float[] start, float seconds, float[] mid, float[] end)
    {
        using var w = new TestWorld();
        var animator = Element(w, type);
        w.Step(0.05f);
        AssertPose(start, animator.transform);

        animator.StartAnimation();
        // Rounding matters because a quotient such as 0.3 / 0.05 may land just under 6 in floating
        // point, and a bare cast would then lose a frame.
        w.Steps((int)MathF.Round(seconds / 0.05f), 0.05f);
        AssertPose(mid, animator.transform);

        w.Steps(100, 0.05f);
        AssertPose(end, animator.transform);
        // The pose check allows for rounding, but this one is exact and includes z: the position
        // must return to the rest value itself.
        Assert.Equal(Rest, animator.transform.localPosition);
    }

    /// <summary>
    /// Reads `pose` as x, y, x scale, y scale, the order used in `Poses`.
    /// </summary>
    static void AssertPose(float[] pose, Transform t)
    {
        Assert.Equal(pose[0], t.localPosition.X, 3);
        Assert.Equal(pose[1], t.localPosition.Y, 3);
        Assert.Equal(pose[2], t.localScale.X, 3);
        Assert.Equal(pose[3], t.localScale.Y, 3);
    }

    [Fact]
    public void IdleTypesKeepMoving()
    {
        using var w = new TestWorld();
        var shake = Element(w, UIAnimationType.ShakeButton, delay: 0f, force: 2);
        var pulse = Element(w, UIAnimationType.PulseNotification, delay: 0f);
        var fade = Element(w, UIAnimationType.FadeFlicker, delay: 0f);
        var angles = new List<float>();
        var scales = new List<float>();
        var alphas = new List<float>();
        // Ten seconds of frames give each motion time to come close to both of its extremes.
        for (var frame = 0; frame < 600; frame++)
        {
            w.Step(1f / 60f);
            // Measuring how far the x axis has turned about z gives a signed angle, so a swing to
            // the left reads −10 and not 350.
            angles.Add(Vec3.SignedAngle(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, shake.transform.localRotation), Vector3.UnitZ));
            scales.Add(pulse.transform.localScale.X / RestScale.X);
            // The test adds no `CanvasGroup`, so it has to come with the animator.
            alphas.Add(fade.GetComponent<CanvasGroup>()!.alpha);
        }
        // Force 2 swings between -10 and +10 degrees; the pulse breathes 10 % either way; the fade runs 0 to 1.
        Assert.InRange(angles.Max(), 9.8f, 10.001f);
        Assert.InRange(angles.Min(), -10.001f, -9.8f);
        Assert.InRange(scales.Max(), 1.099f, 1.1001f);
        Assert.InRange(scales.Min(), 0.8999f, 0.901f);
        Assert.InRange(alphas.Max(), 0.99f, 1.0001f);
        Assert.InRange(alphas.Min(), -0.0001f, 0.01f);
    }

    [Fact]
    public void RotateInTurnsToNoRotationWithinHalfASecond()
    {
        using var w = new TestWorld();
        var animator = Element(w, UIAnimationType.RotateIn, delay: 0f);
        w.Step(0.05f);
        w.Steps(10, 0.05f);
        Assert.Equal(Quaternion.Identity, animator.transform.localRotation);
    }

    [Fact]
    public void JellyPopOvershootsNearAThirdAndEndsExactlyAtRest()
    {
        using var w = new TestWorld();
        var animator = Element(w, UIAnimationType.JellyPop);
        w.Step(0.01f);
        animator.StartAnimation();
        var peak = 0f;
        // Steps of 0.01 s are fine enough to catch the brief peak, and 70 of them cover the whole
        // pop, so the scale must have settled exactly by the end.
        for (var frame = 0; frame < 70; frame++)
        {
            w.Step(0.01f);
            peak = MathF.Max(peak, animator.transform.localScale.Y / RestScale.Y);
        }
        Assert.InRange(peak, 1.14f, 1.15f);
        Assert.Equal(RestScale, animator.transform.localScale);
        Assert.True(animator.jellyDone);
    }

    [Fact]
    public void TheDelayRunsOnGameTimeAndStopsWithTheTimeScale()
    {
        using var w = new TestWorld();
        var animator = Element(w, UIAnimationType.SlideBounceIn, delay: 0.5f);
        Time.timeScale = 0f;
        // Six seconds of frames pass, far beyond the 0.5 s delay, yet with time stopped the
        // element only takes its start pose.
        w.Steps(120, 0.05f);
        Assert.False(animator.animationStarted);
        Assert.Equal(Rest.Y + 800, animator.transform.localPosition.Y, 3);

        Time.timeScale = 1f;
        // Twelve steps make 0.6 s, just past the delay, so the slide has begun but is not over;
        // the check below asks only for some movement.
        w.Steps(12, 0.05f);
        Assert.True(animator.animationStarted);
        Assert.True(animator.transform.localPosition.Y < Rest.Y + 800);
    }

    [Fact]
    public void DisablingAndEnablingDoesNotReplayTheEntrance()
    {
        using var w = new TestWorld();
        var animator = Element(w, UIAnimationType.UniformGrow, delay: 0f);
        // Two seconds complete the growth. A replay after re-enabling would start again from scale
        // 0 and be far short of rest one frame later.
        w.Steps(40, 0.05f);
        animator.gameObject.SetActive(false);
        w.Step(0.05f);
        animator.gameObject.SetActive(true);
        w.Step(0.05f);
        Assert.Equal(RestScale, animator.transform.localScale);
    }
}
