/*
 * Plays the start of a walkabout match on a lone host: bots arrive, the ready panel appears, and
 * pressing Ready runs the countdown that lets the bots move. LoneHost loads the level, switches
 * matchmaking off and starts hosting, and the tests then step frames and read the scene's objects
 * by name. A second test checks which camera the name tag faces.
 */
using System.Numerics;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Scenes.Matches;

public sealed class WalkaboutStartTests
{
    /// <summary>
    /// Looks at the whole parent chain, so a panel that is active itself but sits under an inactive
    /// parent counts as hidden.
    /// </summary>
    static bool IsShown(TestWorld device, string name) =>
        device.World.Objects.AllObjects.Any(o => o.name == name && o.activeInHierarchy);

    /// <summary>
    /// Throws unless exactly one object has the name, so a duplicate in the scene fails the test
    /// instead of being picked at random.
    /// </summary>
    static GameObject Named(TestWorld device, string name) => device.World.Objects.AllObjects.Single(o => o.name == name);

    static CapsuleWanderer[] Bots(TestWorld device) => device.World.Objects.AllObjects.Select(o => o.GetComponent<CapsuleWanderer>()).OfType<CapsuleWanderer>().ToArray();

    // A lone host on its own transport, its online matchmaking switched off.
    static TestWorld LoneHost()
    {
        var host = new TestWorld("host", GameScenes.Build());
        SceneManager.LoadScene(WalkaboutMatchScene.Name);
        EngineObject.FindObjectOfType<JoinMatch>()!.gameObject.SetActive(false);
        NetworkManager.For(host.World).NetworkTransport = new InMemoryNetwork().CreateTransport();
        Assert.True(NetworkManager.For(host.World).StartHost());
        return host;
    }

    [Fact]
    public void BotsFillTheFieldThenReadyCountsDownAndReleasesThem()
    {
        using var host = LoneHost();

        // Five bots arrive one at a time, each within 8 s of the last; then the ready panel shows.
        for (var second = 0; second < 45 && !IsShown(host, WalkaboutStart.ReadyPanelName); second++)
        {
            // Five bots at up to 8 s each need at most 40 s, so the limit of 45 leaves 5 s to
            // spare; the panel is looked for once per 60 frames.
            host.Steps(60);
        }
        Assert.True(IsShown(host, WalkaboutStart.ReadyPanelName));
        var bots = Bots(host);
        Assert.Equal(5, bots.Length);
        Assert.Equal(5, StartMatch.Instance!.botCount.Value);
        // Each bot stands on a start point of its own, after the player's.
        var points = Enumerable.Range(1, 5).Select(i => WalkaboutMatchScene.StartPointPosition(i).X).ToHashSet();
        // Point 0 belongs to the host's player, so the bots may use 1 to 5. Two bots on one point
        // would still pass this check, which is why their X values must also differ.
        Assert.All(bots, b => Assert.Contains(MathF.Round(b.transform.position.X), points));
        Assert.Equal(5, bots.Select(b => b.transform.position.X).Distinct().Count());
        var countdown = Named(host, "Countdown Number").GetComponent<Text>()!;
        Assert.Equal("3", countdown.text);

        Named(host, "Ready Button").GetComponent<Button>()!.onClick.Invoke();
        // Checked without stepping a frame, so the click handler itself has to disable the button.
        Assert.False(Named(host, "Ready Button").GetComponent<Button>()!.interactable);
        var seen = new List<string>();
        for (var frame = 0; frame < 200; frame++)
        {
            // Text is recorded only when it changes, so 200 frames, a little over three seconds,
            // shrink to four entries: the three numbers and the final blank.
            host.Step();
            if (seen.Count == 0 || seen[^1] != countdown.text)
            {
                seen.Add(countdown.text);
            }
        }
        Assert.Equal(["3", "2", "1", ""], seen);
        Assert.All(bots, b => Assert.True(b.canStart));
        Assert.False(IsShown(host, WalkaboutStart.ReadyPanelName));
        var before = bots.Select(b => b.transform.position).ToArray();
        host.Steps(60);
        // The distance is taken from where each bot stood just after release, so a bot that is
        // allowed to start but does not walk fails here.
        Assert.All(bots.Zip(before), p => Assert.True(Vector3.Distance(p.First.transform.position, p.Second) > 1f));
    }

    // The bots' tags turn to this device's camera, never to the searching screen's.
    [Fact]
    public void NameTagsFaceTheFieldCamera()
    {
        using var host = LoneHost();
        host.Steps(10);
        var board = EngineObject.FindObjectsOfType<Billboard>().Single();
        Assert.True(board.cameraAssigned);
        Assert.Equal("Main Camera", board.localCamera!.gameObject.name);
    }
}
