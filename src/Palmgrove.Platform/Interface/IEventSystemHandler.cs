namespace Palmgrove.Platform.Interface;

/// <summary>Marks components that receive interface events; the event system finds them on the hit object or its parents.</summary>
public interface IEventSystemHandler
{
}
