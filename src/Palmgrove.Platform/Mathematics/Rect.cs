using System.Globalization;
using System.Numerics;

namespace Palmgrove.Platform.Mathematics;

/// <summary>
/// Axis-aligned rectangle in screen or interface space (origin bottom-left, y up), given by its
/// minimum corner and size. Setting an edge moves only that edge.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    private float xMinValue;
    private float yMinValue;
    private float widthValue;
    private float heightValue;

    /// <summary>Rectangle with its minimum corner at (x, y).</summary>
    public Rect(float x, float y, float width, float height)
    {
        xMinValue = x;
        yMinValue = y;
        widthValue = width;
        heightValue = height;
    }

    /// <summary>Rectangle with its minimum corner at <paramref name="position"/>.</summary>
    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>Left edge; setting it moves the whole rectangle.</summary>
    public float x
    {
        readonly get => xMinValue;
        set => xMinValue = value;
    }

    /// <summary>Bottom edge; setting it moves the whole rectangle.</summary>
    public float y
    {
        readonly get => yMinValue;
        set => yMinValue = value;
    }

    /// <summary>Width; setting it keeps the left edge.</summary>
    public float width
    {
        readonly get => widthValue;
        set => widthValue = value;
    }

    /// <summary>Height; setting it keeps the bottom edge.</summary>
    public float height
    {
        readonly get => heightValue;
        set => heightValue = value;
    }

    /// <summary>Minimum corner (x, y); setting it moves the whole rectangle.</summary>
    public Vector2 position
    {
        readonly get => new(xMinValue, yMinValue);
        set
        {
            xMinValue = value.X;
            yMinValue = value.Y;
        }
    }

    /// <summary>(width, height); setting it keeps the minimum corner.</summary>
    public Vector2 size
    {
        readonly get => new(widthValue, heightValue);
        set
        {
            widthValue = value.X;
            heightValue = value.Y;
        }
    }

    /// <summary>Centre point; setting it moves the whole rectangle.</summary>
    public Vector2 center
    {
        readonly get => new(xMinValue + (widthValue / 2f), yMinValue + (heightValue / 2f));
        set
        {
            xMinValue = value.X - (widthValue / 2f);
            yMinValue = value.Y - (heightValue / 2f);
        }
    }

    /// <summary>Left edge; setting it keeps the right edge.</summary>
    public float xMin
    {
        readonly get => xMinValue;
        set
        {
            float right = xMax;
            xMinValue = value;
            widthValue = right - value;
        }
    }

    /// <summary>Right edge; setting it keeps the left edge.</summary>
    public float xMax
    {
        readonly get => xMinValue + widthValue;
        set => widthValue = value - xMinValue;
    }

    /// <summary>Bottom edge; setting it keeps the top edge.</summary>
    public float yMin
    {
        readonly get => yMinValue;
        set
        {
            float top = yMax;
            yMinValue = value;
            heightValue = top - value;
        }
    }

    /// <summary>Top edge; setting it keeps the bottom edge.</summary>
    public float yMax
    {
        readonly get => yMinValue + heightValue;
        set => heightValue = value - yMinValue;
    }

    /// <summary>Rectangle spanning the given edges.</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>Equality of all four values.</summary>
    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    /// <summary>Inequality of any of the four values.</summary>
    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    /// <summary>True when the point lies inside; the minimum edges count as inside, the maximum edges do not.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <inheritdoc/>
    public readonly bool Equals(Rect other) =>
        xMinValue.Equals(other.xMinValue) && yMinValue.Equals(other.yMinValue)
        && widthValue.Equals(other.widthValue) && heightValue.Equals(other.heightValue);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(xMinValue, yMinValue, widthValue, heightValue);

    /// <inheritdoc/>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{xMinValue:F2}, y:{yMinValue:F2}, width:{widthValue:F2}, height:{heightValue:F2})");
}
