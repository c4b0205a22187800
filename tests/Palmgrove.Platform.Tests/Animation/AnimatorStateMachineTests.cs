/*
 * Checks the animator's state machine by driving a figure frame by frame and reading back its
 * state, its hips and leg pose and its triggers. A test opens a TestWorld, then builds the figure,
 * either with the controller that comes from AnimatedFigure or with a small one put in its place.
 * Parameters set between frames are looked at when the world steps, so the order of set, step and
 * assert is part of what is tested. Clips made by Hold keep the hips at one fixed position, which
 * lets the x coordinate serve as a direct reading of a blend weight.
 */
using System.Numerics;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Animation.AnimatedFigure;

namespace Palmgrove.Platform.Tests.Animation;

public sealed class AnimatorStateMachineTests
{
    static Animator Figure() => Build(new GameObject("Figure"));

    /// <summary>
    /// Replaces the controller that Build gave the figure but keeps its bones, so clips that move
    /// "hips" still find their target.
    /// </summary>
    static Animator Figure(AnimatorController controller)
    {
        var animator = Figure();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    // "From" (hips x 0) fades into "To" (x 1) over <paramref name="duration"/> seconds when "Go" fires.
    static AnimatorController Fade(float duration)
    {
        // "From" is added first and is the state the figure starts in; the tests rely on that when
        // they expect x 0 before "Go".
        var controller = new AnimatorController("Fade").AddParameter("Go", AnimatorParameter.Trigger);
        var from = controller.AddState("From", Hold("From", 1, true, new Vector3(0, 1, 0)));
        var to = controller.AddState("To", Hold("To", 1, true, new Vector3(1, 1, 0)));
        from.AddTransition(to, duration).AddCondition(AnimatorConditionMode.If, 0, "Go");
        return controller;
    }

    /// <summary>
    /// The expected x is linear between 0 at speed 0, 1 at speed 0.5 and 3 at speed 1: speed 0.75
    /// lies halfway from 1 to 3 and gives 2. Speeds outside 0 to 1 take the nearer end, and NaN
    /// counts as the low end instead of spoiling the pose. The height stays 1 throughout, which
    /// would fail if the weights did not add up to one.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(4f, 3f)]
    [InlineData(float.NaN, 0f)]
    public void TheLocomotionBlendWeighsTheTwoClipsAroundTheSpeed(float speed, float expectedX)
    {
        using var device = new TestWorld();
        var animator = Figure();
        animator.SetFloat("Speed", speed);
        device.Step();
        Assert.Equal(expectedX, Hips(animator).localPosition.X, 4);
        Assert.Equal(1, Hips(animator).localPosition.Y, 4);
    }

    [Fact]
    public void ABlendLastsTheWeightedMeanOfItsClipsAndBlendsRotationsOnTheShortArc()
    {
        using var device = new TestWorld();
        var animator = Figure();
        animator.SetFloat("Speed", 0.75f); // walk (1 s, leg 30°) and run (0.5 s, leg 60°) half each: 0.75 s
        // Nine frames of 0.25 / 6 s are 0.375 s, which is half of the blended 0.75 s and so a
        // normalised time of 0.5.
        device.Steps(9, 0.25f / 6);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.75f, info.length, 4);
        Assert.Equal(0.5f, info.normalizedTime, 3);
        Assert.Equal(45, Quat.ToEuler(animator.transform.Find("hips/leg")!.localRotation).X, 2);
    }

    [Fact]
    public void ACrossFadeMovesTheWeightToTheNewStateOverItsDuration()
    {
        using var device = new TestWorld();
        var animator = Figure(Fade(0.5f));
        // One frame in "From" before the trigger, so that the fade starts from a state already
        // playing.
        device.Step(0.1f);
        animator.SetTrigger("Go");
        var seen = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            device.Step(0.1f);
            seen.Add(Hips(animator).localPosition.X);
        }
        // The frame that takes the trigger opens the fade at weight 0; each later one adds 0.1 /
        // 0.5 = 0.2, so the sixth reaches 1 and the seventh shows that it stays there. Rounding
        // removes the float error that builds up in the sums.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f], seen.Select(x => MathF.Round(x, 4)));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("To"));
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void AnExitTimeBelowOneIsReachedOnceALoopSoAConditionThatComesLateWaitsForTheNextLoop()
    {
        var controller = new AnimatorController("Exit").AddParameter("Done", AnimatorParameter.Bool);
        var loop = controller.AddState("Loop", Hold("Loop", 1, true, new Vector3(0, 1, 0)));
        var after = controller.AddState("After", Hold("After", 1, true, new Vector3(1, 1, 0)));
        // Exit time and condition have to hold in the same frame: "Done" alone does not open the
        // transition, nor does passing 0.5 while "Done" is false.
        loop.AddTransition(after, duration: 0, exitTime: 0.5f).AddCondition(AnimatorConditionMode.If, 0, "Done");
        using var device = new TestWorld();
        var animator = Figure(controller);
        device.Steps(7, 0.1f); // normalised 0.7: past this loop's exit time
        animator.SetBool("Done", true);
        device.Steps(7, 0.1f); // 1.4: the next loop's 1.5 is not reached yet
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Loop"));
        // Two more frames go from 1.4 to 1.6 and so pass 1.5 with "Done" set; with a duration of 0
        // there is no fade to wait for.
        device.Steps(2, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("After"));
    }

