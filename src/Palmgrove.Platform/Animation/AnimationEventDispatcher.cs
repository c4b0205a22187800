/*
 * Delivers a clip event by method name to the enabled components beside one animator. Fire walks
 * those components, reuses or creates a delegate for each, and calls it; Method supplies the
 * reflection result behind a new delegate. Lookups are shared by all dispatchers, while delegates
 * belong to one dispatcher.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Animation;

// Calls a clip event's method on the enabled components of the animator's object. The method is looked up
// once per component type and bound once per component, so firing costs a dictionary read and a call.
internal sealed class AnimationEventDispatcher(Animator animator)
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>
    /// A null value records that the component has no matching method, so the search isn't
    /// repeated.
    /// </summary>
    readonly Dictionary<(MonoBehaviour, string), Action?> bound = new();

    public void Fire(AnimationClip clip, AnimationEvent e)
    {
        var received = false;
        foreach (var component in animator.gameObject.GetComponents<MonoBehaviour>())
        {
            if (!component.isActiveAndEnabled)
            {
                continue;
            }
            if (!bound.TryGetValue((component, e.functionName), out var call))
            {
                call = Method(component.GetType(), e.functionName) is { } m ? (Action)Delegate.CreateDelegate(typeof(Action), component, m) : null;
                bound[(component, e.functionName)] = call;
            }
            if (call is null)
            {
                continue;
            }
            // Set before the call, so a receiver that throws still counts and no missing-receiver
            // warning follows.
            received = true;
            // An exception is logged here so that the remaining components still get the event.
            try
            {
                call();
            }
            catch (Exception ex)
            {
                animator.world.Log.Exception(ex);
            }
        }
        if (!received)
        {
            animator.Warn($"AnimationEvent '{e.functionName}' of clip '{clip.name}' on {animator.name} has no receiver.");
        }
    }

    static MethodInfo? Method(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        // Climbs one declared level at a time, because reflection on a derived type doesn't return
        // its base classes' private methods. The most derived match wins, and a non-void one is
        // passed over.
        for (var t = key.Item1; t is not null && t != typeof(MonoBehaviour); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters)
            {
                return m;
            }
        }
        return null;
    });
}
