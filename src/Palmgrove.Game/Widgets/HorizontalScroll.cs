using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

/// <summary>
/// Slides <see cref="target"/> sideways while the primary pointer button is held, always within
/// <see cref="minX"/>..<see cref="maxX"/> of where it stood when the screen opened.
/// A screen uses it for a row wider than its view: put the row's content under a masked view, make the content the
/// target and set the limits to the overflow (e.g. ±(content width − view width) / 2 for a centred row). A press
/// anywhere starts it, so the buttons in the row still click; a drag that moved more than
/// <see cref="dragThreshold"/> pixels in one frame clears the selection when it ends.
/// </summary>
public sealed class HorizontalScroll : MonoBehaviour
{
    public RectTransform? target;
    public float minX = -200f;
    public float maxX = 200f;
    public float sensitivity = 1f;
    public float dragThreshold = 10f;

    public bool isDragging;
    public bool draggedFar;
    public Vector3 lastMousePos;
    public Vector3 localOrigin;

    bool warned;

    protected override void Start()
    {
        if (target)
        {
            localOrigin = target!.localPosition;
        }
    }

    protected override void Update()
    {
        if (!ScrollAxis.Missing(target, name, ref warned))
        {
            ScrollAxis.Follow(target!, transform as RectTransform, localOrigin, sideways: true, sensitivity, dragThreshold, minX, maxX, ref isDragging, ref draggedFar, ref lastMousePos);
        }
    }
}
