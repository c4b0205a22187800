using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// A body bound to a bone hierarchy. Our bodies are rigid parts bound to bones (see <see cref="SkinnedPart"/>):
/// each part follows its bone's world pose, so moving, turning or scaling a bone reshapes the body, while
/// the renderer's materials and its object's activation apply to every part at once. The optional
/// <see cref="sharedMesh"/> is drawn rigidly with <see cref="rootBone"/> (or the renderer's own transform).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Transform[] boneList = [];
    readonly List<SkinnedPart> parts = new();

    /// <summary>A mesh drawn with the root bone's pose, or null.</summary>
    public Mesh? sharedMesh { get; set; }

    /// <summary>The bones the parts are bound to, by index.</summary>
    public Transform[] bones
    {
        get => (Transform[])boneList.Clone();
        set => boneList = (Transform[])(value ?? []).Clone();
    }

    /// <summary>The bone that poses <see cref="sharedMesh"/>; the renderer's own transform when null.</summary>
    public Transform? rootBone { get; set; }

    /// <summary>The rigid parts, in the order they were added.</summary>
    public IReadOnlyList<SkinnedPart> Parts => parts;

    /// <summary>Binds a part to bone <see cref="SkinnedPart.Bone"/>; a part whose bone is missing or destroyed is not drawn.</summary>
    public void AddPart(SkinnedPart part)
    {
        ArgumentNullException.ThrowIfNull(part.Mesh);
        parts.Add(part);
    }

    internal override void CollectDraws(List<MeshDraw> draws)
    {
        if (sharedMesh is { } mesh && mesh)
        {
            var root = rootBone is { } r && r ? r : transform;
            draws.Add(new MeshDraw(mesh, root.localToWorldMatrix, SlotMaterial(0)));
        }
        foreach (var part in parts)
        {
            if ((uint)part.Bone < (uint)boneList.Length && boneList[part.Bone] is { } bone && bone && part.Mesh)
            {
                draws.Add(new MeshDraw(part.Mesh, part.Offset * bone.localToWorldMatrix, SlotMaterial(part.MaterialSlot)));
            }
        }
    }
}
