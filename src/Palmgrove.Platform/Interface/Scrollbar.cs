/*
 * Turns presses and drags along a track into a value of 0..1 and shows that value by stretching
 * the handle between two anchors. OnPointerDown fixes where the handle is held, and OnDrag reuses
 * that grip until the next press. Both measure the pointer with Along and go through MoveTo to the
 * value property, whose setter redraws the handle and then notifies.
 */
using System.Numerics;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// A bar with a handle of <see cref="size"/> (fraction of the bar) at <see cref="value"/> (0..1). Dragging
/// the handle moves it; pressing the bar beside it jumps the handle there. A scroll rect drives and follows it.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float valueField;
    float sizeField = 0.2f;
    /// <summary>
    /// Distance from the handle's start to the pointer, as a fraction of the bar, kept from the
    /// press for the drag that follows.
    /// </summary>
    float grabOffset;

    public InterfaceEvent<float> onValueChanged { get; } = new();

    public RectTransform? handleRect { get; set; }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public float size
    {
        get => sizeField;
        set
        {
            // A size that isn't finite leaves the old one in place. Resizing redraws the handle
            // but neither changes the value nor raises the event.
            sizeField = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : sizeField;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActive() || !IsInteractable() || !Along(eventData.position, out var t, out var length))
        {
            return;
        }
        var handleStart = Position() * (1f - sizeField);
        var handleEnd = handleStart + sizeField;
        // With size 0.2 and value 0.5 the handle spans 0.4..0.6. A press at 0.45 keeps a grip of
        // 0.05, so nothing jumps; a press at 0.9 is beside it and takes half the size, which
        // centres the handle on the pointer.
        grabOffset = t >= handleStart && t <= handleEnd ? t - handleStart : sizeField / 2f;
        MoveTo(t, length);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable() && Along(eventData.position, out var t, out var length))
        {
            MoveTo(t, length);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Lets the drag begin with the first movement, without waiting for the threshold.
        eventData.useDragThreshold = false;
    }

    /// <summary>
    /// Assigning the handle or the direction doesn't redraw, so the handle gets its first placement
    /// here.
    /// </summary>
    protected override void Start() => UpdateVisuals();

    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    // The handle's start along the bar as a fraction of the free length, in the bar's own direction.
    float Position() => Reversed ? 1f - valueField : valueField;

    void MoveTo(float t, float length)
    {
        // The handle's start can only travel the length the handle doesn't cover. A handle that
        // fills the bar has no travel, and returning then avoids dividing by zero.
        var free = 1f - sizeField;
        if (free <= 0 || length <= 0)
        {
            return;
        }
        var start = Math.Clamp((t - grabOffset) / free, 0f, 1f);
        value = Reversed ? 1f - start : start;
    }

    // The pointer's place along the bar as a fraction of its length.
    bool Along(Vector2 screen, out float t, out float length)
    {
        t = 0;
        // The handle's anchors are fractions of its parent, so the pointer is measured against
        // that same rectangle; without one, the bar itself serves.
        var area = handleRect?.parent as RectTransform ?? rectTransform;
        var r = area.rect;
        length = Horizontal ? r.width : r.height;
        if (length <= 0 || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, null, out var local))
        {
            return false;
        }
        t = (Horizontal ? local.X - r.xMin : local.Y - r.yMin) / length;
        return true;
    }

    void Set(float input, bool notify)
    {
        if (!float.IsFinite(input))
        {
            return;
        }
        var next = Math.Clamp(input, 0f, 1f);
        // Ending here on an unchanged value means listeners hear real changes only.
        if (next == valueField)
        {
            return;
        }
        valueField = next;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(next);
        }
    }

    void UpdateVisuals()
    {
        if (handleRect is null)
        {
            return;
        }
        var start = Position() * (1f - sizeField);
        var end = start + sizeField;
        handleRect.anchorMin = Horizontal ? new Vector2(start, 0) : new Vector2(0, start);
        handleRect.anchorMax = Horizontal ? new Vector2(end, 1) : new Vector2(1, end);
    }
}
