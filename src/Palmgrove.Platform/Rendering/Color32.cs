using System.Globalization;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Rendering;

/// <summary>A colour with 8-bit red, green, blue and alpha (0..255), as stored in textures and files.</summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red component.</summary>
    public byte r;

    /// <summary>Green component.</summary>
    public byte g;

    /// <summary>Blue component.</summary>
    public byte b;

    /// <summary>Alpha (opacity) component; 255 is opaque.</summary>
    public byte a;

    /// <summary>Colour from all four components.</summary>
    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Each component divided by 255.</summary>
    public static implicit operator Color(Color32 color) =>
        new(color.r / 255f, color.g / 255f, color.b / 255f, color.a / 255f);

    /// <summary>Each component clamped to 0..1, scaled to 255 and rounded to the nearest step.</summary>
    public static implicit operator Color32(Color color) =>
        new(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a));

    /// <summary>Exact equality of all four components.</summary>
    public static bool operator ==(Color32 left, Color32 right) => left.Equals(right);

    /// <summary>Inequality of any component.</summary>
    public static bool operator !=(Color32 left, Color32 right) => !left.Equals(right);

    /// <inheritdoc/>
    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <inheritdoc/>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");

    // NaN has no sensible channel value; treat it as 0 rather than let the cast pick one.
    private static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)Mathf.RoundToInt(Mathf.Clamp01(channel) * 255f);
}
