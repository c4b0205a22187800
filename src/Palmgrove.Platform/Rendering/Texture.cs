using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Rendering;

/// <summary>A picture the renderer can sample or draw into, in pixels.</summary>
public abstract class Texture : EngineObject
{
    string textureName = string.Empty;

    protected Texture()
    {
    }

    public override string name
    {
        get => textureName;
        set => textureName = value ?? string.Empty;
    }

    /// <summary>Width in pixels.</summary>
    public abstract int width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int height { get; }
}
