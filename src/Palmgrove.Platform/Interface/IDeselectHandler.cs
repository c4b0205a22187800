namespace Palmgrove.Platform.Interface;

/// <summary>Called when the element stops being the selected object.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
