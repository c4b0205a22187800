using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class SceneDirectorTests
{
    [Fact]
    public void LoadingOutsideAFrameBuildsInThatWorldWhicheverIsCurrent()
    {
        var catalog = new SceneCatalog().Add("Island", () => new GameObject("palm"));
        using var host = new TestWorld("host", catalog);
        using var client = new TestWorld("client", catalog);
        using (host.World.Enter())
        {
            client.World.Scenes.Load("Island");
        }

        Assert.Single(client.World.Objects.AllObjects, go => go.name == "palm");
        Assert.DoesNotContain(host.World.Objects.AllObjects, go => go.name == "palm");
    }
}
