using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Input;

/// <summary>
/// An on-screen stick: a finger pressed on its background moves the handle within it and gives
/// <see cref="Horizontal"/> and <see cref="Vertical"/> in −1..1. While no finger holds it, the keyboard's
/// raw "Horizontal"/"Vertical" axes feed it (desktop play), unless <see cref="keysFeed"/> is off.
/// </summary>
public sealed class Joystick : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    Vector2 input;
    int? finger;

    /// <summary>The area the finger moves in; this element when not set.</summary>
    public RectTransform? background { get; set; }

    public RectTransform? handle { get; set; }

    /// <summary>How far the handle travels, as a fraction of the background's radius.</summary>
    public float handleRange { get; set; } = 1f;

    /// <summary>Movements shorter than this fraction of the radius read as zero.</summary>
    public float deadZone { get; set; }

    public bool keysFeed { get; set; } = true;

    public float Horizontal => Read().X;

    public float Vertical => Read().Y;

    public Vector2 Direction => Read();

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        finger = eventData.pointerId;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (finger != eventData.pointerId)
        {
            return;
        }
        var area = background ?? (RectTransform)transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, null, out var local))
        {
            return;
        }
        var r = area.rect;
        var radius = r.size / 2f;
        if (radius.X <= 0 || radius.Y <= 0)
        {
            return;
        }
        var v = (local - r.center) / radius;
        var length = v.Length();
        input = length > 1 ? v / length : length < deadZone ? Vector2.Zero : v;
        if (handle is not null)
        {
            handle.anchoredPosition = input * radius * handleRange;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (finger != eventData.pointerId)
        {
            return;
        }
        finger = null;
        input = Vector2.Zero;
        if (handle is not null)
        {
            handle.anchoredPosition = Vector2.Zero;
        }
    }

    protected override void Awake() => gameObject.AddComponent<RectTransform>();

    protected override void OnDisable()
    {
        finger = null;
        input = Vector2.Zero;
    }

    Vector2 Read()
    {
        if (finger is not null || !keysFeed)
        {
            return input;
        }
        var state = InputState.Of(World);
        var x = InputAxes.RawValue(InputAxes.KeyAxes[0], state);
        var y = InputAxes.RawValue(InputAxes.KeyAxes[1], state);
        var keys = new Vector2(x, y);
        return keys.Length() > 1 ? Vector2.Normalize(keys) : keys;
    }
}
