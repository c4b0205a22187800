using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// A widget's event without an argument (a button's <c>onClick</c>). Listeners run in the order they were
/// added; one that throws is logged and the rest still run.
/// </summary>
public sealed class InterfaceEvent
{
    readonly List<Action> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // A copy: listeners may add or remove listeners while they run.
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                World.Current.Log.Exception(ex);
            }
        }
    }
}
