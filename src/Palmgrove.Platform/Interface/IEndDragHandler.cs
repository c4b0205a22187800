namespace Palmgrove.Platform.Interface;

/// <summary>Called when a dragging pointer is released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
