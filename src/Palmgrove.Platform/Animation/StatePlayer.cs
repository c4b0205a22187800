namespace Palmgrove.Platform.Animation;

// One state as it plays: its normalised time (kept in double so long sessions don't drift), the blend
// weights of its children, and what the last advance passed over, for events and exit times.
internal sealed class StatePlayer
{
    readonly float[] weights;

    public StatePlayer(AnimatorState state, double normalizedTime, Animator animator)
    {
        State = state;
        weights = new float[state.motion is BlendTree tree ? tree.Children.Count : 1];
        Normalized = Previous = double.IsFinite(normalizedTime) ? Math.Max(0, normalizedTime) : 0;
        Weigh(animator);
    }

    public AnimatorState State { get; }

    public double Normalized { get; private set; }

    public double Previous { get; private set; }

    public bool Loops => State.motion.isLooping;

    public float Length { get; private set; } = 1;

    public AnimatorStateInfo Info => new(State.nameHash, (float)Normalized, Length, State.speed, Loops);

    public void Advance(float deltaTime, Animator animator)
    {
        Weigh(animator);
        Previous = Normalized;
        Normalized += deltaTime * State.speed / Length;
    }

    public void Sample(PoseBlender pose, float weight)
    {
        if (weight <= 0)
        {
            return;
        }
        for (var i = 0; i < weights.Length; i++)
        {
            if (weights[i] > 0 && Clip(i) is { } clip)
            {
                pose.Add(clip, ClipTime(clip), weight * weights[i]);
            }
        }
    }

    // The events of the child that weighs most, once for every time playback passed them, in order.
    public void CollectEvents(List<PendingEvent> into)
    {
        var heaviest = 0;
        for (var i = 1; i < weights.Length; i++)
        {
            heaviest = weights[i] > weights[heaviest] ? i : heaviest;
        }
        if (Clip(heaviest) is not { } clip || clip.Events.Count == 0)
        {
            return;
        }
        var start = into.Count;
        foreach (var e in clip.Events)
        {
            var at = e.time / clip.length;
            var (first, last) = Passes(Previous, Normalized, at, clip.isLooping);
            for (var k = first; k <= last; k++)
            {
                into.Add(new PendingEvent(at + k, into.Count, clip, e));
            }
        }
        into.Sort(start, into.Count - start, PendingEvent.ByTime);
    }

    /// <summary>Whether the last advance reached <paramref name="exitTime"/>: once a loop below 1 on a loop, from then on otherwise.</summary>
    public bool ReachedExitTime(float exitTime)
    {
        if (Loops && exitTime < 1)
        {
            var (first, last) = Passes(Previous, Normalized, exitTime, loop: true);
            return last >= first;
        }
        return Normalized >= exitTime;
    }

    // The loops k (first..last) in which at + k lies in [from, to); none when last < first.
    static (long First, long Last) Passes(double from, double to, double at, bool loop)
    {
        if (!loop)
        {
            return from <= at && at < to ? (0, 0) : (0, -1);
        }
        var first = Math.Max(0, (long)Math.Ceiling(from - at));
        var last = (long)Math.Ceiling(to - at) - 1;
        return (first, last);
    }

    AnimationClip? Clip(int i) => State.motion switch
    {
        AnimationClip clip => clip,
        BlendTree tree when tree.Children.Count > i => tree.Children[i].Clip,
        _ => null,
    };

    float ClipTime(AnimationClip clip)
    {
        var n = clip.isLooping ? Normalized - Math.Floor(Normalized) : Math.Min(Normalized, 1);
        return (float)(n * clip.length);
    }

    void Weigh(Animator animator)
    {
        if (State.motion is AnimationClip clip)
        {
            weights[0] = 1;
            Length = clip.length;
            return;
        }
        var tree = (BlendTree)State.motion;
        tree.Weigh(animator.ValueOf(tree.blendParameter, AnimatorParameter.Float), weights);
        var length = 0f;
        for (var i = 0; i < weights.Length; i++)
        {
            length += weights[i] * tree.Children[i].Clip.length;
        }
        Length = length > 0 ? length : 1;
    }
}

internal readonly record struct PendingEvent(double Time, int Order, AnimationClip Clip, AnimationEvent Event)
{
    public static readonly IComparer<PendingEvent> ByTime =
        Comparer<PendingEvent>.Create(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Order.CompareTo(b.Order));
}