    [Fact]
    public void ATriggerIsUsedUpByTheTransitionItOpensAndWaitsWhileNoneTestsIt()
    {
        using var device = new TestWorld();
        var animator = Figure();
        animator.SetTrigger("Jump");
        Assert.True(animator.GetTrigger("Jump"));
        // Setting a trigger changes no state by itself. This frame evaluates the transitions,
        // enters "Jump" and clears the trigger.
        device.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(animator.GetTrigger("Jump"));
        Assert.Equal(2, Hips(animator).localPosition.Y, 4);

        // The jump holds its last pose, then its exit time (1) hands back to locomotion.
        device.Steps(31);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"));
        Assert.Equal(1, Hips(animator).localPosition.Y, 4);

        // From any state but not to itself: a trigger set in the jump stays set until it can be taken.
        animator.SetTrigger("Jump");
        device.Step();
        animator.SetTrigger("Jump");
        device.Step();
        Assert.True(animator.GetTrigger("Jump"));
        // Long enough for the jump to reach its exit time and return to locomotion, where the
        // waiting trigger is taken at once and opens a second jump.
        device.Steps(31);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(animator.GetTrigger("Jump"));
        // ResetTrigger withdraws a trigger before a frame has seen it, so no step is needed
        // between the two calls.
        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        Assert.False(animator.GetTrigger("Jump"));
    }

    /// <summary>
    /// The neighbours 2 and 4 both stay in locomotion, which rules out a condition that tests for
    /// greater or less.
    /// </summary>
    [Theory]
    [InlineData(3, "Wave")]
    [InlineData(2, "Locomotion")]
    [InlineData(4, "Locomotion")]
    public void IntConditionsCompareWholeValues(int lap, string expected)
    {
        using var device = new TestWorld();
        var animator = Figure();
        animator.SetInteger("Lap", lap);
        device.Steps(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(expected));
    }

    [Fact]
    public void PlayStartsAStateAtOnceAtTheTimeGivenAndLeavesAPlayingStateAloneWithout()
    {
        using var device = new TestWorld();
        var animator = Figure();
        var steps = animator.GetComponent<Steps>()!;
        animator.SetFloat("Speed", 0.5f); // walking: 1 s, footsteps at 0.25 and 0.75
        animator.Play("Locomotion", 0, 0.6f);
        // Read before any step: Play has to change the state immediately, not on the next frame.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Locomotion"), info.shortNameHash);
        Assert.Equal(0.6f, info.normalizedTime);
        device.Step(0.1f);
        Assert.Equal(0, steps.footsteps); // the step at 0.25 lies before the start
        // This frame runs from 0.7 to 0.8 and passes the footstep at 0.75.
        device.Step(0.1f);
        Assert.Equal(1, steps.footsteps);
        Assert.Equal(0.8f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        // Without a start time, Play on the state already playing must not restart it, so the time
        // stays at 0.8.
        animator.Play(Animator.StringToHash("Locomotion"));
        Assert.Equal(0.8f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // Layer -1 is accepted and finds the state on the one layer there is.
        animator.Play("Jump", -1, 0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // An unknown state or layer leaves "Jump" playing and logs a warning; asking twice for
        // "Nowhere" still logs it once.
        animator.Play("Nowhere", 0, 0);
        animator.Play("Nowhere", 0, 0);
        animator.Play("Jump", 1, 0);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.Equal(1, device.Logs.Count("no state 'Nowhere'"));
        Assert.Equal(1, device.Logs.Count("no layer 1"));
    }

    [Fact]
    public void PlayEndsACrossFade()
    {
        using var device = new TestWorld();
        var animator = Figure(Fade(1));
        animator.SetTrigger("Go");
        // The first frame opens the one-second fade and two more bring it to a weight of 0.2, so
        // Play interrupts it partway.
        device.Steps(3, 0.1f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("To"));
        animator.Play("From", 0, 0);
        device.Step(0.1f);
        Assert.False(animator.IsInTransition(0));
        // An x of exactly 0 shows that nothing of "To" is left in the pose. The fade does not
        // reopen either, because "Go" was used up when it opened the first time.
        Assert.Equal(0, Hips(animator).localPosition.X, 4);
    }

    [Fact]
    public void TheSameFigureDrivenTheSameWayEndsInTheSamePose()
    {
        // Plays 600 frames in a world of its own with a fixed seed, so both runs get the same
        // speeds, jumps, laps and uneven frame times. Speeds go up to 1.2, past the top of the
        // blend. State that leaked from one run into the next would show as a difference.
        static (Vector3, Quaternion, int, float) Run()
        {
            using var device = new TestWorld();
            var animator = Figure();
            var random = new System.Random(7);
            for (var frame = 0; frame < 600; frame++)
            {
                animator.SetFloat("Speed", (float)random.NextDouble() * 1.2f);
                if (random.Next(40) == 0)
                {
                    animator.SetTrigger("Jump");
                }
                animator.SetInteger("Lap", random.Next(60) == 0 ? 3 : 0);
                device.Step(1f / 60 + (float)random.NextDouble() * 0.01f);
            }
            var leg = animator.transform.Find("hips/leg")!;
            return (Hips(animator).localPosition, leg.localRotation, animator.GetComponent<Steps>()!.footsteps,
                animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        }

        var first = Run();
        // The tuples are compared for exact equality, without a tolerance, so even a last-bit
        // difference in a float fails.
        Assert.Equal(first, Run());
        // Guards against an empty success: two figures that never moved would be equal too.
        Assert.True(first.Item3 > 10, $"only {first.Item3} footsteps");
    }
}
