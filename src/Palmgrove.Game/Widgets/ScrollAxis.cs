using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

// What the two scrolls share: a press anywhere starts the drag, each held frame slides the target along one of its
// own directions and holds its offset from where it started within the bounds (a null bound does not hold), and a
// release after a frame that moved past the threshold clears the selection.
internal static class ScrollAxis
{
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
        RectTransform target, Vector3 origin, bool sideways, float sensitivity, float threshold, float? lowest, float? highest,
        ref bool dragging, ref bool movedFar, ref Vector3 lastPointer)
    {
        if (Input.GetMouseButtonDown(0))
        {
            dragging = true;
            movedFar = false;
            lastPointer = Input.mousePosition;
        }
        if (dragging && Input.GetMouseButton(0))
        {
            var pointer = Input.mousePosition;
            var moved = sideways ? pointer.X - lastPointer.X : pointer.Y - lastPointer.Y;
            movedFar |= MathF.Abs(moved) > threshold;
            var axis = sideways ? target.right : target.up;
            target.localPosition += axis * moved * sensitivity;
            var along = Vector3.Dot(target.localPosition - origin, axis);
            if (lowest is { } low && along < low)
            {
                along = low;
            }
            if (highest is { } high && along > high)
            {
                along = high;
            }
            target.localPosition = origin + (axis * along);
            lastPointer = pointer;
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
}
