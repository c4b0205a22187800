namespace Palmgrove.Platform.Interface;

/// <summary>Called when the pointer that went down over the element is released (wherever it is).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
