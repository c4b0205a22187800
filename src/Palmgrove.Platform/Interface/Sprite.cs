using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Platform.Interface;

/// <summary>A rectangle of a texture (in pixels, origin bottom-left) with a pivot, shown by an <see cref="Image"/>.</summary>
public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public string name { get; set; }

    public Texture2D texture { get; }

    /// <summary>The sprite's area of the texture, in pixels.</summary>
    public Rect rect { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Makes a sprite of <paramref name="rect"/> of <paramref name="texture"/>; <paramref name="pivot"/> is a fraction of the rectangle ((0.5, 0.5) is its centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot * rect.size, pixelsPerUnit);
    }

    /// <summary>The sprite's rectangle as fractions of its texture (empty for a texture without pixels).</summary>
    public Rect UvRect => texture.width == 0 || texture.height == 0
        ? default
        : new Rect(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public override string ToString() => name;
}
