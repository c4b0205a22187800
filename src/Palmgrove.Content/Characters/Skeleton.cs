using System.Numerics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Characters;

/// <summary>
/// A body's bones under "Armature": "Root" (the bone the animations bob), "hips" with the legs, and beside it
/// the "spine" chain up to "Head" with the arms on the chest. Legs and arms come in ".L" / ".R" pairs. The
/// hips carry only the legs so that widening them doesn't widen the chest and head above.
/// </summary>
public sealed class Skeleton
{
    /// <summary>The suffixes of the left and right bone of a pair.</summary>
    public static readonly IReadOnlyList<string> Sides = [".L", ".R"];

    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    readonly List<Transform> bones = new();

    public Skeleton(Transform body, bool male)
    {
        var armature = Bone("Armature", body, Vector3.Zero);
        var root = Bone("Root", armature, Vector3.Zero);
        var hipsHeight = male ? 0.95f : 0.92f;
        var hips = Bone("hips", root, new(0, hipsHeight, 0));
        var spine = Bone("spine", root, new(0, hipsHeight + 0.06f, 0));
        var torso = Bone("torso", spine, new(0, 0.12f, 0));
        var chest = Bone("chest", torso, new(0, 0.15f, 0));
        var neck = Bone("neck", chest, new(0, male ? 0.16f : 0.15f, 0));
        Bone("Head", neck, new(0, 0.08f, 0));
        foreach (var s in Sides)
        {
            var x = s == ".L" ? -1 : 1;
            var shoulder = Bone("shoulder" + s, chest, new(x * (male ? 0.09f : 0.08f), 0.11f, 0));
            var upper = Bone("upper_arm" + s, shoulder, new(x * (male ? 0.1f : 0.085f), 0, 0));
            var fore = Bone("forearm" + s, upper, new(0, -0.27f, 0));
            Bone("hand" + s, fore, new(0, -0.25f, 0));
            var thigh = Bone("thigh" + s, hips, new(x * (male ? 0.09f : 0.095f), -0.04f, 0));
            var shin = Bone("shin" + s, thigh, new(0, -0.42f, 0));
            Bone("foot" + s, shin, new(0, -0.41f, 0));
        }
    }

    public Transform this[string name] => bones[index[name]];

    public Transform[] All => bones.ToArray();

    /// <summary>Binds a primitive part to <paramref name="bone"/>, posed in its space.</summary>
    public void Part(SkinnedMeshRenderer renderer, string bone, PrimitiveType type, Vector3 centre, Vector3 size, Vector3 euler = default, int slot = 0) =>
        renderer.AddPart(new SkinnedPart(index[bone], Primitives.SharedMesh(type), MeshPieces.Pose(centre, size, euler), slot));

    Transform Bone(string name, Transform parent, Vector3 position)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = position;
        index[name] = bones.Count;
        bones.Add(t);
        return t;
    }
}
