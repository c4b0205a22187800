namespace Palmgrove.Platform.Interface;

/// <summary>Called when a pointer is released over the same element it went down on, without a drag taking it.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
