namespace Palmgrove.Platform.Interface;

/// <summary>Called when a pointer goes down over the element.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
