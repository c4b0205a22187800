/*
 * Runs the state machine of one animator, which creates a new instance when it is given another
 * controller. Step is the per-frame entry and Play the direct jump; both work on the current and
 * next players, and a non-null next is what marks a cross-fade. FirstOpen and ConditionsHold
 * choose a transition, and Take starts it.
 */
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Animation;

// An animator's one layer: the state playing, the one being faded in and how far the fade has come. Each
// pass: both advance, a finished fade hands over (or, with no fade, the first transition whose conditions
// and exit time hold is taken, using up its triggers), the pose is blended and written, and then the
// events passed this frame are fired, so a receiver sees the pose of the frame that raised it.
internal sealed class AnimatorPlayback
{
    readonly Animator animator;
    readonly AnimatorController controller;
    readonly PoseBlender pose;
    readonly AnimationEventDispatcher dispatcher;
    readonly List<PendingEvent> pending = new();
    StatePlayer? current;
    StatePlayer? next;
    float fadeDuration;
    /// <summary>
    /// Meaningful only while next is set. With 0.1 s elapsed of a 0.25 s fade, FadeWeight is 0.4.
    /// </summary>
    float fadeElapsed;

    public AnimatorPlayback(Animator animator, AnimatorController controller)
    {
        this.animator = animator;
        this.controller = controller;
        pose = new PoseBlender(animator, controller);
        dispatcher = new AnimationEventDispatcher(animator);
        // A controller without states leaves current null, and Step then does nothing.
        if (controller.defaultState is { } start)
        {
            current = new StatePlayer(start, 0, animator);
        }
    }

    public AnimatorStateInfo? Current => current?.Info;

    public AnimatorStateInfo? Next => next?.Info;

    public bool InTransition => next is not null;

    /// <summary>The cross-fade weight of the state being faded in (0 when none).</summary>
    public float FadeWeight => next is null ? 0 : fadeDuration > 0 ? Math.Clamp(fadeElapsed / fadeDuration, 0, 1) : 1;

    public bool Drives(Transform bone) => pose.Drives(bone);

    public void Rebind() => pose.Rebind();

    public bool Play(int hash, float normalizedTime)
    {
        if (controller.FindState(hash) is not { } state)
        {
            return false;
        }
        // Compares with current only: naming the state that is being faded in, without a time,
        // drops that player and starts the state again from 0.
        var keepTime = float.IsNegativeInfinity(normalizedTime) && current?.State == state;
        next = null;
        if (!keepTime)
        {
            current = new StatePlayer(state, float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime, animator);
        }
        return true;
    }

    public void Step(float deltaTime)
    {
        if (current is null)
        {
            return;
        }
        pending.Clear();
        current.Advance(deltaTime, animator);
        // During a fade both states raise events, the outgoing state's first.
        current.CollectEvents(pending);
        if (next is not null)
        {
            next.Advance(deltaTime, animator);
            next.CollectEvents(pending);
            fadeElapsed += deltaTime;
            // The incoming player is handed over with its time intact, so its motion doesn't jump.
            // Transitions aren't tested during a fade or on the frame that ends it, so a trigger
            // set meanwhile stays set until a later pass.
            if (fadeElapsed >= fadeDuration)
            {
                current = next;
                next = null;
            }
        }
        else if (FirstOpen() is { } transition)
        {
            // The new player hasn't advanced yet: with a fade it weighs 0 in this frame's pose,
            // without one it is sampled at its start.
            Take(transition);
        }
        pose.Begin();
        // Read after the handover, when next may be null and current takes the full weight. The
        // two weights add up to 1.
        var w = FadeWeight;
        current.Sample(pose, 1 - w);
        next?.Sample(pose, w);
        pose.Apply();
        if (pending.Count == 0)
        {
            return;
        }
        foreach (var e in pending.ToArray())
        {
            // Checked before each event because a receiver may destroy or disable the animator;
            // the remaining events are then dropped.
            if (!animator || !animator.isActiveAndEnabled)
            {
                break;
            }
            dispatcher.Fire(e.Clip, e.Event);
        }
    }

    AnimatorStateTransition? FirstOpen()
    {
        foreach (var t in controller.AnyStateTransitions)
        {
            // Unless self-transitions are allowed, the playing state is skipped, otherwise a
            // condition that stays true would keep restarting it.
            if ((t.canTransitionToSelf || t.destinationState != current!.State) && ConditionsHold(t))
            {
                return t;
            }
        }
        foreach (var t in current!.State.Transitions)
        {
            if ((!t.hasExitTime || current.ReachedExitTime(t.exitTime)) && ConditionsHold(t))
            {
                return t;
            }
        }
        return null;
    }

    bool ConditionsHold(AnimatorStateTransition t)
    {
        // An empty condition list would pass the loop below at once, so such a transition is
        // refused with a warning.
        if (t.Conditions.Count == 0 && !t.hasExitTime)
        {
            animator.Warn($"Animator on {animator.name}: a transition to '{t.destinationState.name}' has neither conditions nor an exit time and is never taken.");
            return false;
        }
        // All conditions must hold, and an undeclared parameter counts as a failure.
        foreach (var c in t.Conditions)
        {
            if (!animator.TryValueOf(c.parameter, out var value))
            {
                animator.Warn($"Animator on {animator.name}: a transition to '{t.destinationState.name}' tests the undeclared parameter '{c.parameter}'.");
                return false;
            }
            if (!c.Holds(value))
            {
                return false;
            }
        }
        return true;
    }

    void Take(AnimatorStateTransition t)
    {
        foreach (var c in t.Conditions)
        {
            // Leaves parameters of other types alone. Only the taken transition's triggers are
            // cleared, so others stay set.
            animator.ConsumeTrigger(c.parameter);
        }
        var player = new StatePlayer(t.destinationState, 0, animator);
        if (t.duration > 0)
        {
            next = player;
            fadeDuration = t.duration;
            fadeElapsed = 0;
        }
        else
        {
            current = player;
        }
    }
}
