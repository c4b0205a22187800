using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional main texture, and named float and colour values that
/// game code reads and writes. A copy (<see cref="Clone"/> or the copy constructor) is independent of
/// its source. Main thread only.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>The named colour that <see cref="color"/> reads and writes.</summary>
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colorValues = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    string materialName;

    /// <summary>A white, untextured material in the current World.</summary>
    public Material(string name = "Default-Material")
    {
        materialName = name ?? string.Empty;
        colorValues[ColorProperty] = Color.white;
    }

    /// <summary>A copy of <paramref name="source"/>: name, colours, floats and texture (the texture itself is shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        materialName = source.materialName;
        mainTexture = source.mainTexture;
        foreach (var (key, value) in source.floats)
        {
            floats[key] = value;
        }
        foreach (var (key, value) in source.colorValues)
        {
            colorValues[key] = value;
        }
        foreach (var (key, value) in source.textures)
        {
            textures[key] = value;
        }
    }

    public override string name
    {
        get => materialName;
        set => materialName = value ?? string.Empty;
    }

    /// <summary>The surface colour, multiplied with the texture and the vertex colours.</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The surface picture, or null for a plain colour.</summary>
    public Texture? mainTexture { get; set; }

    /// <summary>An independent copy of this material.</summary>
    public Material Clone() => new(this);

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The named float, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetColor(string name, Color value) => colorValues[name] = value;

    /// <summary>The named colour, or transparent black when the material has none of that name.</summary>
    public Color GetColor(string name) => colorValues.GetValueOrDefault(name);

    /// <summary>Binds <paramref name="value"/> as the named texture (null unbinds it); the texture is shared, not copied.</summary>
    public void SetTexture(string name, Texture? value)
    {
        if (value is null)
        {
            textures.Remove(name);
        }
        else
        {
            textures[name] = value;
        }
    }

    /// <summary>The named texture, or null when none is bound under that name.</summary>
    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);
}
