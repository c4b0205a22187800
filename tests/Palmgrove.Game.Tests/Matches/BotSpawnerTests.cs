/*
 * Runs the bot spawner inside whole sessions of a host and its clients, built by MatchLevel with
 * the settings a test gives. Time moves only when the session steps, so waits are measured in
 * session time and compared with the delay range of 2 to 8 s. StepUntilBots is the shared driver:
 * it steps the session and records when the host's player or bot count changed. The tests then
 * compare those times, the replicated counts, the ready buttons and the logs.
 */
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Device;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Matches.MatchLevel;

namespace Palmgrove.Game.Tests.Matches;

public sealed class BotSpawnerTests
{
    const float MinDelay = 2f;
    const float MaxDelay = 8f;

    // A change is seen by the spawner the frame after it lands, and the test sees a spawn at the frame's end.
    const float Slack = 3 * FrameSeconds;

    static int Bots(TestWorld device) => Starter(device).botCount.Value;

    /// <summary>Steps until the host's bot count reaches <paramref name="bots"/>; returns the time of every bot and of every change of the counts before it.</summary>
    static List<(float time, bool isBot)> StepUntilBots(DeviceSession session, TestWorld host, int bots)
    {
        var events = new List<(float, bool)>();
        // Taken before the first step, so players already connected give no event.
        var last = (players: Net(host).ConnectedClientsCount, bots: Bots(host));
        session.StepUntil(() =>
        {
            var now = (players: Net(host).ConnectedClientsCount, bots: Bots(host));
            if (now != last)
            {
                // A frame in which both counts change is recorded once, as a bot.
                events.Add((session.Time, now.bots != last.bots));
                last = now;
            }
            return now.bots >= bots;
        }, $"{bots} bots", maxFrames: 60 * 60);
        return events;
    }

    [Fact]
    public void BotsArriveTwoToEightSecondsApartUntilSixThenReadyShowsOnEveryDevice()
    {
        using var session = MatchLevel.Session(new LevelSettings { botSpawnerMinPlayers = 6 });
        var host = session.AddHost();
        var client = session.Join(host, "a")[0];
        var since = session.Time;

        // Two players and four bots make the six that are needed.
        var events = StepUntilBots(session, host, 4);
        // Longer than the longest wait, so a fifth bot would have arrived by now.
        session.StepSeconds(MaxDelay + 1f);

        Assert.Equal(4, events.Count(e => e.isBot));
        // Each gap runs from the event before it, whatever its kind, because a joining player
        // restarts the wait just as a spawned bot starts a new one.
        var previous = since;
        foreach (var (time, isBot) in events)
        {
            if (isBot)
            {
                Assert.InRange(time - previous, MinDelay, MaxDelay + Slack);
            }
            previous = time;
        }
        Assert.Equal(4, Bots(host));
        Assert.Equal(4, Bots(client));
        Assert.Equal(4, All<TestBot>(client).Count());
        Assert.True(ReadyButton(host).activeSelf);
        Assert.True(ReadyButton(client).activeSelf);
        Assert.Equal(1, host.Logs.Count("[BotSpawner] Spawned bot. Total bots: 4"));
    }

    [Fact]
    public void ReadyButtonStaysHiddenOnEveryDeviceUntilTheMatchIsFull()
    {
        using var session = MatchLevel.Session(new LevelSettings { botSpawnerMinPlayers = 6 });
        var host = session.AddHost();
        var client = session.Join(host, "a")[0];
        // Each device is judged by its own count, since the client learns of a bot later than the
        // host. The four waits take at most about 32 s, within the limit of 40 s.
        session.StepUntil(() =>
        {
            if (Bots(client) < 4)
            {
                Assert.False(ReadyButton(client).activeSelf, "shown on the client before the match was full");
            }
            if (Bots(host) < 4)
            {
                Assert.False(ReadyButton(host).activeSelf, "shown on the host before the match was full");
            }
            return Bots(client) == 4;
        }, "four bots on the client", maxFrames: 60 * 40);
    }

