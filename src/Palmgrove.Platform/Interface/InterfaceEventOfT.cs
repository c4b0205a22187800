using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// A widget's event with a value (<c>onValueChanged</c>, <c>onEndEdit</c>). Listeners run in the order they
/// were added; one that throws is logged and the rest still run.
/// </summary>
public sealed class InterfaceEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                World.Current.Log.Exception(ex);
            }
        }
    }
}
