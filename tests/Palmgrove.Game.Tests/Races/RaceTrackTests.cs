/*
 * Runs races between a host and a client joined in memory and checks what the race code does on
 * both sides. Match builds the pair for a scene; the session tests start from it, move racers
 * through named triggers with Drive or Visit, and read the outcome on one device or on both. Code
 * that touches a device's objects directly is wrapped in As, and the session is stepped between an
 * action and its check so that triggers and replication can happen. Two table tests need no
 * session: checkpoint numbers read from names, and the scale of the end board.
 */
using System.Numerics;
using Palmgrove.Game.Races;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Races.RaceTrack;

namespace Palmgrove.Game.Tests.Races;

/// <summary>Tracking, finishing, pickups and late joiners over the in-memory network, without the cloud.</summary>
public sealed class RaceTrackTests
{
    /// <summary>
    /// The host is started first so that the client has something to join, and the wait ends when
    /// the client holds both detectors and the host lists two names. From then on player 0 is the
    /// host's racer and player 1 the client's. The caller owns the session; as a deconstructed
    /// tuple can't be declared with using, each test puts it in a using variable of its own.
    /// </summary>
    static async Task<(DeviceSession Session, TestWorld Host, TestWorld Client)> Match(string scene)
    {
        var s = RaceTrack.Session();
        var host = await s.AddDevice("host", scene);
        var client = await s.AddDevice("client", scene);
        s.StartHost(host);
        s.StartClient(client);
        s.StepUntil(() => All<TriggerDetectorScript>(client).Count() == 2 && Names(host).Count == 2, "both racers registered");
        return (s, host, client);
    }

    /// <summary>
    /// The digits of a name are joined wherever they stand, so "CHECKPOINT 1 (2)" is 12 and not 2.
    /// A name without digits, or with more than an int can hold, gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("CHECKPOINT (12)", 12)]
    [InlineData("CHECKPOINT (3)", 3)]
    [InlineData("CHECKPOINT", 0)]
    [InlineData("CHECKPOINT 1 (2)", 12)]
    [InlineData("CHECKPOINT (99999999999)", 0)]
    public void CheckpointNumbersAreTheNamesDigits(string name, int number) =>
        Assert.Equal(number, TriggerDetectorScript.GetCheckpointIndex(name));

    /// <summary>
    /// Past six, each racer takes 0.05 off: eight give 1 - 2 × 0.05 = 0.9. The scale stops at 0.8,
    /// reached with ten, where fourteen would otherwise give 0.6.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(6, 1f)]
    [InlineData(7, 0.95f)]
    [InlineData(8, 0.9f)]
    [InlineData(9, 0.85f)]
    [InlineData(10, 0.8f)]
    [InlineData(14, 0.8f)]
    public void TheEndBoardShrinksPastSixRacers(int racers, float scale) =>
        Assert.Equal(scale, RaceManagerScript.EndBoardScale(racers), 4);

    [Fact]
    public async Task CheckpointsCountInAnyOrderAndALapNeedsTheRearmingDetector()
    {
        var (s, host, _) = await Match(Circuit);
        using var _s = s;
        var racer = PlayerOf(host, 0);
        Assert.Equal(4, racer.checkpoints.Count);
        s.Drive(host, racer, ["CHECKPOINT (3)", "CHECKPOINT (1)"]);
        // The index ends at 0, that of checkpoint 1, although 3 was touched before it: the highest
        // number reached doesn't stick.
        Assert.Equal(0, racer.checkpointIndex);
        // Twice over the lap line without the re-arming detector between is one lap.
        s.Drive(host, racer, ["LapDetector (1)", "CHECKPOINT (1)", "LapDetector (1)"]);
        Assert.Equal(1, racer.localLaps);
        Assert.Equal(0, racer.checkpointIndex);
        // LapDetector (2) re-arms the lap line, so the crossing after it counts as the second lap.
        s.Drive(host, racer, ["LapDetector (2)", "LapDetector (1)"]);
        Assert.Equal(2, racer.localLaps);
        // After the last checkpoint of a circuit the next one is the first.
        s.Visit(host, racer, "CHECKPOINT (4)");
        Assert.Equal(racer.CalculateDistanceToNextCheckpoint(), Vector3.Distance(racer.Position, new Vector3(0, 0.5f, 21)), 3);
    }

    /// <summary>
    /// Each character is one checkpoint to touch, in order: "24" visits 2 and then 4. The rows
    /// touch none, all and some of the earlier checkpoints, and the last one must end the race in
    /// each case.
    /// </summary>
    [Theory]
    [InlineData("4")]
    [InlineData("1234")]
    [InlineData("24")]
    public async Task APointToPointRaceEndsAtItsLastCheckpoint(string touched)
    {
        var stations = touched.Select(c => $"CHECKPOINT ({c})").ToArray();
        var (s, host, client) = await Match(Sprint);
        using var _s = s;
        var racer = PlayerOf(client, 1);
        // For "4" this list is empty, so the check below also covers a racer that has touched
        // nothing.
        s.Drive(client, racer, stations.SkipLast(1));
        Assert.False(Manager(host).raceEnded);
        s.Visit(client, racer, stations[^1]);
        Assert.True(Manager(host).raceEnded);
        Assert.True(Manager(client).raceEnded);
        // The distance to a next checkpoint is 0 once the last one is touched.
        Assert.Equal(0f, PlayerOf(client, 1).CalculateDistanceToNextCheckpoint());
    }

