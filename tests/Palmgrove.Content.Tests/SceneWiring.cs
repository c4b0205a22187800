using Palmgrove.Game.Races;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Tests;

/// <summary>
/// The wiring check the scene tests run after every build, with the gaps the game still has written out, so
/// that each new gap fails a test and each mended one must be struck off here.
/// </summary>
static class SceneWiring
{
    // Waypoints and checkpoints are told apart by the numbers in their names.
    static readonly string[] NameOrderedTags = [BotQuadController.WaypointTag, QuadBikeController.CheckpointTag];

    /// <summary>Faults that are known and accepted for now, as "scene|object|field".</summary>
    static readonly HashSet<string> KnownGaps = new(StringComparer.Ordinal)
    {
        // The gallery shows what a button looks like; pressing it does nothing by design.
        "Test/Widget Gallery|Gallery Canvas/Button|Button.onClick",
    };

    /// <summary>
    /// Game components that sit in no scene yet, and why. A component placed in a scene must leave this list
    /// (the coverage test says so).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> NotYetPlaced = new Dictionary<string, string>(StringComparer.Ordinal)
    {
    };

    /// <summary>Run before the scene loads: remembers the names code looks up while it builds and runs.</summary>
    public static void Watch(World world) => SceneWiringCheck.Watch(world);

    /// <summary>Fails with every fault of the active scene that is not a known gap, naming scene, object and field.</summary>
    public static void AssertWired(World world)
    {
        var faults = SceneWiringCheck.Check(world, NameOrderedTags)
            .Where(f => !KnownGaps.Contains($"{f.Scene}|{f.Object}|{f.Field}"))
            .ToList();
        Assert.True(faults.Count == 0, "Wiring faults:\n" + string.Join('\n', faults));
    }
}
