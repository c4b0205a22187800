using Palmgrove.Game.Widgets.Effects;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races.Boats;

/// <summary>
/// The boat level's sea fog: a noise maker that fills the fog's noise when the space key goes down and gives it to
/// the sea's own material, which from then on shows mist drifting over the water with the wind. A crest reaches
/// higher into the noise block than a trough, so the mist shifts with the swell. Drawn with the sea itself, it costs
/// no mesh or pass of its own.
/// </summary>
public static class SeaFog
{
    public const string Name = "Sea Fog";

    public static readonly Color Mist = new(0.93f, 0.95f, 0.98f, 0.7f);

    public static NoiseMaker Build(MeshRenderer sea)
    {
        ArgumentNullException.ThrowIfNull(sea);
        var material = sea.sharedMaterial!;
        material.SetColor(FogMaterial.ColorProperty, Mist);
        material.SetFloat(FogMaterial.VoxelMetresProperty, 3f);
        // The waves rise and fall about two metres either way.
        material.SetFloat(FogMaterial.BaseProperty, -2f);
        material.SetFloat(FogMaterial.TopProperty, 2f);
        material.SetFloat(FogMaterial.DriftXProperty, 1.5f);
        material.SetFloat(FogMaterial.DriftZProperty, -0.8f);

        var maker = new GameObject(Name).AddComponent<NoiseMaker>();
        maker.fogMat = material;
        return maker;
    }
}
