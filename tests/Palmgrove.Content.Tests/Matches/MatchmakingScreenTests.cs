using Palmgrove.Content.Matches;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;

namespace Palmgrove.Content.Tests.Matches;

public sealed class MatchmakingScreenTests
{
    // While the level searches, the lit dot under its notice runs back and forth, one step every DotsStep of game time.
    [Fact]
    public void TheSearchingNoticesDotsRunBackAndForthWhileItSearches()
    {
        using var device = new TestWorld("device", GameScenes.Build());
        CloudServices.Configure(device.World, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:9/"), RequestTimeout = TimeSpan.FromSeconds(2) });
        SceneManager.LoadScene(WalkaboutMatchScene.Name);
        device.Steps(2);
        var dots = GameObject.Find("Match Canvas/Loading/Waiting Dots")!;
        var image = dots.GetComponent<Image>()!;
        var shown = new List<string> { image.sprite!.texture.name[^1..] };
        var gaps = new List<int>();
        var frames = 0;
        while (shown.Count < 6 && frames < 600)
        {
            device.Step();
            frames++;
            Assert.True(dots.activeInHierarchy);
            var now = image.sprite!.texture.name[^1..];
            if (now != shown[^1])
            {
                shown.Add(now);
                gaps.Add(frames);
                frames = 0;
            }
        }
        var step = MatchmakingScreen.DotsStep * 60;
        // The first step began with the scene, a few frames before the count.
        Assert.All(gaps.Skip(1), g => Assert.InRange(g, step - 1, step + 1));
        Assert.Equal(["0", "1", "2", "1", "0", "1"], shown);
    }
}
