using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

/// <summary>
/// Drags a panel up and down by a pointer drag that starts on this object; the panel never goes below
/// <see cref="upperLimitY"/> (its parent's local units). Sideways movement of the pointer is ignored.
/// </summary>
public sealed class DragController : MonoBehaviour, IBeginDragHandler, IDragHandler
{
    public RectTransform? movablePanel;
    public float upperLimitY;

    public Vector2 lastPointerPosition;

    bool warned;

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (ParentOf() is { } parent && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position, null, out var point))
        {
            lastPointerPosition = point;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (ParentOf() is not { } parent || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position, null, out var point))
        {
            return;
        }
        var p = movablePanel!.localPosition;
        movablePanel.localPosition = new Vector3(p.X, MathF.Max(upperLimitY, p.Y + (point.Y - lastPointerPosition.Y)), p.Z);
        lastPointerPosition = point;
    }

    RectTransform? ParentOf()
    {
        if (!movablePanel || movablePanel!.parent is not RectTransform parent)
        {
            if (!warned)
            {
                warned = true;
                Debug.LogWarning(name + " has no panel to drag (or the panel stands in no interface rectangle); dragging does nothing.");
            }
            return null;
        }
        return parent;
    }
}
