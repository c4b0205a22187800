using Palmgrove.Game.Matches;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Tests;

public sealed class GameScenesTests
{
    public static TheoryData<string> SceneNames => new(GameScenes.Build().Names);

    // Interface-only scenes draw no 3D world.
    static readonly string[] InterfaceScenes = { Palmgrove.Content.Scenes.Test.WidgetGalleryScene.Name, Palmgrove.Content.Scenes.Test.TouchBoardScene.Name, Palmgrove.Content.Scenes.BootScene.Name };

    // What an online level's matchmaking reports when the game services do not answer.
    // The cloud start-up of the first scene finds no cloud either, and the title screen's one read of the
    // player document finds nobody signed in.
    static readonly string[] UnreachableServices = { "Game services initialization failed: ", "Authentication error.", "Error in CreateAndJoinMatch: ", "Error de dependencias de Firebase: ", "Could not resolve Firebase dependencies: ", "Error fetching player data: " };

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void SceneBuildsWithoutErrorsAndShowsSomethingLit(string name)
    {
        using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), FileLog = false });
        var logs = world.Log.Capture();
        SceneWiring.Watch(world);
        using (world.Enter())
        {
            world.Scenes.Load(name);
            world.StepFrames(2);
            SceneWiring.AssertWired(world);

            // Built here with nobody signed in and no cloud: the racer's quad choice, its pickup counter and the
            // matchmaking say so, as they must, and nothing else.
            Assert.DoesNotContain(logs.Errors.Concat(logs.Warnings), e => e.Message != "User not signed in."
                && !UnreachableServices.Any(u => e.Message.StartsWith(u, StringComparison.Ordinal))
                && !e.Message.StartsWith("[FIREBASE] Could not resolve all Firebase dependencies", StringComparison.Ordinal));
            if (InterfaceScenes.Contains(name))
            {
                return;
            }
            Assert.NotNull(Camera.main);
            Assert.Contains(EngineObject.FindObjectsOfType<Light>(), l => l.type == LightType.Directional);
            Assert.NotEmpty(EngineObject.FindObjectsOfType<MeshRenderer>());
        }
        Directory.Delete(world.DataPath, true);
    }

    [Fact]
    public void EveryGameComponentSitsInSomeSceneOrIsListedAsNotYetPlaced()
    {
        var placed = new HashSet<Type>();
        // The test boards are no place a player reaches.
        foreach (var name in GameScenes.Build().Names.Where(n => !n.StartsWith("Test/", StringComparison.Ordinal)))
        {
            using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), FileLog = false });
            using (world.Enter())
            {
                world.Scenes.Load(name);
                world.StepFrames(2);
                placed.UnionWith(SceneWiringCheck.ComponentTypes(world));
            }
            Directory.Delete(world.DataPath, true);
        }
        var unplaced = typeof(StartMatch).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(MonoBehaviour).IsAssignableFrom(t) && !placed.Contains(t))
            .Select(t => t.Name)
            .ToHashSet(StringComparer.Ordinal);

        var missing = unplaced.Except(SceneWiring.NotYetPlaced.Keys).Order(StringComparer.Ordinal).ToList();
        var placedButListed = SceneWiring.NotYetPlaced.Keys.Except(unplaced).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "In no scene and not listed as not yet placed: " + string.Join(", ", missing));
        Assert.True(placedButListed.Count == 0, "Placed now, strike off the not-yet-placed list: " + string.Join(", ", placedButListed));
    }

    [Fact]
    public void FirstSceneIsInTheCatalog() => Assert.Contains(GameScenes.FirstScene, GameScenes.Build().Names);
}
