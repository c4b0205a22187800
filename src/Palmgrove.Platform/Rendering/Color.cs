using System.Globalization;
using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Rendering;

/// <summary>A colour with red, green, blue and alpha in floats, normally 0..1 (brighter values are allowed).</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red component.</summary>
    public float r;

    /// <summary>Green component.</summary>
    public float g;

    /// <summary>Blue component.</summary>
    public float b;

    /// <summary>Alpha (opacity) component; 1 is opaque.</summary>
    public float a;

    /// <summary>Colour from all four components.</summary>
    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Opaque colour (alpha 1).</summary>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    /// <summary>Opaque white (1, 1, 1, 1).</summary>
    public static Color white => new(1f, 1f, 1f, 1f);

    /// <summary>Opaque black (0, 0, 0, 1).</summary>
    public static Color black => new(0f, 0f, 0f, 1f);

    /// <summary>Opaque red (1, 0, 0, 1).</summary>
    public static Color red => new(1f, 0f, 0f, 1f);

    /// <summary>Opaque green (0, 1, 0, 1).</summary>
    public static Color green => new(0f, 1f, 0f, 1f);

    /// <summary>Opaque blue (0, 0, 1, 1).</summary>
    public static Color blue => new(0f, 0f, 1f, 1f);

    /// <summary>Opaque yellow (1, 1, 0, 1).</summary>
    public static Color yellow => new(1f, 1f, 0f, 1f);

    /// <summary>Opaque cyan (0, 1, 1, 1).</summary>
    public static Color cyan => new(0f, 1f, 1f, 1f);

    /// <summary>Opaque magenta (1, 0, 1, 1).</summary>
    public static Color magenta => new(1f, 0f, 1f, 1f);

    /// <summary>Opaque mid grey (0.5, 0.5, 0.5, 1).</summary>
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Same as <see cref="gray"/>.</summary>
    public static Color grey => gray;

    /// <summary>Fully transparent black (0, 0, 0, 0).</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Component-wise sum.</summary>
    public static Color operator +(Color left, Color right) =>
        new(left.r + right.r, left.g + right.g, left.b + right.b, left.a + right.a);

    /// <summary>Component-wise difference.</summary>
    public static Color operator -(Color left, Color right) =>
        new(left.r - right.r, left.g - right.g, left.b - right.b, left.a - right.a);

    /// <summary>Component-wise product (tinting).</summary>
    public static Color operator *(Color left, Color right) =>
        new(left.r * right.r, left.g * right.g, left.b * right.b, left.a * right.a);

    /// <summary>All four components scaled.</summary>
    public static Color operator *(Color color, float scale) =>
        new(color.r * scale, color.g * scale, color.b * scale, color.a * scale);

    /// <summary>All four components scaled.</summary>
    public static Color operator *(float scale, Color color) => color * scale;

    /// <summary>All four components divided.</summary>
    public static Color operator /(Color color, float divisor) =>
        new(color.r / divisor, color.g / divisor, color.b / divisor, color.a / divisor);

    /// <summary>Exact equality of all four components.</summary>
    public static bool operator ==(Color left, Color right) => left.Equals(right);

    /// <summary>Inequality of any component.</summary>
    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    /// <summary>(r, g, b, a) as (X, Y, Z, W).</summary>
    public static implicit operator Vector4(Color color) => new(color.r, color.g, color.b, color.a);

    /// <summary>(X, Y, Z, W) as (r, g, b, a).</summary>
    public static implicit operator Color(Vector4 vector) => new(vector.X, vector.Y, vector.Z, vector.W);

    /// <summary>Linear blend of all four components; t is clamped to [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Mathf.Clamp01(t));

    /// <summary>Linear blend of all four components; t may leave [0, 1].</summary>
    public static Color LerpUnclamped(Color from, Color to, float t) =>
        new(
            from.r + ((to.r - from.r) * t),
            from.g + ((to.g - from.g) * t),
            from.b + ((to.b - from.b) * t),
            from.a + ((to.a - from.a) * t));

    /// <summary>Hue, saturation and value of the colour's RGB, each in 0..1 (hue 0 is red, 1/3 green, 2/3 blue).</summary>
    public static void RGBToHSV(Color rgbColor, out float h, out float s, out float v)
    {
        float max = MathF.Max(rgbColor.r, MathF.Max(rgbColor.g, rgbColor.b));
        float min = MathF.Min(rgbColor.r, MathF.Min(rgbColor.g, rgbColor.b));
        float delta = max - min;

        v = max;
        s = max > 0f ? delta / max : 0f;

        if (delta <= 0f)
        {
            h = 0f;
            return;
        }

        float sixths;
        if (max == rgbColor.r)
        {
            sixths = (rgbColor.g - rgbColor.b) / delta;
        }
        else if (max == rgbColor.g)
        {
            sixths = 2f + ((rgbColor.b - rgbColor.r) / delta);
        }
        else
        {
            sixths = 4f + ((rgbColor.r - rgbColor.g) / delta);
        }

        h = Mathf.Repeat(sixths / 6f, 1f);
    }

    /// <summary>Opaque colour from hue, saturation and value in 0..1; hue wraps around.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s <= 0f)
        {
            return new Color(v, v, v);
        }

        float sector = Mathf.Repeat(h, 1f) * 6f;
        int index = (int)MathF.Floor(sector);
        float fraction = sector - index;
        float p = v * (1f - s);
        float q = v * (1f - (s * fraction));
        float t = v * (1f - (s * (1f - fraction)));

        return index switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <inheritdoc/>
    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <inheritdoc/>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
