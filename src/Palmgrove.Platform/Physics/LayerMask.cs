using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Physics;

/// <summary>
/// A set of the 32 layers as a bit mask (bit n = layer n). Layer names are per World: layers 0 "Default",
/// 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water" and 5 "UI" are named from the start; content names
/// the others with <see cref="DefineLayer"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => this.value = value;

    /// <summary>The mask bits.</summary>
    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask left, LayerMask right) => left.value == right.value;

    public static bool operator !=(LayerMask left, LayerMask right) => left.value != right.value;

    /// <summary>True when layer <paramref name="layer"/> is in the mask.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers of the current World; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    /// <summary>The layer number of <paramref name="layerName"/> in the current World, or -1.</summary>
    public static int NameToLayer(string layerName) => PhysicsScene.Of(World.Current).NameToLayer(layerName);

    /// <summary>The name of layer <paramref name="layer"/> in the current World, or the empty text.</summary>
    public static string LayerToName(int layer) => PhysicsScene.Of(World.Current).LayerToName(layer);

    /// <summary>Names layer <paramref name="layer"/> (0..31) in the current World; an empty name clears it.</summary>
    public static void DefineLayer(int layer, string name) => PhysicsScene.Of(World.Current).DefineLayer(layer, name);

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public override readonly string ToString() => $"LayerMask({value:X8})";
}
