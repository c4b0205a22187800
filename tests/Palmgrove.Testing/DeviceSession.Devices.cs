using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Testing;

// Reaching into one device: as its frame code would (its World current, flows continuing on its main thread),
// and reading what it holds.
public sealed partial class DeviceSession
{
    public static NetworkManager Net(TestWorld device) => NetworkManager.For(device.World);

    /// <summary>Runs <paramref name="action"/> on <paramref name="device"/> as its frame code would.</summary>
    public static void As(TestWorld device, Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(device.World.Tasks);
        try
        {
            using (device.World.Enter())
            {
                action();
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Reads <paramref name="read"/> on <paramref name="device"/> with its World current.</summary>
    public static T As<T>(TestWorld device, Func<T> read)
    {
        var result = default(T)!;
        As(device, () =>
        {
            result = read();
        });
        return result;
    }

    /// <summary>Runs <paramref name="flow"/> on <paramref name="device"/>, stepping it until the flow ends.</summary>
    public static Task Run(TestWorld device, Func<Task> flow)
    {
        using (device.World.Enter())
        {
            return device.RunAsync(flow);
        }
    }

    public static Task<T> Run<T>(TestWorld device, Func<Task<T>> flow)
    {
        using (device.World.Enter())
        {
            return device.RunAsync(flow);
        }
    }

    /// <summary>Makes an instance of <paramref name="template"/> on the host and spawns it as a networked object of the host's.</summary>
    public static GameObject Spawn(TestWorld host, GameObjectTemplate template) => As(host, () =>
    {
        var made = EngineObject.Instantiate(template);
        made.GetComponent<NetworkObject>()!.Spawn();
        return made;
    });

    /// <summary>Every component of type <typeparamref name="T"/> on the device's objects, live or inactive.</summary>
    public static IEnumerable<T> All<T>(TestWorld device) where T : class =>
        device.World.Objects.AllObjects.SelectMany(o => o.GetComponents<T>());

    /// <summary>The device's one component of type <typeparamref name="T"/>.</summary>
    public static T One<T>(TestWorld device) where T : class => All<T>(device).Single();

    /// <summary>The first component of type <typeparamref name="T"/> the device's object search finds, inactive ones included.</summary>
    public static T Find<T>(TestWorld device) where T : class => As(device, () => EngineObject.FindObjectOfType<T>(true)!);

    /// <summary>The device's first object named <paramref name="name"/>.</summary>
    public static GameObject Named(TestWorld device, string name) => device.World.Objects.AllObjects.First(o => o.name == name);
}
