using System.Numerics;

namespace Palmgrove.Platform.Interface.Layout;

/// <summary>Places an element relative to its parent by an <see cref="AnchorPreset"/>, so it follows the parent when the parent's size changes.</summary>
public static class Anchoring
{
    /// <summary>
    /// Hangs <paramref name="element"/> at <paramref name="preset"/>. Along an axis it is pinned on, the element
    /// has <paramref name="size"/>'s extent and keeps <paramref name="margin"/>'s space from the parent's edge it
    /// is pinned to (centred ones sit in the middle of what the margins leave); along a stretched axis it spans
    /// the parent less the margins, and <paramref name="size"/> is not used.
    /// </summary>
    public static void SetAnchor(this RectTransform element, AnchorPreset preset, Vector2 size, RectOffset margin = default)
    {
        ArgumentNullException.ThrowIfNull(element);
        var (x, y) = Fractions(preset);
        var across = Axis(x, size.X, margin.left, margin.right);
        var up = Axis(y, size.Y, margin.bottom, margin.top);
        element.anchorMin = new Vector2(across.AnchorMin, up.AnchorMin);
        element.anchorMax = new Vector2(across.AnchorMax, up.AnchorMax);
        element.pivot = new Vector2(across.Pivot, up.Pivot);
        element.sizeDelta = new Vector2(across.SizeDelta, up.SizeDelta);
        element.anchoredPosition = new Vector2(across.Position, up.Position);
    }

    /// <summary>Spans the whole parent less <paramref name="margin"/>.</summary>
    public static void Stretch(this RectTransform element, RectOffset margin = default) =>
        element.SetAnchor(AnchorPreset.Stretch, Vector2.Zero, margin);

    const float Stretched = float.NaN;

    readonly record struct AxisPlacement(float AnchorMin, float AnchorMax, float Pivot, float SizeDelta, float Position);

    static AxisPlacement Axis(float fraction, float size, float low, float high)
    {
        if (float.IsNaN(fraction))
        {
            return new AxisPlacement(0f, 1f, 0.5f, -(low + high), (low - high) / 2f);
        }
        var position = fraction switch
        {
            0f => low,
            1f => -high,
            _ => (low - high) / 2f,
        };
        return new AxisPlacement(fraction, fraction, fraction, size, position);
    }

    // The anchor's fraction of the parent across and up; NaN where the element stretches.
    static (float X, float Y) Fractions(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (0f, 1f),
        AnchorPreset.Top => (0.5f, 1f),
        AnchorPreset.TopRight => (1f, 1f),
        AnchorPreset.Left => (0f, 0.5f),
        AnchorPreset.Centre => (0.5f, 0.5f),
        AnchorPreset.Right => (1f, 0.5f),
        AnchorPreset.BottomLeft => (0f, 0f),
        AnchorPreset.Bottom => (0.5f, 0f),
        AnchorPreset.BottomRight => (1f, 0f),
        AnchorPreset.StretchTop => (Stretched, 1f),
        AnchorPreset.StretchMiddle => (Stretched, 0.5f),
        AnchorPreset.StretchBottom => (Stretched, 0f),
        AnchorPreset.StretchLeft => (0f, Stretched),
        AnchorPreset.StretchCentre => (0.5f, Stretched),
        AnchorPreset.StretchRight => (1f, Stretched),
        AnchorPreset.Stretch => (Stretched, Stretched),
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, null),
    };
}
