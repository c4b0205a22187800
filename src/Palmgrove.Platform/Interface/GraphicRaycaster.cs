using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>Casts a pointer into the graphics of the canvas on its object. The event system casts into every canvas itself; this serves code that casts on its own.</summary>
public sealed class GraphicRaycaster : MonoBehaviour
{
    /// <summary>Adds the raycast-target graphics of this canvas under the pointer, front to back.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        var canvas = GetComponent<Canvas>();
        if (canvas is null)
        {
            return;
        }
        foreach (var graphic in InterfaceSystem.Of(World).GraphicsAt(eventData.position))
        {
            if (graphic.canvas is { } c && c.rootCanvas == canvas.rootCanvas)
            {
                resultAppendList.Add(new RaycastResult(graphic.gameObject, graphic, eventData.position, resultAppendList.Count));
            }
        }
    }
}
