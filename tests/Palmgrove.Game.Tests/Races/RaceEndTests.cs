/*
 * Runs whole races on simulated devices and checks the finishing order, the prizes, and what is
 * credited in the cloud and in the device copy. Tests place racer bodies on stations through the
 * RaceTrack helpers, which step the session until the copies have arrived, so the order of calls
 * is the order of the race. Credits finish asynchronously after the race ends, so a test waits on
 * log lines or a changed points value before reading documents. The two-device tests begin with
 * StartRace on the circuit; the other two run a lone host on the sprint track.
 */
using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Races.RaceTrack;

namespace Palmgrove.Game.Tests.Races;

/// <summary>Whole scripted races on the circuit with a host, a client and two bots, credited in the real cloud.</summary>
public sealed class RaceEndTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// Holds what StartRace built, so one using statement in a test also disposes the session.
    /// </summary>
    sealed record Race(DeviceSession Session, TestWorld Host, TestWorld Client, TriggerDetectorScript BotA, TriggerDetectorScript BotB) : IDisposable
    {
        public void Dispose() => Session.Dispose();
    }

    /// <summary>
    /// The host is added first because Collect takes the session's first device as the host.
    /// </summary>
    async Task<Race> StartRace(string hostName, string clientName)
    {
        var s = RaceTrack.Session(fixture.Cloud);
        var host = await s.AddDevice("host", playerName: hostName);
        // Stores the first-race preference as 1 beforehand, so only the host's player is due the
        // bonus.
        var client = await s.AddDevice("client", playerName: clientName, firstRace: false);
        s.StartHost(host);
        s.StartClient(client);
        var botA = SpawnBot(host);
        var botB = SpawnBot(host);
        await s.StepUntilAsync(() => s.Devices.All(d => Names(d).Count == 4 && !Names(d).Contains("...")), "every racer named on every device");
        return new Race(s, host, client, botA, botB);
    }

    [Fact]
    public async Task AScriptedRaceEndsOnceShowsOneOrderEverywhereAndEachDeviceCreditsItsOwnPlayer()
    {
        using var race = await StartRace("Ana", "Bea");
        var (s, host, client) = (race.Session, race.Host, race.Client);
        // Each player's racer is taken from its owner's device, because player bodies are
        // owner-authoritative; bots are moved on the host.
        var hostRacer = PlayerOf(host, 0);
        var clientRacer = PlayerOf(client, 1);
        var botA = race.BotA;
        var botB = race.BotB;

        // Laurels: the host's player picks up one, the client's two.
        s.Collect(host, hostRacer, 0);
        s.Collect(client, clientRacer, 1);
        s.Collect(client, clientRacer, 2);

        s.DriveTheFieldToTheLastLap(host, client, hostRacer, clientRacer, botA, botB);

        var expected = new[] { "Bea", "Ana", Name(botA), Name(botB) };
        Assert.All(s.Devices, d => Assert.Equal(expected, Names(d)));
        // The crossing at the start counts as lap 1 and a full lap makes 2, so the second bot,
        // with only the start crossing, shows 1. The three racers on 2 are ranked by the stations
        // passed since: 5, 4 and 2.
        Assert.All(s.Devices, d => Assert.Equal(["#1 Bea 2", "#2 Ana 2", $"#3 {Name(botA)} 2", $"#4 {Name(botB)} 1"], LiveRows(d)));
        Assert.All(s.Devices, d => Assert.False(Manager(d).raceEnded));

        // The client's third pass of the lap line is past the two laps of the race.
        s.Visit(client, clientRacer, "LapDetector (1)", 4);
        Assert.All(s.Devices, d => Assert.True(Manager(d).raceEnded));
        // This would be Ana's third pass too, but it comes after the end and must not change the
        // order.
        s.Drive(host, hostRacer, ["CHECKPOINT (4)", "LapDetector (1)"], 8);
        Assert.All(s.Devices, d => Assert.Equal(expected, Names(d)));

        var m = Manager(host);
        var (first, second, third) = (m.firstPrizeNV.Value, m.secondPrizeNV.Value, m.thirdPrizeNV.Value);
        Assert.InRange(first, 20, 30);
        Assert.InRange(second, 12, 15);
        Assert.InRange(third, 4, 8);
        // Comes to 4.4 seconds, by which time all four rows and the done button must be showing.
        s.StepSeconds(3 + (4 * 0.2f) + 0.6f);
        string[] board = [$"#1 Bea {first}", $"#2 Ana {second}", $"#3 {Name(botA)} {third}", $"#4 {Name(botB)} 2"];
        Assert.All(s.Devices, d =>
        {
            Assert.Equal(board, EndRows(d));
            Assert.True(Manager(d).doneButton!.activeSelf);
        });

        // The device copy starts at 5 points and both players' prizes are at least 12, so any
        // other value shows the points credit was saved. The laurels are credited separately and
        // have their own log line.
        await s.StepUntilAsync(() => s.Devices.All(d => d.Logs.Count("[CACHE] customization.json actualizado con laurels") == 1)
            && s.Devices.All(d => As(d, () => LocalCustomizationCache.Load()!.points) != 5), "both credits done on both devices");

        // The cloud starts at 0 laurels and the copy at 3, yet both must end on this total: the
        // copy's 3 is replaced, not added to.
        await AssertCredited(host, points: second, laurels: 1 + TriggerPowerUp.FirstRaceBonus);
        await AssertCredited(client, points: first, laurels: 2);
        Assert.Equal(1, As(host, () => PlayerPrefs.GetInt(NetworkNametag.FirstRacePref)));
        Assert.Equal(1, host.Logs.Count("Premios asignados en servidor"));
        Assert.Equal(0, client.Logs.Count("Premios asignados en servidor"));
    }

    [Fact]
    public async Task RacersOfOneNameEachGetTheirOwnPlacesPrize()
    {
        using var race = await StartRace("Ana", "Ana");
        var (s, host, client) = (race.Session, race.Host, race.Client);
        var clientRacer = PlayerOf(client, 1);
        s.Visit(host, PlayerOf(host, 0), "LapDetector (1)", 8);
        s.Drive(client, clientRacer, ["LapDetector (1)"], 4);
        // One crossing plus two full laps makes 1 + 2 = 3 passes, more than TotalLaps, so the
        // client wins while the host has a single pass.
        s.Drive(client, clientRacer, Laps(RaceTrack.TotalLaps), 4);
        Assert.True(Manager(host).raceEnded);
        var m = Manager(host);
        await s.StepUntilAsync(() => s.Devices.All(d => As(d, () => LocalCustomizationCache.Load()!.points) != 5), "both point credits done");
        // Both racers are called Ana, so a prize matched by name alone could reach the wrong
        // player.
        Assert.Equal(m.firstPrizeNV.Value, (await Run(client, () => FirestorePlayerData.PlayerDoc.GetSnapshotAsync())).GetValue<int>("gainedPoints"));
        Assert.Equal(m.secondPrizeNV.Value, (await Run(host, () => FirestorePlayerData.PlayerDoc.GetSnapshotAsync())).GetValue<int>("gainedPoints"));
    }

    [Fact]
    public async Task AClubWithoutADocumentStillCreditsThePlayerAndLeavesTheDeviceCopy()
    {
        using var s = RaceTrack.Session(fixture.Cloud);
        var host = await s.AddDevice("host", RaceTrack.Sprint, playerName: "Ana");
        // Must follow AddDevice, which saves a copy naming a real club, and come before the race
        // reads it.
        As(host, () => LocalCustomizationCache.Save(new CustomizationData { playerClub = "no_such_club", points = 5, laurels = 3 }));
        s.StartHost(host);
        s.StepUntil(() => Names(host).Count == 1, "the racer registered");
        s.Drive(host, PlayerOf(host, 0), ["CHECKPOINT (4)"]);
        // How many pickups the racer took on its way depends on how long the cloud took to name it (pickups
        // appear after a delay): the credit is what it held when the race ended, plus the first-race bonus.
        var collected = PlayerOf(host, 0).GetComponent<TriggerPowerUp>()!.networkLaurels.Value;
        await s.StepUntilAsync(() => host.Logs.Count("Error actualizando Firestore club: ") == 1 && host.Logs.Count("[CACHE]") == 1, "both credits done");
        var player = await Run(host, () => FirestorePlayerData.PlayerDoc.GetSnapshotAsync());
        Assert.Equal(Manager(host).firstPrizeNV.Value, player.GetValue<int>("gainedPoints"));
        Assert.Equal(1, player.GetValue<int>("playedMatches"));
        var copy = As(host, () => LocalCustomizationCache.Load())!;
        // The failed club update leaves the copy's points at 5, although the player document
        // received the prize.
        Assert.Equal(5, copy.points);
        Assert.Equal(collected + TriggerPowerUp.FirstRaceBonus, copy.laurels);
    }

    [Fact]
    public async Task AFailedLaurelCreditKeepsTheFirstRaceBonusOwed()
    {
        using var s = RaceTrack.Session(fixture.Cloud);
        // Signed in, but no player document: both updates fail.
        var host = await s.AddDevice("host", RaceTrack.Sprint);
        s.StartHost(host);
        s.StepUntil(() => Names(host).Count == 1, "the racer registered");
        s.Drive(host, PlayerOf(host, 0), ["CHECKPOINT (4)"]);
        await s.StepUntilAsync(() => host.Logs.Count("[FIRESTORE] Failed to update laurels: ") == 1
            && host.Logs.Count("Error actualizando Firestore jugador: ") == 1, "both credits failed");
        // The preference stays 0 when the laurel update fails, so a later race can still grant the
        // bonus.
        Assert.Equal(0, As(host, () => PlayerPrefs.GetInt(NetworkNametag.FirstRacePref, 0)));
        Assert.False(As(host, LocalCustomizationCache.Exists));
    }

    static string Name(TriggerDetectorScript racer) => racer.playerName;
}
