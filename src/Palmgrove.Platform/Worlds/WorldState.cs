namespace Palmgrove.Platform.Worlds;

/// <summary>
/// Per-World storage for what game code declares as static: a device's single instances, flags and events.
/// <c>public static Foo? Instance { get => WorldState.Get&lt;Foo&gt;(); set => WorldState.Set(value); }</c>
/// reads and writes the current World's copy; an instance that was destroyed reads as null.
/// </summary>
public static class WorldState
{
    sealed class Slots
    {
        public readonly Dictionary<(Type, string), object?> Values = new();
    }

    static Dictionary<(Type, string), object?> Values => World.Current.GetService(static _ => new Slots()).Values;

    public static T? Get<T>(string slot = "") where T : class
    {
        if (!Values.TryGetValue((typeof(T), slot), out var value) || value is null)
        {
            return null;
        }
        if (value is Scenes.EngineObject engineObject && !Scenes.EngineObjectExtensions.IsAlive(engineObject))
        {
            Values.Remove((typeof(T), slot));
            return null;
        }
        return (T)value;
    }

    public static void Set<T>(T? value, string slot = "") where T : class => Values[(typeof(T), slot)] = value;

    /// <summary>The current World's state object of type <typeparamref name="T"/>, made on first use.</summary>
    public static T Of<T>() where T : class, new() => World.Current.GetService(static _ => new T());
}
