using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// Draws meshes of its object with material slots. <see cref="material"/> and <see cref="materials"/>
/// hand out this renderer's own copies (made from the shared material on first access), so changing
/// them changes only this renderer; <see cref="sharedMaterial"/> and <see cref="sharedMaterials"/> are
/// the assigned materials themselves. Main thread only.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material?[] slots = [];
    bool[] owned = [];

    protected Renderer()
    {
    }

    /// <summary>This renderer's own copy of the material in slot 0 (made on first access), or null when it has none.</summary>
    public Material? material
    {
        get => Instance(0);
        set => SetSlot0(value);
    }

    /// <summary>The material in slot 0 as assigned, shared with whoever else uses it.</summary>
    public Material? sharedMaterial
    {
        get => slots.Length == 0 ? null : slots[0];
        set => SetSlot0(value);
    }

    /// <summary>This renderer's own copies of every slot (made on first access); assign an array to replace the slots.</summary>
    public Material?[] materials
    {
        get
        {
            for (var i = 0; i < slots.Length; i++)
            {
                Instance(i);
            }
            return (Material?[])slots.Clone();
        }
        set => sharedMaterials = value;
    }

    /// <summary>The slots as assigned; assign an array to replace them.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])slots.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            slots = (Material?[])value.Clone();
            owned = new bool[slots.Length];
        }
    }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public Bounds bounds
    {
        get
        {
            var draws = new List<MeshDraw>();
            CollectDraws(draws);
            if (draws.Count == 0)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }
            var box = WorldBox(draws[0]);
            for (var i = 1; i < draws.Count; i++)
            {
                box.Encapsulate(WorldBox(draws[i]));
            }
            return box;
        }
    }

    /// <summary>The material a part drawn with slot <paramref name="slot"/> uses (the last slot for higher ones).</summary>
    internal Material? SlotMaterial(int slot) => slots.Length == 0 ? null : slots[Math.Clamp(slot, 0, slots.Length - 1)];

    /// <summary>Adds what this renderer draws this frame.</summary>
    internal abstract void CollectDraws(List<MeshDraw> draws);

    Material? Instance(int slot)
    {
        if (slot >= slots.Length || slots[slot] is not { } shared)
        {
            return null;
        }
        if (!owned[slot])
        {
            slots[slot] = shared.Clone();
            owned[slot] = true;
        }
        return slots[slot];
    }

    void SetSlot0(Material? value)
    {
        if (slots.Length == 0)
        {
            slots = new Material?[1];
            owned = new bool[1];
        }
        slots[0] = value;
        owned[0] = false;
    }

    static Bounds WorldBox(MeshDraw draw)
    {
        var local = draw.Mesh.bounds;
        var box = new Bounds(Vector3.Transform(local.center, draw.LocalToWorld), Vector3.Zero);
        var e = local.extents;
        for (var corner = 0; corner < 8; corner++)
        {
            var offset = new Vector3((corner & 1) == 0 ? -e.X : e.X, (corner & 2) == 0 ? -e.Y : e.Y, (corner & 4) == 0 ? -e.Z : e.Z);
            box.Encapsulate(Vector3.Transform(local.center + offset, draw.LocalToWorld));
        }
        return box;
    }
}
