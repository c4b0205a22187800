namespace Palmgrove.Platform.Interface;

/// <summary>Called when a pointer held on the element has moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
