using System.Collections.Concurrent;
using System.Reflection;

namespace Palmgrove.Platform.Scenes;

// Which per-frame callbacks a behaviour type overrides, found once per type, so the frame loop only
// calls the behaviours that do something in Update, FixedUpdate or LateUpdate.
internal readonly record struct BehaviourCallbacks(bool Update, bool FixedUpdate, bool LateUpdate)
{
    static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Known = new();

    public static BehaviourCallbacks For(Type type) => Known.GetOrAdd(type, static t => new BehaviourCallbacks(
        Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate")));

    static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour) && info.DeclaringType != typeof(MonoBehaviour);
    }
}
