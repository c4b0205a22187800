using Palmgrove.Content.Races;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Races;

public sealed class RaceKitTests
{
    [Theory]
    [InlineData(QuadCircuitScene.Name, true, 8, 4)]
    [InlineData(QuadSprintScene.Name, false, 6, 4)]
    public void BothTracksHoldARaceManagerRowsAndLaurelPoints(string scene, bool circuit, int checkpoints, int laurelPoints)
    {
        using var device = new TestWorld("track", GameScenes.Build());
        device.World.Scenes.Load(scene);
        Assert.True(LocalMatchHost.HostOn(device.World));
        device.Step();
        var manager = RaceManagerScript.Instance!;
        Assert.Equal(circuit, manager.circuit);
        Assert.NotNull(manager.rankingSlotPos);
        Assert.NotNull(manager.endRankingSlotPos);
        Assert.False(manager.doneButton!.activeSelf);
        Assert.NotNull(manager.GetComponent<NetworkObject>());
        var laurels = EngineObject.FindObjectOfType<LaurelManager>()!;
        Assert.Equal(laurelPoints, laurels.laurelPoints.Count);
        Assert.Equal(RaceKit.Laurel, laurels.laurelPrefab);

        // Every racer the track spawns finds the track's checkpoints, and players carry the pickup counter.
        var player = EngineObject.Instantiate(QuadTemplates.Player);
        var bot = EngineObject.Instantiate(QuadTemplates.Bot);
        Assert.Equal(checkpoints, player.GetComponent<TriggerDetectorScript>()!.checkpoints.Count);
        Assert.Equal(circuit, bot.GetComponent<TriggerDetectorScript>()!.circuit);
        Assert.NotNull(player.GetComponent<TriggerPowerUp>());
        Assert.Null(bot.GetComponent<TriggerPowerUp>());
        Assert.NotNull(player.GetComponent<TriggerDetectorScript>()!.body);
    }

    [Theory]
    [InlineData("live", new[] { "TextName", "TextPosition", "TextLaps", "TextVueltas" })]
    [InlineData("end", new[] { "TextName", "TextPosition", "TextPoints" })]
    public void RowTemplatesCarryTheTextsTheManagerFills(string which, string[] texts)
    {
        using var device = new TestWorld();
        var row = EngineObject.Instantiate(which == "live" ? RaceKit.LiveRow : RaceKit.EndRow);
        Assert.All(texts, t => Assert.NotNull(row.transform.Find(t)?.GetComponent<Text>()));
    }
}
