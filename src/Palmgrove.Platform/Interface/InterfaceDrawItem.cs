using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// One thing to draw this frame, in screen pixels with the origin bottom-left and y up, in draw order.
/// The desktop paints these; tests read where widgets ended up.
/// </summary>
public readonly record struct InterfaceDrawItem
{
    public required Graphic Graphic { get; init; }

    public required InterfaceDrawKind Kind { get; init; }

    public Vector2 BottomLeft { get; init; }
    public Vector2 TopLeft { get; init; }
    public Vector2 TopRight { get; init; }
    public Vector2 BottomRight { get; init; }

    /// <summary>The tint, canvas-group alpha included.</summary>
    public Color Color { get; init; }

    /// <summary>Drawing is cut to this screen rectangle when set (masks, a text's own rectangle).</summary>
    public Rect? Clip { get; init; }

    /// <summary>The texture of a quad, or null for a plain colour.</summary>
    public Texture? Texture { get; init; }

    /// <summary>The area of <see cref="Texture"/> drawn, as fractions of it, origin bottom-left.</summary>
    public Rect Uv { get; init; }

    /// <summary>A text's lines, placed.</summary>
    public IReadOnlyList<PlacedTextLine>? Lines { get; init; }

    /// <summary>Set on the elements of world-space canvases: where they stand in the camera's depth; null on the screen's canvases.</summary>
    public InterfaceDepth? Depth { get; init; }

    /// <summary>A text's size in screen pixels.</summary>
    public float FontPixels { get; init; }

    /// <summary>The axis-aligned screen rectangle around the quad.</summary>
    public Rect Bounds
    {
        get
        {
            var minX = MathF.Min(MathF.Min(BottomLeft.X, TopLeft.X), MathF.Min(TopRight.X, BottomRight.X));
            var maxX = MathF.Max(MathF.Max(BottomLeft.X, TopLeft.X), MathF.Max(TopRight.X, BottomRight.X));
            var minY = MathF.Min(MathF.Min(BottomLeft.Y, TopLeft.Y), MathF.Min(TopRight.Y, BottomRight.Y));
            var maxY = MathF.Max(MathF.Max(BottomLeft.Y, TopLeft.Y), MathF.Max(TopRight.Y, BottomRight.Y));
            return Rect.MinMaxRect(minX, minY, maxX, maxY);
        }
    }
}
