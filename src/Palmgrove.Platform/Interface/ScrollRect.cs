/*
 * Moves a content rectangle inside a view by drag, wheel, scroll bar or code, and holds it to the
 * view's edges. Drag and wheel handlers write the content's anchored position at once; LateUpdate
 * then springs it back, lets it glide or measures its speed, and afterwards compares the
 * normalized position with the last one to refresh the bars and raise the event. The edge
 * arithmetic goes through Bounds, which expresses both rectangles in the view's local units. The
 * dragging flag, set by OnBeginDrag and cleared by OnEndDrag, decides whether the pointer or
 * LateUpdate drives the content.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// A view onto a larger <see cref="content"/> rectangle that is dragged (or wheel-scrolled) along the
/// enabled axes, kept inside the view by <see cref="movementType"/>, with optional inertia, and linked
/// to scroll bars. The content is expected to be a child of the view (the viewport, or this element).
/// </summary>
public sealed class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Pointer place (in the view's local units) and content position when the drag began. OnDrag
    /// works from this fixed pair, so edge corrections don't add up from one move to the next.
    /// </summary>
    Vector2 pointerStart;
    Vector2 contentStart;
    /// <summary>
    /// The content's position at the end of the last LateUpdate, from which the next one measures
    /// the drag's speed.
    /// </summary>
    Vector2 previousPosition;
    /// <summary>
    /// NaN equals nothing, so the first LateUpdate sees a change and fills the bars; the NaN also
    /// tells it to hold back the event.
    /// </summary>
    Vector2 lastNormalized = new(float.NaN, float.NaN);
    bool dragging;
    Scrollbar? linkedHorizontal;
    Scrollbar? linkedVertical;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; this element when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public ScrollMovementType movementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds an elastic pull takes to spring back, roughly.</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, drags aren't measured and LateUpdate zeroes the velocity of an axis that isn't
    /// springing back; the elastic spring itself still runs.
    /// </summary>
    public bool inertia { get; set; } = true;

    /// <summary>The fraction of the velocity kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 20f;

    /// <summary>The content's movement in canvas units per second (from a drag's release).</summary>
    public Vector2 velocity { get; set; }

    /// <summary>
    /// Raised from LateUpdate, at most once per call, so several moves in between arrive as one
    /// change. Moves made by a bar or by code are reported too.
    /// </summary>
    public InterfaceEvent<Vector2> onValueChanged { get; } = new();

    public Scrollbar? horizontalScrollbar
    {
        get => linkedHorizontal;
        set => Link(ref linkedHorizontal, value, OnHorizontalBar);
    }

    public Scrollbar? verticalScrollbar
    {
        get => linkedVertical;
        set => Link(ref linkedVertical, value, OnVerticalBar);
    }

    RectTransform View => viewport ?? (RectTransform)transform;

    /// <summary>Where the view is over the content: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// A press halts a running glide even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // The pointer is measured against the view and not the content, because the content moves
        // during the drag and would shift its own reference.
        if (content is null || !isActiveAndEnabled || eventData.button != PointerButton.Left
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, null, out pointerStart))
        {
            return;
        }
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragging || content is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, null, out var local))
        {
            return;
        }
        var position = contentStart + (local - pointerStart);
        // Adding the offset puts the content exactly at the edge it was pulled past; it is zero
        // when nothing was overshot.
        var offset = Offset(position - content.anchoredPosition);
        position += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            var viewSize = View.rect.size;
            if (offset.X != 0)
            {
                // The offset points back into the view, so subtracting its damped form leaves the
                // content standing past the edge by less than the pull: 100 units past the edge of
                // a 200-unit view gives (1 - 1 / 1.275) * 200, about 43.
                position.X -= Rubber(offset.X, viewSize.X);
            }
            if (offset.Y != 0)
            {
                position.Y -= Rubber(offset.Y, viewSize.Y);
            }
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity stays as last measured, which is what LateUpdate glides on with.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (content is null || !isActiveAndEnabled)
        {
            return;
        }
        // Y is negated so that a positive wheel delta lowers the content and shows what is higher
        // up: a delta of 1 at the default sensitivity moves it 20 units down.
        var delta = new Vector2(eventData.scrollDelta.X, -eventData.scrollDelta.Y);
        // With a single axis enabled, the larger of the two deltas drives it, so a vertical wheel
        // also scrolls a horizontal-only view.
        if (vertical && !horizontal)
        {
            delta = new Vector2(0, MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y);
        }
        else if (horizontal && !vertical)
        {
            delta = new Vector2(MathF.Abs(delta.Y) > MathF.Abs(delta.X) ? delta.Y : delta.X, 0);
        }
        var position = content.anchoredPosition + (delta * scrollSensitivity);
        // Only clamped content is corrected here; an elastic overshoot is left for LateUpdate to
        // spring back.
        if (movementType == ScrollMovementType.Clamped)
        {
            position += Offset(position - content.anchoredPosition);
        }
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (content is null)
        {
            return;
        }
        var dt = World.Time.UnscaledDeltaTime;
        var position = content.anchoredPosition;
        if (!dragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            var v = velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var p = axis == 0 ? position.X : position.Y;
                var speed = axis == 0 ? v.X : v.Y;
                if (movementType == ScrollMovementType.Elastic && o != 0)
                {
                    // The target p + o is where the content just meets the edge. The speed carries
                    // over from the velocity, so a glide that runs past the edge slows down and
                    // turns back without a jolt.
                    p = Mathf.SmoothDamp(p, p + o, ref speed, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                }
                else if (inertia)
                {
                    // Raising the rate to the power dt makes the decay independent of the frame
                    // rate: at 0.135 a speed of 1000 is 135 after one second, however many frames
                    // that took. Speeds below 1 are cut to zero, as the decay alone would only
                    // creep towards it.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                    p += speed * dt;
                }
                else
                {
                    speed = 0;
                }
                SetAxis(ref position, axis, p);
                SetAxis(ref v, axis, speed);
            }
            velocity = v;
            if (movementType == ScrollMovementType.Clamped)
            {
                position += Offset(position - content.anchoredPosition);
            }
            if (position != content.anchoredPosition)
            {
                SetContentPosition(position);
            }
        }
        else if (dragging && inertia && dt > 0)
        {
            var measured = (content.anchoredPosition - previousPosition) / dt;
            // Blends in the latest speed by dt * 10: a frame of 0.02 s counts for 20%, so one
            // jerky frame doesn't decide the release speed, while a frame of 0.1 s or longer
            // replaces it outright.
            velocity = Vector2.Lerp(velocity, measured, Math.Clamp(dt * 10, 0, 1));
        }
        // Stored after this frame's movement and also while not dragging, so the first measurement
        // of a new drag doesn't include older travel.
        previousPosition = content.anchoredPosition;
        var normalized = normalizedPosition;
        if (normalized != lastNormalized)
        {
            var first = float.IsNaN(lastNormalized.X);
            lastNormalized = normalized;
            UpdateBars();
            if (!first)
            {
                onValueChanged.Invoke(normalized);
            }
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value) => v = axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>
    /// Keeps the present coordinate on a disabled axis, so drag, wheel and glide can't shift it.
    /// SetNormalized writes the position directly and isn't held to this.
    /// </summary>
    void SetContentPosition(Vector2 position)
    {
        if (content is null)
        {
            return;
        }
        var now = content.anchoredPosition;
        content.anchoredPosition = new Vector2(horizontal ? position.X : now.X, vertical ? position.Y : now.Y);
    }

    // A pull of `overStretch` past the edge moves the content less the further it goes.
    static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - (1 / ((MathF.Abs(overStretch) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretch);

    // The content's and the view's rectangles in the view's local units.
    (Vector2 Min, Vector2 Max, Vector2 ViewMin, Vector2 ViewMax) Bounds(Vector2 contentMove)
    {
        var view = View;
        var r = view.rect;
        var corners = new Vector3[4];
        content!.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var corner in corners)
        {
            var local = view.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        // Adding the move here lets callers test a position before applying it. It relies on the
        // content being a child of the view, so that anchored units and view units agree.
        min += contentMove;
        max += contentMove;
        // Content smaller than the view counts as the view's size, placed by the content's pivot.
        var size = max - min;
        // Content 60 high in a view of 100 with pivot Y 1 is short by 40: min drops by 40 and max
        // stays, so its top is held to the view's top. The widened box is at least as large as the
        // view, so Offset never has to close a gap at both ends.
        var short_ = Vector2.Max(Vector2.Zero, r.size - size);
        min -= short_ * content.pivot;
        max += short_ * (Vector2.One - content.pivot);
        return (min, max, new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax));
    }

    // How far the content (moved by `contentMove`) must move back to lie within the view.
    Vector2 Offset(Vector2 contentMove)
    {
        if (content is null || movementType == ScrollMovementType.Unrestricted)
        {
            return Vector2.Zero;
        }
        var (min, max, viewMin, viewMax) = Bounds(contentMove);
        // For a view of 0..100, content at 10..210 leaves a gap at the low end and gives -10;
        // content at -150..50 gives 50; content covering the view gives 0.
        float Axis(float lo, float hi, float vLo, float vHi) => lo > vLo ? vLo - lo : hi < vHi ? vHi - hi : 0;
        return new Vector2(
            horizontal ? Axis(min.X, max.X, viewMin.X, viewMax.X) : 0,
            vertical ? Axis(min.Y, max.Y, viewMin.Y, viewMax.Y) : 0);
    }

    float Normalized(int axis)
    {
        if (content is null)
        {
            return 0;
        }
        var (min, max, viewMin, _) = Bounds(Vector2.Zero);
        var excess = (axis == 0 ? max.X - min.X : max.Y - min.Y) - (axis == 0 ? View.rect.width : View.rect.height);
        var start = axis == 0 ? viewMin.X - min.X : viewMin.Y - min.Y;
        // Content 300 high in a view of 100 has an excess of 200; with its bottom 50 below the
        // view's, the result is 0.25. Clamping reports an elastic overshoot as the edge itself.
        // With practically no excess the division is avoided and the answer is 0 or 1.
        return excess <= 0.001f ? (start > 0.001f ? 1 : 0) : Math.Clamp(start / excess, 0, 1);
    }

    void SetNormalized(int axis, float value)
    {
        if (content is null || !float.IsFinite(value))
        {
            return;
        }
        var (min, max, viewMin, _) = Bounds(Vector2.Zero);
        var excess = (axis == 0 ? max.X - min.X : max.Y - min.Y) - (axis == 0 ? View.rect.width : View.rect.height);
        var start = axis == 0 ? viewMin.X - min.X : viewMin.Y - min.Y;
        // With an excess of 200 and a start of 50, a value of 1 gives 50 - 200 = -150, which
        // lowers the content until its top meets the view's. The value isn't clamped, so one
        // outside 0..1 places the content past an edge.
        var move = start - (value * Math.Max(0, excess));
        var p = content.anchoredPosition;
        content.anchoredPosition = axis == 0 ? new Vector2(p.X + move, p.Y) : new Vector2(p.X, p.Y + move);
    }

    /// <summary>
    /// Sets each bar's handle to the visible fraction of the content (view 100, content 400 gives
    /// 0.25). The values are set without notifying, as the bars would otherwise call back and move
    /// the content again.
    /// </summary>
    void UpdateBars()
    {
        var view = View.rect.size;
        if (content is null)
        {
            return;
        }
        var (min, max, _, _) = Bounds(Vector2.Zero);
        var size = max - min;
        if (linkedHorizontal is not null)
        {
            linkedHorizontal.size = size.X > 0 ? Math.Clamp(view.X / size.X, 0, 1) : 1;
            linkedHorizontal.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (linkedVertical is not null)
        {
            linkedVertical.size = size.Y > 0 ? Math.Clamp(view.Y / size.Y, 0, 1) : 1;
            linkedVertical.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    void OnHorizontalBar(float value) => horizontalNormalizedPosition = value;

    void OnVerticalBar(float value) => verticalNormalizedPosition = value;

    /// <summary>
    /// Detaches the listener from the old bar before attaching it to the new one, so a replaced bar
    /// no longer moves the content; null just unlinks.
    /// </summary>
    static void Link(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        field?.onValueChanged.RemoveListener(listener);
        field = value;
        field?.onValueChanged.AddListener(listener);
    }
}
