namespace Palmgrove.Platform.Rendering;

/// <summary>
/// The names by which a material asks for drifting fog over its surface. A material that carries a
/// <see cref="Texture3D"/> under <see cref="NoiseProperty"/> is drawn as usual and then veiled in its
/// <see cref="ColorProperty"/> where the noise is dense, clear where it is thin, the veil as thick as that colour's
/// alpha at most. The noise block stands over the world: its width along x, its depth along z, each voxel
/// <see cref="VoxelMetresProperty"/> across and repeating beyond the block; its height spans <see cref="BaseProperty"/>
/// to <see cref="TopProperty"/>, so a surface that rises and falls meets other layers of it; and it drifts
/// <see cref="DriftXProperty"/> and <see cref="DriftZProperty"/> metres a second of game time.
/// </summary>
public static class FogMaterial
{
    /// <summary>The noise block (a <see cref="Texture3D"/>, voxel values 0 to 1).</summary>
    public const string NoiseProperty = "_Noise";

    /// <summary>The fog's colour; its alpha is the thickest the veil gets.</summary>
    public const string ColorProperty = "_FogColor";

    /// <summary>The metres one voxel spans across; 4 when not set.</summary>
    public const string VoxelMetresProperty = "_FogVoxelMetres";

    /// <summary>The height where the block's first layer lies.</summary>
    public const string BaseProperty = "_FogBase";

    /// <summary>The height where the block's last layer lies.</summary>
    public const string TopProperty = "_FogTop";

    /// <summary>Metres a second the fog drifts along x.</summary>
    public const string DriftXProperty = "_FogDriftX";

    /// <summary>Metres a second the fog drifts along z.</summary>
    public const string DriftZProperty = "_FogDriftZ";

    /// <summary>The noise block <paramref name="material"/> veils its surface with, or null when it shows no fog.</summary>
    public static Texture3D? NoiseOf(Material? material) =>
        material is not null && material && material.GetTexture(NoiseProperty) is Texture3D noise && noise ? noise : null;
}
