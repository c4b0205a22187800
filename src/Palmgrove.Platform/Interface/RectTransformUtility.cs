using System.Numerics;

namespace Palmgrove.Platform.Interface;

/// <summary>Conversions between screen pixels and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the screen at <paramref name="screenPoint"/> in <paramref name="rect"/>'s local units
    /// (pivot at the origin). False when the rectangle is degenerate (e.g. scaled to zero). The camera is
    /// that of the event; screen-space canvases pass null.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? cam, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inverse))
        {
            return false;
        }
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y))
        {
            return false;
        }
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when <paramref name="screenPoint"/> lies inside <paramref name="rect"/>.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);
}
