namespace Palmgrove.Platform.Interface;

/// <summary>Called when a dragging pointer moves.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
