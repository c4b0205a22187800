/*
 * Finds event receivers by handler interface, walking up the parents to the first object that has
 * one, then calls every matching handler on that object. Lookup and delivery share one filter, so
 * a disabled behaviour neither receives an event nor stops the walk.
 */
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

// Delivery of an event to the handler components of an object, or of the nearest parent that has one.
internal static class ExecuteEvents
{
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            if (Handlers<T>(t.gameObject).Any())
            {
                return t.gameObject;
            }
        }
        return null;
    }

    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        if (go is null || !go.IsAlive())
        {
            return false;
        }
        var any = false;
        // The array is a snapshot, so handlers may add or remove components while it runs.
        foreach (var handler in Handlers<T>(go).ToArray())
        {
            any = true;
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                // Logging the exception here lets the remaining handlers still run.
                go.World.Log.Exception(ex);
            }
        }
        return any;
    }

    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        Execute(target, call);
        return target;
    }

    static IEnumerable<T> Handlers<T>(GameObject go) where T : class =>
        go.GetComponents<T>().Where(h => h is not Behaviour b || b.isActiveAndEnabled);
}