    [Fact]
    public void PlayerJoiningAFullMatchAddsNoBotAndHidesNoButton()
    {
        using var session = MatchLevel.Session(new LevelSettings { botSpawnerMinPlayers = 3 });
        var host = session.AddHost();
        var a = session.Join(host, "a")[0];
        // Host, one client and one bot fill a match of three; the late player makes it four
        // participants.
        StepUntilBots(session, host, 1);
        session.Step(10);

        var late = session.Join(host, "late")[0];
        // Sixteen seconds cover at least two full waits, so a bot added because of the late player
        // would show.
        session.StepSeconds(MaxDelay * 2);
        Assert.Equal(1, Bots(host));
        Assert.All(new[] { host, a, late }, d => Assert.True(ReadyButton(d).activeSelf));
    }

    [Fact]
    public void MatchThatNeedsOneParticipantShowsReadyAtOnceAndNeverAddsBots()
    {
        using var session = MatchLevel.Session(new LevelSettings { botSpawnerMinPlayers = 1 });
        // The host alone already meets the minimum of one.
        var host = session.AddHost();
        session.Step(2);
        Assert.True(ReadyButton(host).activeSelf);
        session.StepSeconds(MaxDelay * 2);
        Assert.Equal(0, Bots(host));
    }

    [Fact]
    public void OfflineHostAddsNoBotsAndOneFollowsAtOnceWhenBackOnline()
    {
        using var session = MatchLevel.Session(new LevelSettings { botSpawnerMinPlayers = 6 });
        var host = session.AddHost();
        host.World.Device.Reachability = NetworkReachability.NotReachable;
        // Ten seconds outlast the longest wait of 8 s, so the wait has surely run out when the
        // device comes back online.
        const int Frames = 60 * 10;
        session.Step(Frames);

        Assert.Equal(0, Bots(host));
        Assert.False(ReadyButton(host).activeSelf);
        // The message is logged on every frame spent offline; up to two frames may pass without
        // it.
        Assert.InRange(host.Logs.Count(BotFilling.NoInternetMessage), Frames - 2, Frames);

        // The wait ran out while offline, so the bot doesn't wait again.
        host.World.Device.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        session.Step(2);
        Assert.Equal(1, Bots(host));
    }

    [Theory]
    [InlineData("loose", "[BotSpawner] The bot template has no NetworkObject component; the instance is destroyed.", true)]
    [InlineData("none", "[BotSpawner] No bot template assigned; no bot spawned.", false)]
    public void UnusableBotTemplateLogsEachAttemptAndLeavesNoBot(string template, string message, bool isError)
    {
        using var session = MatchLevel.Session(new LevelSettings { botSpawnerMinPlayers = 6, botTemplate = template });
        var host = session.AddHost();
        // Nine seconds leave room for one wait of up to 8 s.
        session.StepUntil(() => host.Logs.Count(message) == 1, "the first attempt", maxFrames: 60 * 9);
        var first = session.Time;
        session.StepUntil(() => host.Logs.Count(message) == 2, "the second attempt", maxFrames: 60 * 9);

        // A failed attempt draws a fresh wait like a spawn does.
        Assert.InRange(session.Time - first, MinDelay, MaxDelay + Slack);
        // Counts the whole list of that level, so the two attempts must be its only entries.
        Assert.Equal(2, (isError ? host.Logs.Errors : host.Logs.Warnings).Count());
        Assert.Equal(0, Bots(host));
        Assert.Empty(All<TestBot>(host));
    }

    static float[] BotTimes(int seed)
    {
        using var session = MatchLevel.Session(new LevelSettings { botSpawnerMinPlayers = 6 });
        var host = session.AddHost(seed);
        // The host is alone here, so five bots fill the match.
        return StepUntilBots(session, host, 5).Where(e => e.isBot).Select(e => e.time).ToArray();
    }

    [Fact]
    public void BotTimingsRepeatWithTheSameSeed()
    {
        // The times are compared exactly, so a seed has to reproduce every wait to the frame.
        Assert.Equal(BotTimes(7), BotTimes(7));
        Assert.NotEqual(BotTimes(7), BotTimes(8));
    }
}
