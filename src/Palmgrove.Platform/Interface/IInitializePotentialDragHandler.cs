namespace Palmgrove.Platform.Interface;

/// <summary>Called when a pointer goes down on an element that can be dragged (it may turn off the threshold).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
