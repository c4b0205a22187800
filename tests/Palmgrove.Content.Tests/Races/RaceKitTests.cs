/*
 * Loads the race scenes into a test world and checks what the race manager needs from them: its
 * wiring, the racers' templates and the ranking rows on screen. The tests reach the manager
 * through its static instance, so a scene has to be loaded first. The ranking tests fill the
 * manager's name and lap lists directly, then step the world once so that the rows on screen
 * follow the lists. The last test needs no scene, as it instantiates the row templates alone.
 */
using Palmgrove.Content.Races;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;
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
        Assert.Equal(Pickups.Laurel, laurels.laurelPrefab);

        // Every racer the track spawns finds the track's checkpoints, and players carry the pickup counter.
        var player = EngineObject.Instantiate(QuadTemplates.Player);
        // Both racers are made after the scene has loaded, since their detectors take the
        // checkpoints and the circuit flag from the loaded track.
        var bot = EngineObject.Instantiate(QuadTemplates.Bot);
        Assert.Equal(checkpoints, player.GetComponent<TriggerDetectorScript>()!.checkpoints.Count);
        Assert.Equal(circuit, bot.GetComponent<TriggerDetectorScript>()!.circuit);
        Assert.NotNull(player.GetComponent<TriggerPowerUp>());
        Assert.Null(bot.GetComponent<TriggerPowerUp>());
        Assert.NotNull(player.GetComponent<TriggerDetectorScript>()!.body);
    }

    // The match's status line stands on the race screen the whole race; the ranking's rows must not cover it.
    [Theory]
    [InlineData(QuadCircuitScene.Name)]
    [InlineData(QuadSprintScene.Name)]
    public void TheMatchStatusLinesStayClearOfAFullLiveRanking(string scene)
    {
        using var device = new TestWorld("track", GameScenes.Build());
        device.World.Scenes.Load(scene);
        var manager = RaceManagerScript.Instance!;
        for (var i = 0; i < 6; i++)
        {
            // Names and laps are parallel lists, one entry per racer at the same index, so both
            // grow together.
            manager.racePositionNames.Add(new FixedString32Bytes("Racer " + i));
            manager.racePositionLaps.Add(0);
        }
        device.Step();
        // Whichever the match shows: the host's line or the client's.
        foreach (var panel in new[] { "Host Panel", "Client Panel" })
        {
            // The search runs over inactive objects too, and Single fails if a panel is missing or
            // its name is used twice. Both panels are switched on together so that one draw list
            // covers the host's and the client's case.
            device.World.Objects.AllObjects.Single(o => o.name == panel).SetActive(true);
        }

        var drawn = InterfaceSystem.Of(device.World).BuildDrawList();
        var rows = drawn.Where(d => d.Graphic.name.StartsWith("Ranking Slot", StringComparison.Ordinal)).Select(d => d.Bounds).ToList();
        // The count comes first because the overlap check below would pass on an empty list. With
        // 6 rows and 2 status lines, 12 pairs are compared.
        Assert.Equal(6, rows.Count);
        var statusLines = drawn.Where(d => d.Graphic.name is "Host Panel" or "Client Panel").ToList();
        Assert.Equal(2, statusLines.Count);
        foreach (var status in statusLines)
        {
            Assert.All(rows, row => Assert.False(row.Overlaps(status.Bounds), $"{status.Graphic.name} at {status.Bounds} lies under the ranking row at {row}"));
        }
    }

    // The laps' caption is one word in either language; in Spanish's longer one it still stands on one line.
    [Theory]
    [InlineData("en", "laps")]
    [InlineData("es", "vueltas")]
    public void TheLapsCaptionOfALiveRowStandsOnOneLine(string language, string caption)
    {
        using var device = new TestWorld("track", GameScenes.Build());
        // The language is chosen before the scene loads, so the captions are built and the row is
        // filled under it.
        LocalizationSettings.SelectedLocale = LocalizationService.Find(language)!;
        device.World.Scenes.Load(QuadCircuitScene.Name);
        var manager = RaceManagerScript.Instance!;
        manager.racePositionNames.Add(new FixedString32Bytes("Lucía"));
        manager.racePositionLaps.Add(0);
        device.Step();

        // One racer was added, so exactly one active caption is expected; Single fails on none or
        // on a second.
        var laps = EngineObject.FindObjectsOfType<Text>().Single(t => t.name == "TextVueltas" && t.gameObject.activeInHierarchy);
        Assert.Equal(caption, laps.text);
        Assert.Equal(1, laps.lineCount);
    }

    [Theory]
    [InlineData("live", new[] { "TextName", "TextPosition", "TextLaps", "TextVueltas" })]
    [InlineData("end", new[] { "TextName", "TextPosition", "TextPoints" })]
    public void RowTemplatesCarryTheTextsTheManagerFills(string which, string[] texts)
    {
        using var device = new TestWorld();
        var row = EngineObject.Instantiate(which == "live" ? RaceKit.LiveRow : RaceKit.EndRow);
        // A missing child gives null through the ?. and fails the assertion, rather than throwing
        // a null reference.
        Assert.All(texts, t => Assert.NotNull(row.transform.Find(t)?.GetComponent<Text>()));
    }
}
