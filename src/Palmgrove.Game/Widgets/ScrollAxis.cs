using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

// What the two scrolls share: a press anywhere starts the drag, each held frame slides the target along one of its
// own directions and holds its offset from where it started within the bounds (a null bound does not hold), and a
// release after a frame that moved past the threshold clears the selection. On a desktop the mouse wheel turned over
// the scroll's own view slides it too, a notch at a time, within the same bounds.
internal static class ScrollAxis
{
    // How far one wheel notch slides a list: about half a row of the game's lists.
    public const float WheelStep = 60f;

    public static bool Missing(RectTransform? target, string owner, ref bool warned)
    {
        if (target)
        {
            return false;
        }
        if (!warned)
        {
            warned = true;
            Debug.LogWarning(owner + " has no content to scroll; it does nothing.");
        }
        return true;
    }

    public static void Follow(
        RectTransform target, RectTransform? view, Vector3 origin, bool sideways, float sensitivity, float threshold, float? lowest, float? highest,
        ref bool dragging, ref bool movedFar, ref Vector3 lastPointer)
    {
        if (Input.GetMouseButtonDown(0))
        {
            dragging = true;
            movedFar = false;
            lastPointer = Input.mousePosition;
        }
        var moved = 0f;
        if (dragging && Input.GetMouseButton(0))
        {
            var pointer = Input.mousePosition;
            moved = sideways ? pointer.X - lastPointer.X : pointer.Y - lastPointer.Y;
            movedFar |= MathF.Abs(moved) > threshold;
            lastPointer = pointer;
        }
        moved *= sensitivity;
        moved += Wheel(view, sideways);
        if (moved != 0f)
        {
            var axis = sideways ? target.right : target.up;
            var along = Vector3.Dot(target.localPosition - origin, axis) + moved;
            if (lowest is { } low && along < low)
            {
                along = low;
            }
            if (highest is { } high && along > high)
            {
                along = high;
            }
            target.localPosition = origin + (axis * along);
        }
        if (Input.GetMouseButtonUp(0))
        {
            dragging = false;
            if (movedFar)
            {
                EventSystem.current?.SetSelectedGameObject(null);
            }
        }
    }

    // Turning the wheel towards the player shows what lies further down a list (or further right in a row), as the
    // desktop's own lists do; a wheel turned outside the view leaves it be.
    static float Wheel(RectTransform? view, bool sideways)
    {
        var wheel = Input.mouseScrollDelta;
        if (wheel == Vector2.Zero)
        {
            return 0f;
        }
        var pointer = Input.mousePosition;
        if (view is not null && !RectTransformUtility.RectangleContainsScreenPoint(view, new Vector2(pointer.X, pointer.Y)))
        {
            return 0f;
        }
        if (sideways)
        {
            return (wheel.X != 0f ? -wheel.X : wheel.Y) * WheelStep;
        }
        return -wheel.Y * WheelStep;
    }
}
