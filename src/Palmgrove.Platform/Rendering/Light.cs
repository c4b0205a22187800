using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Rendering;

/// <summary>A light of the scene. A directional light shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = Color.white;

    /// <summary>Brightness multiplier of <see cref="color"/>; 1 is full.</summary>
    public float intensity { get; set; } = 1f;
}
