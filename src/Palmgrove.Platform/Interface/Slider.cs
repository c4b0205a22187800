/*
 * Maps a pointer place along a track to a number in a range and shows it through the anchors of a
 * fill and a handle. Presses and drags go through FollowPointer, which sets normalizedValue, and
 * this in turn sets value. Set is where the stored value changes: it clamps, rounds, redraws and
 * then notifies. Changing the range or the rounding runs the current value through Set again, so
 * it keeps to the new rules.
 */
using System.Numerics;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// control. The value is clamped (and rounded with <see cref="wholeNumbers"/>); <see cref="onValueChanged"/>
/// is raised only when that clamped value changes.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float minValueField;
    float maxValueField = 1f;
    float current;
    bool whole;

    public InterfaceEvent<float> onValueChanged { get; } = new();

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>Placed at the value; its parent is the area the pointer is measured against.</summary>
    public RectTransform? handleRect { get; set; }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public float minValue
    {
        get => minValueField;
        set
        {
            minValueField = value;
            // The order of range changes matters to listeners. Going from 0..1 to 5..10 with a
            // value of 0, setting the minimum first raises the event twice (1, then 5); setting
            // the maximum first raises it once (5).
            Set(current, notify: true);
        }
    }

    public float maxValue
    {
        get => maxValueField;
        set
        {
            maxValueField = value;
            Set(current, notify: true);
        }
    }

    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            // Switching rounding on rounds the value at once and may raise the event; switching it
            // off doesn't bring the lost fraction back.
            Set(current, notify: true);
        }
    }

    public float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        // An empty range reads as 0 to avoid dividing by zero. A reversed range works as well:
        // from 10 down to 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => maxValueField == minValueField ? 0f : Math.Clamp((value - minValueField) / (maxValueField - minValueField), 0f, 1f);
        // Here the bare name is the incoming fraction and this.value is the property, whose setter
        // clamps a fraction outside 0..1.
        set => this.value = minValueField + ((maxValueField - minValueField) * value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable())
        {
            FollowPointer(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable())
        {
            FollowPointer(eventData);
        }
    }

    /// <summary>A slider follows the finger from the first movement.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.useDragThreshold = false;
    }

    /// <summary>
    /// Assigning the rectangles or the direction doesn't redraw, so they are first placed here.
    /// </summary>
    protected override void Start() => UpdateVisuals();

    void FollowPointer(PointerEventData eventData)
    {
        // The handle's parent is preferred, then the fill's, then the slider itself, so the
        // pointer is measured in the rectangle the anchors refer to.
        var area = (handleRect?.parent ?? fillRect?.parent) as RectTransform ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, null, out var local))
        {
            return;
        }
        var r = area.rect;
        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var length = horizontal ? r.width : r.height;
        if (length <= 0)
        {
            return;
        }
        // Subtracting the minimum makes the result independent of the pivot: in an area 200 wide
        // with a centred pivot, xMin is -100, so a local X of 50 gives 0.75. Right to left, this
        // becomes 0.25.
        var t = Math.Clamp((horizontal ? local.X - r.xMin : local.Y - r.yMin) / length, 0f, 1f);
        normalizedValue = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1f - t : t;
    }

    void Set(float input, bool notify)
    {
        if (!float.IsFinite(input))
        {
            return;
        }
        // The ends are sorted because Math.Clamp throws when its minimum exceeds its maximum,
        // which can happen between setting one end and the other.
        var lo = MathF.Min(minValueField, maxValueField);
        var hi = MathF.Max(minValueField, maxValueField);
        var next = Math.Clamp(input, lo, hi);
        if (whole)
        {
            next = MathF.Round(next);
        }
        if (next == current)
        {
            // The same value can still need redrawing: raising the maximum from 1 to 4 at a value
            // of 1 moves the handle from the end to a quarter, with no event.
            UpdateVisuals();
            return;
        }
        current = next;
        // Redrawn before notifying, so listeners find the control already showing the new value.
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(next);
        }
    }

    void UpdateVisuals()
    {
        var n = normalizedValue;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        if (fillRect is not null)
        {
            // The fill grows from the end where the value is lowest: right to left at 0.25 it
            // covers 0.75..1 and the handle sits at 0.75.
            var from = reversed ? 1f - n : 0f;
            var to = reversed ? 1f : n;
            fillRect.anchorMin = horizontal ? new Vector2(from, 0) : new Vector2(0, from);
            fillRect.anchorMax = horizontal ? new Vector2(to, 1) : new Vector2(1, to);
        }
        if (handleRect is not null)
        {
            var at = reversed ? 1f - n : n;
            // Both anchors share one point along the track, so the handle moves with the value but
            // isn't stretched by it.
            handleRect.anchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            handleRect.anchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }
}
