/*
 * Checks that a scene is built in the world whose Scenes.Load was called, even while another world
 * is current. Both tests share one catalog between a host and a client world and load on the
 * client while the host is entered, so objects built in the current world would turn up in the
 * wrong place.
 */
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class SceneDirectorTests
{
    [Fact]
    public void LoadingOutsideAFrameBuildsInThatWorldWhicheverIsCurrent()
    {
        var catalog = new SceneCatalog().Add("Island", _ => new GameObject("palm"));
        using var host = new TestWorld("host", catalog);
        using var client = new TestWorld("client", catalog);
        using (host.World.Enter())
        {
            client.World.Scenes.Load("Island");
        }

        Assert.Single(client.World.Objects.AllObjects, go => go.name == "palm");
        Assert.DoesNotContain(host.World.Objects.AllObjects, go => go.name == "palm");
    }

    [Fact]
    public void ABuilderIsHandedTheLoadingWorldAndTheSceneItBuilds()
    {
        var seen = new List<(string World, string Scene, bool Active)>();
        var catalog = new SceneCatalog().Add("Island", scene =>
        {
            var palm = new GameObject("palm");
            // Active is true only if an object made without naming a scene landed in the one being
            // built.
            seen.Add((scene.World.Name, scene.Scene.name, ReferenceEquals(palm.scene, scene.Scene)));
        });
        using var host = new TestWorld("host", catalog);
        using var client = new TestWorld("client", catalog);
        using (host.World.Enter())
        {
            client.World.Scenes.Load("Island");
        }
        host.World.Scenes.Load("Island");

        Assert.Equal([("client", "Island", true), ("host", "Island", true)], seen);
    }
}
