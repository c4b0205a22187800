using Palmgrove.Game.Races;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Races.RaceTrack;

namespace Palmgrove.Game.Tests.Races;

/// <summary>
/// Whole races with a host, a client and two bots over a wire that loses 10 % of its packets with 100 ms latency
/// and 30 ms jitter: the circuit and the sprint on the in-memory network, and the sprint over real UDP sockets
/// through a lossy link (in real time).
/// </summary>
public sealed class RaceOnAPoorNetworkTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    [Theory]
    [InlineData(Circuit, false)]
    [InlineData(Sprint, false)]
    [InlineData(Sprint, true)]
    public async Task TheRaceEndsOnceWithOneOrderBoardAndPrizesEverywhereAndEachPlayerCreditedOnce(string track, bool udp)
    {
        using var s = Session(fixture.Cloud, NetworkCondition.Poor, udp);
        var host = await s.AddDevice("host", track, playerName: "Ana");
        var client = await s.AddDevice("client", track, playerName: "Bea", firstRace: false);
        s.StartHost(host);
        s.StartClient(client);
        var botA = SpawnBot(host);
        var botB = SpawnBot(host);
        await s.StepUntilAsync(() => s.Devices.All(d => Names(d).Count == 4 && !Names(d).Contains("...")), $"every racer named on every device ({s.Condition})");
        var hostRacer = PlayerOf(host, 0);
        var clientRacer = PlayerOf(client, 1);

        // Laurels: the host's player picks up one, the client's two, each pickup decided on the host (a racer still
        // standing on a point when the wire brings it there late may take the next pickup there too).
        s.Collect(host, hostRacer, 0);
        s.Collect(client, clientRacer, 1);
        s.Collect(client, clientRacer, 2);

        if (track == Circuit)
        {
            // The client's third pass of the lap line ends the race.
            s.DriveTheFieldToTheLastLap(host, client, hostRacer, clientRacer, botA, botB);
            Assert.All(s.Devices, d => Assert.False(Manager(d).raceEnded));
            s.Visit(client, clientRacer, "LapDetector (1)", 4);
        }
        else
        {
            string[] checkpoints = ["CHECKPOINT (1)", "CHECKPOINT (2)", "CHECKPOINT (3)", "CHECKPOINT (4)"];
            s.Drive(client, clientRacer, checkpoints.Take(3), 4);
            s.Drive(host, hostRacer, checkpoints.Take(3), 8);
            s.Drive(host, botA, checkpoints.Take(2), 12);
            s.Drive(host, botB, checkpoints.Take(1), 16);
            // The host's racer, as far on as the client's but closer to the last checkpoint, leads until the client reaches it.
            Assert.All(s.Devices, d => Assert.False(Manager(d).raceEnded));
            s.Visit(client, clientRacer, "CHECKPOINT (4)", 4);
        }
        s.StepUntil(() => s.Devices.All(d => Manager(d).raceEnded), "the race ended on every device");

        // Racing on after the end changes nothing.
        s.Drive(host, hostRacer, track == Circuit ? ["CHECKPOINT (4)", "LapDetector (1)"] : ["CHECKPOINT (4)"], 8);
        var m = Manager(host);
        var prizes = (m.firstPrizeNV.Value, m.secondPrizeNV.Value, m.thirdPrizeNV.Value);
        string[] expected = ["Bea", "Ana", botA.playerName, botB.playerName];
        string[] board = [$"#1 Bea {prizes.Item1}", $"#2 Ana {prizes.Item2}", $"#3 {botA.playerName} {prizes.Item3}", $"#4 {botB.playerName} 2"];
        s.StepUntil(() => s.Devices.All(d => EndRows(d).Count == 4 && Manager(d).doneButton!.activeSelf), "the end board complete on every device");
        foreach (var d in s.Devices)
        {
            var mine = Manager(d);
            Assert.Equal(prizes, (mine.firstPrizeNV.Value, mine.secondPrizeNV.Value, mine.thirdPrizeNV.Value));
            Assert.Equal(expected, Names(d));
            Assert.Equal(board, EndRows(d));
        }

        await s.StepUntilAsync(() => s.Devices.All(d => d.Logs.Count("[CACHE] customization.json actualizado con laurels") == 1)
            && s.Devices.All(d => As(d, () => LocalCustomizationCache.Load()!.points) != 5), "both credits done on both devices");
        // A second, in which a second end of the race would have come and written a second credit.
        await s.StepAsync(60);
        // Each player is credited what the host counted for its quad, once.
        var counted = (Host: Laurels(host, hostRacer), Client: Laurels(host, clientRacer));
        Assert.True(counted.Host >= 1 && counted.Client >= 2, $"the host counted {counted}");
        Assert.Equal(counted.Client, Laurels(client, clientRacer));
        await AssertCredited(host, points: prizes.Item2, laurels: counted.Host + TriggerPowerUp.FirstRaceBonus);
        await AssertCredited(client, points: prizes.Item1, laurels: counted.Client);
        Assert.All(s.Devices, d => Assert.Equal(1, d.Logs.Count("[CACHE] customization.json actualizado con laurels")));
        Assert.Equal(1, host.Logs.Count("Premios asignados en servidor"));
        if (udp)
        {
            Assert.True(s.UdpLink!.Dropped > 0 && s.UdpLink.Carried > 10 * s.UdpLink.Dropped / 2, $"the wire dropped {s.UdpLink.Dropped} of {s.UdpLink.Dropped + s.UdpLink.Carried} datagrams");
        }
    }

    // The laurels a racer's quad holds as the device sees them.
    static int Laurels(TestWorld device, TriggerDetectorScript racer) => Racer(device, Id(racer)).GetComponent<TriggerPowerUp>()!.networkLaurels.Value;
}
