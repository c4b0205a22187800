using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Diagnostics;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// Replicates an <see cref="Animation.Animator"/>'s parameters from the device that decides them (the owner, or
/// the host when not <see cref="OwnerAuthoritative"/>) to every other device. On that device game code sets
/// the animator's parameters as usual; each change goes out with the next network tick, and a trigger goes out
/// as one firing that sets the trigger once on every other device. Elsewhere the animator's parameters follow
/// what arrives and local writes are refused with a warning. A device that joins later starts from the current
/// values, without the triggers fired before it came. The animator's parameters must be declared (the same on
/// every device) before the object first spawns.
/// </summary>
public sealed class NetworkAnimator : NetworkBehaviour
{
    Animator? animator;
    AnimatorStateVariable? state;
    bool hooked;

    /// <summary>
    /// The animator replicated: set on the template, else the first one on this object or below it when the object
    /// is first registered. It may be switched later (a figure with two bodies shows one at a time) to an animator
    /// with the same parameters: on the deciding device the new one's values go out, elsewhere it takes the
    /// replicated ones.
    /// </summary>
    public Animator? Animator
    {
        get => animator;
        set
        {
            if (ReferenceEquals(animator, value))
            {
                return;
            }
            if (state is null)
            {
                animator = value;
                return;
            }
            if (value is null || !SameParameters(value))
            {
                World.Log.Write(LogLevel.Warning, $"[Netcode] {name}: the animator {value?.name ?? "(none)"} does not have the replicated parameters; the animator is not switched.");
                return;
            }
            Unhook();
            animator = value;
            animator.ParameterWritten += Written;
            hooked = true;
            if (IsSpawned && state.CanWriteHere())
            {
                for (var i = 0; i < state.Count; i++)
                {
                    if (animator.ParameterList[i].Type != AnimatorParameter.Trigger)
                    {
                        Written(i, animator.ParameterList[i].Value);
                    }
                }
            }
            if (IsSpawned)
            {
                Follow();
            }
        }
    }

    /// <summary>True (default) when the owner sets the parameters; false when the host does.</summary>
    public bool OwnerAuthoritative { get; set; } = true;

    /// <summary>A parameter changed on this device: its name and new value (a trigger's value is its count of firings).</summary>
    public event Action<string, float>? ParameterChanged;

    protected override void OnRegisterNetworkMembers()
    {
        animator ??= GetComponentInChildren<Animator>(true);
        state = new AnimatorStateVariable(OwnerAuthoritative ? NetworkVariableWritePermission.Owner : NetworkVariableWritePermission.Server, Received);
        if (animator is null)
        {
            World.Log.Write(LogLevel.Warning, $"[Netcode] {name} has a network animator but no animator to replicate.");
        }
        else
        {
            foreach (var p in animator.ParameterList)
            {
                state.Declare(p.Type == AnimatorParameter.Trigger ? 0 : p.Value);
            }
            animator.ParameterWritten += Written;
            hooked = true;
        }
        RegisterVariable("animatorParameters", state);
    }

    public override void OnNetworkSpawn() => Follow();

    public override void OnGainedOwnership() => Follow();

    public override void OnLostOwnership() => Follow();

    public override void OnNetworkDespawn()
    {
        if (animator is not null)
        {
            animator.WritesLocked = false;
        }
    }

    protected override void OnDestroy() => Unhook();

    void Unhook()
    {
        if (hooked && animator is not null)
        {
            animator.ParameterWritten -= Written;
            animator.WritesLocked = false;
        }
        hooked = false;
    }

    bool SameParameters(Animator other)
    {
        var mine = animator?.ParameterList;
        var theirs = other.ParameterList;
        if (mine is null || mine.Count != theirs.Count)
        {
            return false;
        }
        for (var i = 0; i < mine.Count; i++)
        {
            if (mine[i].Name != theirs[i].Name || mine[i].Type != theirs[i].Type)
            {
                return false;
            }
        }
        return true;
    }

    // Where this device doesn't decide, the animator shows the replicated values and refuses local writes;
    // on the deciding device it keeps its own, which are the replicated ones from here on.
    void Follow()
    {
        if (animator is null || state is null || state.Count != animator.ParameterList.Count)
        {
            return;
        }
        var deciding = state.CanWriteHere();
        animator.WritesLocked = !deciding;
        if (deciding)
        {
            return;
        }
        for (var i = 0; i < state.Count; i++)
        {
            if (animator.ParameterList[i].Type != AnimatorParameter.Trigger)
            {
                animator.ApplyRemote(i, Sane(animator.ParameterList[i].Type, state.Get(i)));
            }
        }
    }

    void Written(int index, float value)
    {
        if (state is null || index >= state.Count)
        {
            return;
        }
        var trigger = animator!.ParameterList[index].Type == AnimatorParameter.Trigger;
        if (trigger && value == 0)
        {
            return; // a reset stays on this device: triggers travel as firings
        }
        var sent = trigger ? state.Get(index) + 1 : value;
        if (state.Set(index, sent))
        {
            ParameterChanged?.Invoke(animator.ParameterList[index].Name, sent);
        }
    }

    void Received(int index, float previous, float value)
    {
        if (animator is null || index >= animator.ParameterList.Count)
        {
            return;
        }
        var p = animator.ParameterList[index];
        if (p.Type == AnimatorParameter.Trigger)
        {
            if (value > previous)
            {
                animator.ApplyRemote(index, 1);
            }
        }
        else
        {
            animator.ApplyRemote(index, Sane(p.Type, value));
        }
        ParameterChanged?.Invoke(p.Name, value);
    }

    // Values from a peer reach the state machine's thresholds and blends: no NaN, no infinities, whole ints.
    static float Sane(AnimatorParameter type, float value)
    {
        if (!float.IsFinite(value))
        {
            return 0;
        }
        return type switch
        {
            AnimatorParameter.Int => MathF.Round(value),
            AnimatorParameter.Bool => value != 0 ? 1 : 0,
            _ => value,
        };
    }
}
