using System.Numerics;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Animation;

public sealed class AnimationEventTests
{
    sealed class Ears : MonoBehaviour
    {
        public readonly List<float> heard = new();

        void Footstep() => heard.Add(GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    static (Animator Animator, Ears Ears) Walker(bool loop, params float[] eventTimes)
    {
        var clip = AnimatedFigure.Hold("Walk", 1, loop, new Vector3(0, 1, 0));
        foreach (var t in eventTimes)
        {
            clip.AddEvent(t, "Footstep");
        }
        var controller = new AnimatorController("Walker");
        controller.AddState("Walk", clip);
        var go = new GameObject("Walker");
        new GameObject("hips").transform.SetParent(go.transform, false);
        var ears = go.AddComponent<Ears>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, ears);
    }

    // A 1 s looping clip played for frames of a given length: every pass over an event's time, loop wraps
    // included, raises it once; a frame that ends exactly on it leaves it to the next frame.
    [Theory]
    [InlineData(0.25f, 1f / 60, 160, 3)]   // 0.25, 1.25, 2.25 in 2.67 s
    [InlineData(0f, 1f / 60, 160, 3)]      // the start and two wraps
    [InlineData(0.25f, 0.25f, 40, 10)]     // frames landing exactly on the event: 10 s, 10 passes
    [InlineData(1f, 0.25f, 40, 9)]         // at the very end: 1, 2, ..., 9 (10 is where the last frame ends)
    [InlineData(0.5f, 0.3f, 7, 2)]         // 2.1 s
    public void AnEventFiresOncePerPassOverItsTime(float eventTime, float frame, int frames, int expected)
    {
        using var device = new TestWorld();
        var (_, ears) = Walker(loop: true, eventTime);
        device.Steps(frames, frame);
        Assert.Equal(expected, ears.heard.Count);
    }

    [Fact]
    public void AFrameThatSpansSeveralLoopsRaisesEveryPassInOrder()
    {
        using var device = new TestWorld();
        var (_, ears) = Walker(loop: true, 0.75f, 0.25f);
        device.World.Time.TimeScale = 12; // a 0.25 s frame is 3 s of game time: three loops
        device.Step(0.25f);
        Assert.Equal(6, ears.heard.Count);
        device.Step(0.25f);
        Assert.Equal(12, ears.heard.Count);
    }

    [Fact]
    public void AClipThatDoesNotLoopRaisesItsEventsOnceAndNotWhileHoldingItsEnd()
    {
        using var device = new TestWorld();
        var (animator, ears) = Walker(loop: false, 0, 0.5f, 1);
        device.Steps(200, 0.05f);
        Assert.Equal(3, ears.heard.Count);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 9);
    }

    [Fact]
    public void EventsReachEnabledComponentsOnlyAndAMissingReceiverWarnsOnce()
    {
        using var device = new TestWorld();
        var (animator, ears) = Walker(loop: true, 0.5f);
        device.Steps(4, 0.3f);
        Assert.Single(ears.heard);
        ears.enabled = false;
        device.Steps(10, 0.3f);
        Assert.Single(ears.heard);
        Assert.Equal(1, device.Logs.Count("AnimationEvent 'Footstep' of clip 'Walk' on Walker has no receiver"));
        Assert.True(animator.isActiveAndEnabled);
    }

    [Fact]
    public void ATimeScaleOfZeroHoldsPlaybackAndItsEvents()
    {
        using var device = new TestWorld();
        var (animator, ears) = Walker(loop: true, 0.5f);
        device.Steps(2, 0.2f);
        device.World.Time.TimeScale = 0;
        device.Steps(20, 0.2f);
        Assert.Empty(ears.heard);
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }
}
