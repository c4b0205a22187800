/*
 * Checks the animator's IK pass and the parameters added straight to an animator. The figure is
 * one bone, "RightHand", bound to the right-hand goal, plus a Reach component that answers the IK
 * callback with the target and weight a test has set. A test changes those fields, steps the
 * world, and reads where the hand ended up.
 */
using System.Numerics;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    sealed class Reach : MonoBehaviour, IAnimatorIK
    {
        public Vector3 target;
        public float weight = 1;

        /// <summary>
        /// Sets the goal again in each callback. When the component is disabled the callback stops,
        /// and with it the pull on the hand.
        /// </summary>
        public void OnAnimatorIK(int layerIndex)
        {
            var animator = GetComponent<Animator>()!;
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, weight);
            animator.SetIKPosition(AvatarIKGoal.RightHand, target);
        }
    }

    static (Animator Animator, Transform Hand, Reach Reach) Figure()
    {
        var figure = new GameObject("Figure");
        var hand = new GameObject("RightHand").transform;
        hand.SetParent(figure.transform, false);
        hand.localPosition = new Vector3(0.3f, 1, 0);
        var animator = figure.AddComponent<Animator>();
        animator.BindGoal(AvatarIKGoal.RightHand, hand);
        return (animator, hand, figure.AddComponent<Reach>());
    }

    /// <summary>
    /// The hand rests at x 0.3 and the goal is at 2, so half weight gives 0.3 + 1.7 * 0.5 = 1.15.
    /// Three frames are played because a pass that started from the previous result would creep on
    /// toward 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 1.15f)]
    [InlineData(0f, 0.3f)]
    public void TheIKPassMovesTheBoundBoneTowardItsGoalByTheWeight(float weight, float expectedX)
    {
        using var device = new TestWorld();
        var (_, hand, reach) = Figure();
        reach.target = new Vector3(2, 1, 0);
        reach.weight = weight;
        device.Steps(3);
        Assert.Equal(expectedX, hand.position.X, 4);
    }

    [Fact]
    public void EachPassStartsFromTheRestPoseSoAGoalThatIsDroppedLetsTheBoneGoBack()
    {
        using var device = new TestWorld();
        var (_, hand, reach) = Figure();
        reach.target = new Vector3(2, 1, 0);
        device.Step();
        reach.enabled = false;
        device.Step();
        Assert.Equal(new Vector3(0.3f, 1, 0), hand.position);
    }

    [Fact]
    public void TheIKPassStartsFromTheAnimatedPoseOfABoneThatAClipMoves()
    {
        using var device = new TestWorld();
        var (animator, hand, reach) = Figure();
        var controller = new AnimatorController("Wave");
        controller.AddState("Wave", new AnimationClip("Wave", 1, true).AddPositionKey("RightHand", 0, new Vector3(0.3f, 2, 0)));
        animator.runtimeAnimatorController = controller;
        reach.weight = 0;
        device.Step();
        Assert.Equal(new Vector3(0.3f, 2, 0), hand.position);
        // Half of the way from the clip's height 2 to the goal's height 1 is 1.5; starting from
        // the rest height of 1 would leave the hand at 1.
        reach.weight = 0.5f;
        reach.target = new Vector3(0.3f, 1, 0);
        device.Step();
        Assert.Equal(1.5f, hand.position.Y, 4);
    }

    [Fact]
    public void ParametersKeepTheirValuesAndAnUnknownOneWarnsOnce()
    {
        using var device = new TestWorld();
        var (animator, _, _) = Figure();
        animator.AddParameter("Aire", AnimatorParameter.Bool);
        animator.AddParameter("Speed", AnimatorParameter.Float, 2);
        animator.SetBool("Aire", true);
        Assert.True(animator.GetBool("Aire"));
        Assert.Equal(2f, animator.GetFloat("Speed"));
        animator.SetBool("Moving", true);
        animator.SetBool("Moving", true);
        // Writing a float to a Bool parameter must leave its value alone, which the later check of
        // "Aire" confirms.
        animator.SetFloat("Aire", 1);
        Assert.False(animator.GetBool("Moving"));
        Assert.True(animator.GetBool("Aire"));
        Assert.Equal(1, device.Logs.Count("no Bool parameter 'Moving'"));
    }
}
