using System.Numerics;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Animation;

/// <summary>
/// A two-bone figure whose clips say where they are by the hips' x: idle 0, walk 1, run 3; a jump lifts
/// the hips to y 2. Locomotion blends the three on "Speed" (0, 0.5, 1); the trigger "Jump" leaves any state
/// for a 0.5 s jump that returns at its end; "Lap" = 3 plays a wave. Walk and run raise "Footstep".
/// </summary>
public static class AnimatedFigure
{
    /// <summary>Counts the clip events that reach the figure.</summary>
    public sealed class Steps : MonoBehaviour
    {
        public int footsteps;
        public int takeoffs;

        void Footstep() => footsteps++;

        void Takeoff() => takeoffs++;
    }

    public static Animator Build(GameObject go)
    {
        var hips = new GameObject("hips").transform;
        hips.SetParent(go.transform, false);
        hips.localPosition = new Vector3(0, 1, 0);
        var leg = new GameObject("leg").transform;
        leg.SetParent(hips, false);
        leg.localPosition = new Vector3(0, -0.5f, 0);
        go.AddComponent<Steps>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        return animator;
    }

    public static AnimationClip Hold(string name, float length, bool loop, Vector3 hips, float legAngle = 0) =>
        new AnimationClip(name, length, loop)
            .AddPositionKey("hips", 0, hips)
            .AddRotationKey("leg", 0, new Vector3(legAngle, 0, 0));

    public static AnimatorController Controller()
    {
        var walk = Hold("Walk", 1, true, new Vector3(1, 1, 0), 30).AddEvent(0.25f, "Footstep").AddEvent(0.75f, "Footstep");
        var run = Hold("Run", 0.5f, true, new Vector3(3, 1, 0), 60).AddEvent(0.25f, "Footstep");
        var controller = new AnimatorController("Figure")
            .AddParameter("Speed", AnimatorParameter.Float)
            .AddParameter("Grounded", AnimatorParameter.Bool, 1)
            .AddParameter("Lap", AnimatorParameter.Int)
            .AddParameter("Jump", AnimatorParameter.Trigger);
        var locomotion = controller.AddState("Locomotion", new BlendTree("Locomotion", "Speed")
            .AddChild(Hold("Idle", 1, true, new Vector3(0, 1, 0)), 0)
            .AddChild(walk, 0.5f)
            .AddChild(run, 1));
        var jump = controller.AddState("Jump", Hold("Jump", 0.5f, false, new Vector3(0, 2, 0)).AddEvent(0, "Takeoff"));
        var wave = controller.AddState("Wave", Hold("Wave", 1, true, new Vector3(0, 1, 1)));
        controller.AddAnyStateTransition(jump, duration: 0).AddCondition(AnimatorConditionMode.If, 0, "Jump");
        jump.AddTransition(locomotion, duration: 0, exitTime: 1);
        locomotion.AddTransition(wave, duration: 0).AddCondition(AnimatorConditionMode.Equals, 3, "Lap");
        wave.AddTransition(locomotion, duration: 0).AddCondition(AnimatorConditionMode.NotEqual, 3, "Lap");
        return controller;
    }

    public static Transform Hips(Animator animator) => animator.transform.Find("hips")!;
}
