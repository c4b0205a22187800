/*
 * Builds the character's animation in code: clips are written as keyframes on named bones and then
 * wired into state machines. ThirdPerson and Driver each make a new controller with new clips on
 * every call, so no state is shared between results. The clip methods write rotations through
 * Keys, with Pair and Arms spreading one set of values over the left and right bones. Looping
 * clips repeat their first pose at their full length, so the wrap shows no jump.
 */
using System.Numerics;
using Palmgrove.Platform.Animation;

namespace Palmgrove.Content.Characters;

/// <summary>
/// The body's clips, keyed on its bones, and the two state machines that play them: the walking character's
/// (floats and bools "Run", "Aire", "Jump", "Dash", with a "Footstep" event at each heel strike) and the
/// quad driver's ("Aire", "Moving"). A limb hanging down swings forward with a negative X angle.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>
    /// Only Stride adds this event, so the idle, jump, airborne, dash and seated clips carry none.
    /// </summary>
    public const string Footstep = "Footstep";

    /// <summary>Idle, walk and run blended on "Run" (0, 0.35, 1); the jump, the airborne pose and the dash on their bools.</summary>
    public static AnimatorController ThirdPerson()
    {
        var controller = new AnimatorController("Character")
            .AddParameter("Run", AnimatorParameter.Float)
            .AddParameter("Aire", AnimatorParameter.Bool)
            .AddParameter("Jump", AnimatorParameter.Bool)
            .AddParameter("Dash", AnimatorParameter.Bool)
            .AddParameter("Moving", AnimatorParameter.Bool);
        // The numbers are positions on the "Run" axis: 0.35 is a plain walk, and 0.675 lies half
        // way between walk and run.
        var locomotion = controller.AddState("Locomotion", new BlendTree("Locomotion", "Run")
            .AddChild(Idle(), 0).AddChild(Walk(), 0.35f).AddChild(Run(), 1));
        var jump = controller.AddState("Jump", Jump());
        var air = controller.AddState("Air", Air());
        var dash = controller.AddState("Dash", Dash());
        locomotion.AddTransition(jump, 0.08f).AddCondition(AnimatorConditionMode.If, 0, "Jump");
        locomotion.AddTransition(air, 0.15f).AddCondition(AnimatorConditionMode.If, 0, "Aire");
        // The exit time holds the state until its clip has played, so a short hop still shows the
        // whole jump before this condition or the next one takes effect.
        jump.AddTransition(air, 0.1f, exitTime: 1).AddCondition(AnimatorConditionMode.If, 0, "Aire");
        // Jump must be off as well: returning while it is still set would meet the
        // locomotion-to-jump condition again and restart the jump.
        jump.AddTransition(locomotion, 0.1f, exitTime: 1).AddCondition(AnimatorConditionMode.IfNot, 0, "Aire").AddCondition(AnimatorConditionMode.IfNot, 0, "Jump");
        // No exit time here: the airborne clip loops, and landing should cut it short at whatever
        // point it has reached.
        air.AddTransition(locomotion, 0.1f).AddCondition(AnimatorConditionMode.IfNot, 0, "Aire");
        // Starting from any state lets a dash interrupt walking, jumping or falling. Its two exits
        // below test Aire for true and false, so one of them applies whenever the clip is done.
        controller.AddAnyStateTransition(dash, 0.05f).AddCondition(AnimatorConditionMode.If, 0, "Dash");
        dash.AddTransition(air, 0.1f, exitTime: 1).AddCondition(AnimatorConditionMode.If, 0, "Aire");
        dash.AddTransition(locomotion, 0.1f, exitTime: 1).AddCondition(AnimatorConditionMode.IfNot, 0, "Aire");
        return controller;
    }

    /// <summary>Seated on a quad with the hands forward (the IK puts them on the grips): leaning while "Moving", legs up while "Aire".</summary>
    public static AnimatorController Driver()
    {
        var controller = new AnimatorController("Driver")
            .AddParameter("Aire", AnimatorParameter.Bool)
            .AddParameter("Moving", AnimatorParameter.Bool);
        // The three states share one pose builder. Lean 14 turns the spine from 8 to 22; the
        // airborne values -4 and 20 give a spine of 4 and thighs of -105.
        var drive = controller.AddState("Drive", Drive("Drive", lean: 0, legs: 0));
        var lean = controller.AddState("Lean", Drive("Lean", lean: 14, legs: 0));
        var airborne = controller.AddState("DriveAir", Drive("DriveAir", lean: -4, legs: 20));
        drive.AddTransition(lean, 0.2f).AddCondition(AnimatorConditionMode.If, 0, "Moving");
        lean.AddTransition(drive, 0.3f).AddCondition(AnimatorConditionMode.IfNot, 0, "Moving");
        controller.AddAnyStateTransition(airborne, 0.15f).AddCondition(AnimatorConditionMode.If, 0, "Aire");
        // Landing goes to the upright pose even at speed; if "Moving" is set, the ordinary
        // transition then leads on to the lean.
        airborne.AddTransition(drive, 0.2f).AddCondition(AnimatorConditionMode.IfNot, 0, "Aire");
        return controller;
    }

    static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle", 2, loop: true);
        Keys(clip, "chest", (0, new(0, 0, 0)), (1, new(-2.5f, 0, 0)), (2, new(0, 0, 0)));
        Keys(clip, "Head", (0, new(0, 0, 0)), (1, new(2, 4, 0)), (2, new(0, 0, 0)));
        Arms(clip, (0, 0, 7), (1, 2, 9), (2, 0, 7));
        Pair(clip, "forearm", (0, -8), (2, -8));
        return clip;
    }

    /// <summary>
    /// Walk and run share one key layout, so at the same fraction of a cycle their legs are in the
    /// same phase and can be blended. Steps fall every 0.5 in the walk and every 0.3 in the run.
    /// </summary>
    static AnimationClip Walk() => Stride("Walk", 1, thigh: 25, shinBend: 35, arm: 20, elbow: -15, bob: 0.03f, lean: 3);

    static AnimationClip Run() => Stride("Run", 0.6f, thigh: 45, shinBend: 85, arm: 40, elbow: -80, bob: 0.06f, lean: 12);

    // One cycle: the left heel strikes at 0, the right at half way; the arms swing against the legs.
    static AnimationClip Stride(string name, float length, float thigh, float shinBend, float arm, float elbow, float bob, float lean)
    {
        var clip = new AnimationClip(name, length, loop: true);
        // Keys sit on quarters of the cycle: for the run's length of 0.6 they fall at 0, 0.15,
        // 0.3, 0.45 and 0.6.
        var q = length / 4;
        // The right thigh follows the same curve half a cycle later, so both lines must change
        // together.
        Keys(clip, "thigh.L", (0, new(-thigh, 0, 0)), (q, new(0, 0, 0)), (2 * q, new(thigh, 0, 0)), (3 * q, new(0, 0, 0)), (length, new(-thigh, 0, 0)));
        Keys(clip, "thigh.R", (0, new(thigh, 0, 0)), (q, new(0, 0, 0)), (2 * q, new(-thigh, 0, 0)), (3 * q, new(0, 0, 0)), (length, new(thigh, 0, 0)));
        // The knee is nearly straight at the strike and bends most at three quarters, while the
        // leg swings forward. With the walk's bend of 35 the keys are 5, 8, 14, 35 and 5; the
        // right shin repeats them two quarters later.
        Keys(clip, "shin.L", (0, new(5, 0, 0)), (q, new(8, 0, 0)), (2 * q, new(shinBend * 0.4f, 0, 0)), (3 * q, new(shinBend, 0, 0)), (length, new(5, 0, 0)));
        Keys(clip, "shin.R", (0, new(shinBend * 0.4f, 0, 0)), (q, new(shinBend, 0, 0)), (2 * q, new(5, 0, 0)), (3 * q, new(8, 0, 0)), (length, new(shinBend * 0.4f, 0, 0)));
        Keys(clip, "upper_arm.L", (0, new(arm, 0, -6)), (2 * q, new(-arm, 0, -6)), (length, new(arm, 0, -6)));
        Keys(clip, "upper_arm.R", (0, new(-arm, 0, 6)), (2 * q, new(arm, 0, 6)), (length, new(-arm, 0, 6)));
        Pair(clip, "forearm", (0, elbow), (length, elbow));
        Keys(clip, "spine", (0, new(lean, -4, 0)), (2 * q, new(lean, 4, 0)), (length, new(lean, -4, 0)));
        // The root rises twice per cycle, once for each step: it is lowest at both heel strikes
        // and highest between them.
        clip.AddPositionKey("Root", 0, Vector3.Zero).AddPositionKey("Root", q, new(0, bob, 0)).AddPositionKey("Root", 2 * q, Vector3.Zero)
            .AddPositionKey("Root", 3 * q, new(0, bob, 0)).AddPositionKey("Root", length, Vector3.Zero);
        // No event is placed at the full length, because in a loop that is the same moment as 0
        // and the left step would sound twice.
        return clip.AddEvent(0, Footstep).AddEvent(2 * q, Footstep);
    }

    static AnimationClip Jump()
    {
        // The last keys are at 0.2, so the tuck is reached half way through the clip. The left leg
        // is drawn up further than the right, and the arms swing forward and up to -150.
        var clip = new AnimationClip("Jump", 0.4f, loop: false);
        Keys(clip, "thigh.L", (0, new(-10, 0, 0)), (0.2f, new(-55, 0, 0)));
        Keys(clip, "thigh.R", (0, new(-5, 0, 0)), (0.2f, new(-30, 0, 0)));
        Keys(clip, "shin.L", (0, new(20, 0, 0)), (0.2f, new(80, 0, 0)));
        Keys(clip, "shin.R", (0, new(10, 0, 0)), (0.2f, new(40, 0, 0)));
        Arms(clip, (0, -30, 10), (0.2f, -150, 20));
        return clip;
    }

    static AnimationClip Air()
    {
        var clip = new AnimationClip("Air", 0.8f, loop: true);
        Keys(clip, "thigh.L", (0, new(-40, 0, 0)), (0.4f, new(-30, 0, 0)), (0.8f, new(-40, 0, 0)));
        Keys(clip, "thigh.R", (0, new(-20, 0, 0)), (0.4f, new(-35, 0, 0)), (0.8f, new(-20, 0, 0)));
        Pair(clip, "shin", (0, 55), (0.8f, 55));
        Arms(clip, (0, -100, 35), (0.4f, -110, 45), (0.8f, -100, 35));
        return clip;
    }

    static AnimationClip Dash()
    {
        // The lunge is reached at 0.1, a third of the clip. Positive arm angles trail behind the
        // body while the spine pitches forward.
        var clip = new AnimationClip("Dash", 0.3f, loop: false);
        Keys(clip, "spine", (0, new(10, 0, 0)), (0.1f, new(35, 0, 0)));
        Keys(clip, "thigh.L", (0, new(-20, 0, 0)), (0.1f, new(-60, 0, 0)));
        Keys(clip, "thigh.R", (0, new(10, 0, 0)), (0.1f, new(30, 0, 0)));
        Pair(clip, "shin", (0, 20), (0.1f, 40));
        Arms(clip, (0, 20, 10), (0.1f, 55, 15));
        return clip;
    }

    // Seated: the root lowered onto the seat, thighs forward, shins down, arms reaching for the bar.
    static AnimationClip Drive(string name, float lean, float legs)
    {
        var clip = new AnimationClip(name, 2, loop: true);
        clip.AddPositionKey("Root", 0, new(0, -0.5f, -0.05f)).AddPositionKey("Root", 1, new(0, -0.49f, -0.05f)).AddPositionKey("Root", 2, new(0, -0.5f, -0.05f));
        Keys(clip, "spine", (0, new(8 + lean, 0, 0)), (2, new(8 + lean, 0, 0)));
        // Thigh and shin take the leg lift with opposite signs, so their sum stays at -5 (-85 +
        // 80, or -105 + 100) and the lower legs keep their tilt as the knees rise.
        Pair(clip, "thigh", (0, -85 - legs), (2, -85 - legs));
        Pair(clip, "shin", (0, 80 + legs), (2, 80 + legs));
        // Lean is subtracted here because it was added to the spine: 8 - 60 and 22 - 74 both come
        // to -52, so the arms keep their reach when the body tips.
        Arms(clip, (0, -60 - lean, 12), (2, -60 - lean, 12));
        Pair(clip, "forearm", (0, -30), (2, -30));
        return clip;
    }

    static void Keys(AnimationClip clip, string bone, params (float Time, Vector3 Euler)[] keys)
    {
        foreach (var (t, e) in keys)
        {
            clip.AddRotationKey(bone, t, e);
        }
    }

    // The same X angle on the left and right bone of a pair.
    static void Pair(AnimationClip clip, string bone, params (float Time, float X)[] keys)
    {
        // Copying X unchanged suits a swing or a bend; a Y or Z angle would need its sign flipped
        // on one side, as Arms does for the spread.
        foreach (var s in Skeleton.Sides)
        {
            Keys(clip, bone + s, keys.Select(k => (k.Time, new Vector3(k.X, 0, 0))).ToArray());
        }
    }

    // Both upper arms at one swing (X) and spread (outward Z, mirrored).
    static void Arms(AnimationClip clip, params (float Time, float X, float Out)[] keys)
    {
        // A spread of 7 becomes Z -7 on the left and +7 on the right, which moves both arms away
        // from the body.
        Keys(clip, "upper_arm.L", keys.Select(k => (k.Time, new Vector3(k.X, 0, -k.Out))).ToArray());
        Keys(clip, "upper_arm.R", keys.Select(k => (k.Time, new Vector3(k.X, 0, k.Out))).ToArray());
    }
}
