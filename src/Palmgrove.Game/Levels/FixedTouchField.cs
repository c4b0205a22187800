using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Levels;

/// <summary>
/// A screen area that turns a finger's drag into a per-event step, in percent of the screen width on both
/// axes, for the third-person cameras and the Sodoma runner. It follows the finger that went down last; any
/// finger lifting stops it. Between drag events the last step stays, as a finger held still keeps turning.
/// </summary>
public sealed class FixedTouchField : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Vector2 TouchDist;
    public Vector2 pointerOld;
    public int pointerId;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        pointerId = eventData.pointerId;
        pointerOld = eventData.position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.pointerId != pointerId)
        {
            return;
        }
        var width = Screen.width;
        TouchDist = width > 0 ? (eventData.position - pointerOld) / width * 100f : Vector2.Zero;
        pointerOld = eventData.position;
    }

    public void OnPointerUp(PointerEventData eventData) => TouchDist = Vector2.Zero;
}
