using System.Numerics;
using System.Diagnostics;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Game.Tests.Matches;

/// <summary>
/// Devices of one match, each a World in the scene "Field" (start points, a player spawner and a
/// matchmaking or local-network component as a test adds them), on one in-memory network or real UDP.
/// </summary>
public sealed class MatchDevices : IDisposable
{
    public const int StartPoints = 3;

    readonly List<TestWorld> devices = new();

    public InMemoryNetwork Network { get; } = new();

    public static GameObjectTemplate Walker { get; } = new("Test Walker", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>().OwnerAuthoritative = true;
        go.AddComponent<MatchWalker>();
    });

    public static SceneCatalog Scenes(Action? extra = null) => new SceneCatalog()
        .Add("Field", scene =>
        {
            scene.Network.AddNetworkTemplate(Walker);
            for (var i = 0; i < StartPoints; i++)
            {
                var point = new GameObject($"Start Point {i + 1}") { tag = StartPointScript.StartPointTag };
                point.transform.position = new Vector3(10 + i, 0, 20);
                point.AddComponent<NetworkObject>();
                point.AddComponent<StartPointScript>();
            }
            new GameObject("Spawner").AddComponent<PlayerSpawner>().playerPrefabs.Add(Walker);
            extra?.Invoke();
        })
        .Add("Open Field", scene =>
        {
            scene.Network.AddNetworkTemplate(Walker);
            new GameObject("Spawner").AddComponent<PlayerSpawner>().playerPrefabs.Add(Walker);
        })
        .Add("Elsewhere", scene => scene.Network.AddNetworkTemplate(Walker));

    /// <summary>A device in <paramref name="scene"/>; with <paramref name="inMemory"/> its transport is on <see cref="Network"/>.</summary>
    public TestWorld Add(string name, string scene = "Field", bool inMemory = true, Action? extra = null, int seed = 1, Action<TestWorld>? beforeLoad = null)
    {
        var device = new TestWorld(name, Scenes(extra), seed: seed);
        devices.Add(device);
        beforeLoad?.Invoke(device);
        using (device.World.Enter())
        {
            device.World.Scenes.Load(scene);
            if (inMemory)
            {
                Net(device).NetworkTransport = Network.CreateTransport();
            }
        }
        device.Step();
        return device;
    }

    public static NetworkManager Net(TestWorld device) => NetworkManager.For(device.World);

    /// <summary>Runs <paramref name="action"/> as the device's frame code would: its World current, flows continuing on its main thread.</summary>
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

    public static T Find<T>(TestWorld device) where T : class
    {
        using (device.World.Enter())
        {
            return EngineObject.FindObjectOfType<T>(true)!;
        }
    }

    public static GameObject Named(TestWorld device, string name) => device.World.Objects.AllObjects.First(o => o.name == name);

    public static StartPointScript[] Points(TestWorld device) =>
        device.World.Objects.AllObjects.Where(o => o.CompareTag(StartPointScript.StartPointTag)).Select(o => o.GetComponent<StartPointScript>()!).ToArray();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var d in devices)
            {
                d.World.Step(1f / 60f);
            }
        }
    }

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
        }
        Assert.True(condition(), $"Not reached within {maxFrames} frames: {what}");
    }

    /// <summary>For real sockets: steps every device by the real time that passed until the condition holds, at most 10 s.</summary>
    public void PumpReal(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"Timed out waiting until {what}. "
                + string.Join(" | ", devices.Select(d => d.World.Name + ": " + string.Join("; ", d.Logs.Entries.TakeLast(6)))));
            var now = clock.Elapsed;
            foreach (var d in devices)
            {
                d.World.Step((float)(now - last).TotalSeconds);
            }
            last = now;
            Thread.Yield();
        }
    }

    /// <summary>Steps every device through <paramref name="seconds"/> of game time in quarter-second frames (a World takes at most a third of a second a frame).</summary>
    public void Jump(float seconds)
    {
        for (var passed = 0f; passed < seconds - 1e-4f; passed += 0.25f)
        {
            foreach (var d in devices)
            {
                d.World.Step(0.25f);
            }
        }
    }

    public void Dispose()
    {
        foreach (var d in devices)
        {
            As(d, () => Net(d).Shutdown());
        }
        for (var i = devices.Count - 1; i >= 0; i--)
        {
            devices[i].Dispose();
        }
    }
}
