using System.Numerics;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// Turns the frame's touches (the desktop's mouse is touch 0) into pointer events on interface elements:
/// down, up (to the element that got the down) and click (released over that same element), begin-drag,
/// drag and end-drag once a held pointer has moved <see cref="pixelDragThreshold"/> pixels, and wheel
/// scrolls. It keeps the selected object. Runs at the start of each frame, after the input snapshot.
/// </summary>
public sealed class EventSystem : MonoBehaviour
{
    readonly Dictionary<int, PointerEventData> pointers = new();
    GameObject? selected;
    bool selecting;

    /// <summary>The current World's event system, or null.</summary>
    public static EventSystem? current => InterfaceSystem.Of(World.Current).CurrentEventSystem;

    /// <summary>How far (screen pixels) a held pointer moves before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject => selected.IsAlive() ? selected : null;

    public bool alreadySelecting => selecting;

    /// <summary>Selects <paramref name="selection"/> (null clears): the old one gets OnDeselect, the new one OnSelect.</summary>
    public void SetSelectedGameObject(GameObject? selection)
    {
        if (selecting)
        {
            return;
        }
        var old = currentSelectedGameObject;
        if (old == selection)
        {
            return;
        }
        selecting = true;
        try
        {
            var data = new BaseEventData(this);
            ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
            selected = selection;
            ExecuteEvents.Execute<ISelectHandler>(selection, h => h.OnSelect(data));
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Every raycast-target graphic under the pointer, front to back.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        foreach (var graphic in InterfaceSystem.Of(World).GraphicsAt(eventData.position))
        {
            raycastResults.Add(new RaycastResult(graphic.gameObject, graphic, eventData.position, raycastResults.Count));
        }
    }

    /// <summary>True when a pointer is down over an interface element (the mouse: touch 0).</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        pointers.TryGetValue(pointerId, out var p) && p.pointerCurrentRaycast.isValid;

    protected override void OnEnable() => InterfaceSystem.Of(World).Register(this);

    protected override void OnDisable()
    {
        InterfaceSystem.Of(World).Unregister(this);
        pointers.Clear();
    }

    internal void Process()
    {
        var state = InputState.Of(World);
        var touches = state.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (state.IsResting(touch.fingerId))
            {
                continue;
            }
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    Press(touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(touch);
                    break;
                default:
                    Release(touch);
                    break;
            }
        }
        if (state.Wheel != Vector2.Zero)
        {
            var data = new PointerEventData(this) { position = state.MousePosition, scrollDelta = state.Wheel };
            data.pointerCurrentRaycast = FrontHit(data);
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(data.pointerCurrentRaycast.gameObject, h => h.OnScroll(data));
        }
    }

    RaycastResult FrontHit(PointerEventData data)
    {
        var hits = new List<RaycastResult>();
        RaycastAll(data, hits);
        return hits.Count > 0 ? hits[0] : default;
    }

    void Press(Touch touch)
    {
        var data = new PointerEventData(this)
        {
            pointerId = touch.fingerId,
            position = touch.position,
            pressPosition = touch.position,
            eligibleForClick = true,
        };
        pointers[touch.fingerId] = data;
        data.pointerCurrentRaycast = FrontHit(data);
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        var over = data.pointerCurrentRaycast.gameObject;

        // Pressing elsewhere than the selection clears it; a control that is pressed selects itself.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != currentSelectedGameObject)
        {
            SetSelectedGameObject(null);
        }
        data.pointerPress = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(data))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.pointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    void Move(Touch touch)
    {
        if (!pointers.TryGetValue(touch.fingerId, out var data))
        {
            return;
        }
        data.delta = touch.position - data.position;
        data.position = touch.position;
        data.pointerCurrentRaycast = FrontHit(data);
        if (data.pointerDrag is null || !data.pointerDrag.IsAlive())
        {
            return;
        }
        if (!data.dragging)
        {
            var moved = Vector2.DistanceSquared(data.pressPosition, data.position);
            if (data.useDragThreshold && moved < pixelDragThreshold * pixelDragThreshold)
            {
                return;
            }
            data.dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(data.pointerDrag, h => h.OnBeginDrag(data));
            if (data.pointerPress != data.pointerDrag)
            {
                // The drag takes the pointer: whatever was pressed is released without a click.
                ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
                data.eligibleForClick = false;
                data.pointerPress = null;
            }
        }
        if (data.delta != Vector2.Zero)
        {
            ExecuteEvents.Execute<IDragHandler>(data.pointerDrag, h => h.OnDrag(data));
        }
    }

    void Release(Touch touch)
    {
        if (!pointers.Remove(touch.fingerId, out var data))
        {
            return;
        }
        data.delta = touch.position - data.position;
        data.position = touch.position;
        data.pointerCurrentRaycast = FrontHit(data);
        ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.pointerCurrentRaycast.gameObject);
        if (data.eligibleForClick && data.pointerPress is not null && data.pointerPress == clickTarget)
        {
            ExecuteEvents.Execute<IPointerClickHandler>(data.pointerPress, h => h.OnPointerClick(data));
        }
        if (data.dragging)
        {
            ExecuteEvents.Execute<IEndDragHandler>(data.pointerDrag, h => h.OnEndDrag(data));
        }
        data.pointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
    }
}
