namespace Palmgrove.Platform.Interface;

/// <summary>Called when the element becomes the event system's selected object.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