    [Fact]
    public async Task APointToPointTrackWithoutCheckpointsNeverEndsAndSaysWhy()
    {
        var (s, host, _) = await Match(Bare);
        using var _s = s;
        s.StepSeconds(2);
        Assert.False(Manager(host).raceEnded);
        // Two warnings after two seconds of stepping: the message isn't repeated on each step.
        Assert.Equal(2, host.Logs.Count("has no checkpoints on this point-to-point track"));
    }

    [Fact]
    public async Task PickupsTopUpToThreeAreCollectedOnceAndRefill()
    {
        var (s, host, client) = await Match(Circuit);
        using var _s = s;
        var laurels = All<LaurelManager>(host).Single();
        Assert.Equal(0, laurels.LiveCount);
        s.StepSeconds(LaurelDelay + 0.1f);
        Assert.Equal(3, laurels.LiveCount);
        Assert.Equal(3, All<Laurel>(client).Count());
        // The client has the replicated laurels, but its manager's own list stays empty, so counts
        // have to be taken from the host's manager.
        Assert.Empty(All<LaurelManager>(client).Single().activeLaurels);

        // Both quads touch one pickup in the same step: one laurel, to one of them.
        var hostRacer = PlayerOf(host, 0);
        var clientRacer = PlayerOf(host, 1);
        var at = LaurelPoint(0) + new Vector3(0, 0.5f, 0);
        As(host, () =>
        {
            hostRacer.body!.transform.position = at;
            clientRacer.body!.transform.position = at;
            // Keeps replicated movement from the client from replacing the position just set on
            // the host.
            clientRacer.body.GetComponent<Platform.Networking.NetworkTransform>()!.enabled = false;
        });
        s.Step(3);
        var counts = All<TriggerPowerUp>(host).Select(p => p.networkLaurels.Value).ToList();
        Assert.Equal(1, counts.Sum());
        Assert.Equal(1, host.Logs.Count("[LAUREL SERVER] New laurel count: 1"));
        Assert.Equal(2, laurels.LiveCount);
        Assert.Equal(2, All<Laurel>(client).Count());
        // Both quads leave the pickup point, or a laurel refilled there would be collected at once
        // and upset the counts below.
        As(host, () =>
        {
            hostRacer.body!.transform.position = new Vector3(0, 0.5f, -20);
            clientRacer.body!.transform.position = new Vector3(4, 0.5f, -20);
        });

        // The top-up fills the freed point before its own refill comes; the refill then adds nothing.
        s.StepSeconds(LaurelDelay + 0.1f);
        Assert.Equal(3, laurels.LiveCount);
        s.StepSeconds(LaurelDelay);
        Assert.Equal(3, All<Laurel>(host).Count());
    }

    [Fact]
    public async Task AClientCannotMintLaurels()
    {
        var (s, host, client) = await Match(Circuit);
        using var _s = s;
        // The client calls this for the racer it owns, so ownership must not be enough to gain a
        // laurel.
        As(client, () => All<TriggerPowerUp>(client).Single(p => p.IsOwner).AddLaurelServerRpc());
        s.Step(10);
        Assert.All(All<TriggerPowerUp>(host), p => Assert.Equal(0, p.networkLaurels.Value));
        Assert.Equal(1, client.Logs.Count("laurels are added on the host only"));
    }

    [Fact]
    public async Task ALateJoinerSeesTheCurrentNamesAndOrder()
    {
        var (s, host, client) = await Match(Circuit);
        using var _s = s;
        var bot = SpawnBot(host);
        // The bot takes the lead before the newcomer exists, so the late device can't have learned
        // the order from the events that made it.
        s.Drive(host, bot, ["LapDetector (1)", "CHECKPOINT (1)"], 10);
        s.Step(5);
        var order = Names(host);
        Assert.Equal(bot.playerName, order[0]);

        var late = await s.AddDevice("late");
        s.StartClient(late);
        // Four names are the host, the client, the bot and the newcomer itself.
        s.StepUntil(() => Net(late).IsConnectedClient && Names(late).Count == 4, "the late joiner has every racer");
        s.Step(5);
        Assert.Equal(Names(host), Names(late));
        Assert.Equal(LiveRows(host), LiveRows(late));
        Assert.Equal(bot.playerName, All<Palmgrove.Game.Matches.NetworkNametag>(late).Single(t => t.bot).GetPlayerName());
        Assert.StartsWith($"#1 {bot.playerName} 1", LiveRows(late)[0], StringComparison.Ordinal);
    }
}
