using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Animation;

/// <summary>
/// Keyframed bone poses authored in code: for each bone (a name found anywhere below the animator's object,
/// or a path "a/b/c" from it), local rotations and local positions at times in seconds, played back linearly
/// between keys (rotations by slerp) and held before the first key and after the last. Events fire when
/// playback passes their time. Build a clip fully before handing it to a controller.
/// </summary>
public sealed class AnimationClip : Motion
{
    readonly Dictionary<string, BoneCurve> curves = new(StringComparer.Ordinal);
    readonly List<BoneCurve> ordered = new();
    readonly List<AnimationEvent> events = new();
    readonly bool loop;

    /// <param name="name">The clip's name.</param>
    /// <param name="length">Its duration in seconds (above 0).</param>
    /// <param name="loop">Whether it starts over at the end.</param>
    public AnimationClip(string name, float length, bool loop) : base(name)
    {
        if (!(length > 0) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a positive, finite time.");
        }
        this.length = length;
        this.loop = loop;
    }

    /// <summary>Duration in seconds.</summary>
    public float length { get; }

    public override bool isLooping => loop;

    /// <summary>The clip's events, by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The bones the clip moves, in the order their first key was added.</summary>
    public IEnumerable<string> Bones => ordered.Select(c => c.Bone);

    /// <summary>Adds a local-rotation key for <paramref name="bone"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddRotationKey(string bone, float time, Quaternion rotation)
    {
        Curve(bone).Rotations.Add(Checked(time), Quat.Normalize(rotation));
        return this;
    }

    /// <summary>Adds a local-rotation key given as Euler angles in degrees.</summary>
    public AnimationClip AddRotationKey(string bone, float time, Vector3 eulerDegrees) => AddRotationKey(bone, time, Quat.Euler(eulerDegrees));

    /// <summary>Adds a local-position key for <paramref name="bone"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddPositionKey(string bone, float time, Vector3 position)
    {
        Curve(bone).Positions.Add(Checked(time), position);
        return this;
    }

    /// <summary>Adds an event at <paramref name="time"/> seconds (0 to <see cref="length"/>).</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        var e = new AnimationEvent(Math.Min(Checked(time), length), functionName);
        var at = events.FindLastIndex(x => x.time <= e.time) + 1;
        events.Insert(at, e);
        return this;
    }

    internal IReadOnlyList<BoneCurve> Curves => ordered;

    static float Checked(float time) =>
        float.IsFinite(time) && time >= 0 ? time : throw new ArgumentOutOfRangeException(nameof(time), time, "Key times are finite and not negative.");

    BoneCurve Curve(string bone)
    {
        ArgumentException.ThrowIfNullOrEmpty(bone);
        if (!curves.TryGetValue(bone, out var curve))
        {
            curves[bone] = curve = new BoneCurve(bone);
            ordered.Add(curve);
        }
        return curve;
    }

    // One bone's keys, each list kept sorted by time.
    internal sealed class BoneCurve(string bone)
    {
        public string Bone { get; } = bone;
        public Keys<Quaternion> Rotations { get; } = new(Quat.Slerp);
        public Keys<Vector3> Positions { get; } = new(Vector3.Lerp);
    }

    internal sealed class Keys<T>(Func<T, T, float, T> interpolate)
    {
        readonly List<(float Time, T Value)> keys = new();

        public int Count => keys.Count;

        public void Add(float time, T value)
        {
            var at = keys.FindIndex(k => k.Time >= time);
            if (at >= 0 && keys[at].Time == time)
            {
                keys[at] = (time, value);
            }
            else
            {
                keys.Insert(at < 0 ? keys.Count : at, (time, value));
            }
        }

        public T Sample(float time)
        {
            if (time <= keys[0].Time)
            {
                return keys[0].Value;
            }
            for (var i = 1; i < keys.Count; i++)
            {
                if (time < keys[i].Time)
                {
                    var (t0, v0) = keys[i - 1];
                    var (t1, v1) = keys[i];
                    return interpolate(v0, v1, (time - t0) / (t1 - t0));
                }
            }
            return keys[^1].Value;
        }
    }
}
