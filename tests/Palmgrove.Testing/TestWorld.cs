using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Testing;

/// <summary>A headless World on a manual clock, with its log captured, entered for the test's lifetime.</summary>
public sealed class TestWorld : IDisposable
{
    readonly WorldScope scope;
    readonly bool ownsFolder;

    public TestWorld(string name = "test", SceneCatalog? scenes = null, string? dataPath = null, int seed = 1)
    {
        ownsFolder = dataPath is null;
        World = new World(new WorldOptions { Name = name, Scenes = scenes, DataPath = dataPath, Seed = seed });
        Logs = World.Log.Capture();
        scope = World.Enter();
    }

    public World World { get; }

    public LogCapture Logs { get; }

    public void Step(float dt = 1f / 60f) => World.Step(dt);

    public void Steps(int frames, float dt = 1f / 60f) => World.StepFrames(frames, dt);

    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
        if (!ownsFolder)
        {
            return;
        }
        try
        {
            Directory.Delete(World.DataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
