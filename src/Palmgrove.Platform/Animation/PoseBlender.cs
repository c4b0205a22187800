using System.Numerics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Animation;

// The bones a controller's clips move, found once below the animator's object, with their rest poses;
// each frame the weighted samples of the playing clips are summed per bone and written to the bones. A
// bone that a playing clip doesn't move (or moves with less than full weight) takes the rest of its weight
// from its rest pose, so blends and cross-fades stay whole.
internal sealed class PoseBlender(Animator animator, AnimatorController controller)
{
    readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    readonly Dictionary<AnimationClip, int[]> clipBones = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Transform> driven = new(ReferenceEqualityComparer.Instance);
    readonly List<Bone> bones = new();
    bool bound;

    public bool Drives(Transform bone) => bound && driven.Contains(bone);

    public void Rebind()
    {
        bound = false;
        Bind();
    }

    public void Begin()
    {
        if (!bound)
        {
            Bind();
        }
        foreach (var b in bones)
        {
            b.Position = Vector3.Zero;
            b.Rotation = Vector4.Zero;
            b.PositionWeight = b.RotationWeight = 0;
        }
    }

    public void Add(AnimationClip clip, float time, float weight)
    {
        var map = clipBones[clip];
        var curves = clip.Curves;
        for (var c = 0; c < curves.Count; c++)
        {
            var b = bones[map[c]];
            if (b.Transform is null)
            {
                continue;
            }
            var curve = curves[c];
            if (curve.Positions.Count > 0)
            {
                b.Position += weight * curve.Positions.Sample(time);
                b.PositionWeight += weight;
            }
            if (curve.Rotations.Count > 0)
            {
                // Sum on the rest pose's side of the double cover so opposite signs don't cancel.
                var q = curve.Rotations.Sample(time);
                if (Quaternion.Dot(q, b.RestRotation) < 0)
                {
                    q = Quaternion.Negate(q);
                }
                b.Rotation += weight * new Vector4(q.X, q.Y, q.Z, q.W);
                b.RotationWeight += weight;
            }
        }
    }

    public void Apply()
    {
        foreach (var b in bones)
        {
            if (b.Transform is not { } t || !t)
            {
                continue;
            }
            var position = b.Position + Math.Max(0, 1 - b.PositionWeight) * b.RestPosition;
            var r = b.Rotation + Math.Max(0, 1 - b.RotationWeight) * new Vector4(b.RestRotation.X, b.RestRotation.Y, b.RestRotation.Z, b.RestRotation.W);
            var rotation = r.LengthSquared() > 1e-12f ? Quaternion.Normalize(new Quaternion(r.X, r.Y, r.Z, r.W)) : b.RestRotation;
            // A bone held still keeps its world pose cached, and so does everything hanging from it.
            if (t.localPosition != position || t.localRotation != rotation)
            {
                t.SetLocalPositionAndRotation(position, rotation);
            }
        }
    }

    void Bind()
    {
        boneIndex.Clear();
        clipBones.Clear();
        driven.Clear();
        bones.Clear();
        foreach (var clip in Clips())
        {
            var map = new int[clip.Curves.Count];
            for (var c = 0; c < map.Length; c++)
            {
                map[c] = IndexOf(clip.Curves[c].Bone, clip);
            }
            clipBones[clip] = map;
        }
        bound = true;
    }

    int IndexOf(string name, AnimationClip clip)
    {
        if (boneIndex.TryGetValue(name, out var i))
        {
            return i;
        }
        var t = name.Contains('/') ? animator.transform.Find(name) : FindBelow(animator.transform, name);
        if (t is null)
        {
            animator.Warn($"Animator on {animator.name}: clip '{clip.name}' moves '{name}', which is not below it.");
        }
        else
        {
            driven.Add(t);
        }
        boneIndex[name] = bones.Count;
        bones.Add(new Bone(t));
        return bones.Count - 1;
    }

    IEnumerable<AnimationClip> Clips()
    {
        var seen = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        foreach (var state in controller.States)
        {
            var clips = state.motion switch
            {
                AnimationClip clip => [clip],
                BlendTree tree => tree.Children.Select(c => c.Clip),
                _ => [],
            };
            foreach (var clip in clips)
            {
                if (seen.Add(clip))
                {
                    yield return clip;
                }
            }
        }
    }

    // Depth first, children in order: the first bone of that name wins.
    static Transform? FindBelow(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child && child.gameObject.name == name)
            {
                return child;
            }
            if (FindBelow(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    sealed class Bone(Transform? transform)
    {
        public Transform? Transform { get; } = transform;
        public Vector3 RestPosition { get; } = transform?.localPosition ?? Vector3.Zero;
        public Quaternion RestRotation { get; } = transform?.localRotation ?? Quaternion.Identity;
        public Vector3 Position;
        public Vector4 Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }
}
