namespace Palmgrove.Platform.Rendering;

/// <summary>The kind of a <see cref="Light"/>.</summary>
public enum LightType
{
    /// <summary>Parallel light along the light's forward, like the sun.</summary>
    Directional,
    /// <summary>Light from the light's position in every direction.</summary>
    Point,
}
