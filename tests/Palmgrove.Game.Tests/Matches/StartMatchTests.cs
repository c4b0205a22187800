/*
 * Plays the start of a match on a host and its clients: ready presses, the three-second countdown,
 * the release of players and bots, and the sinking start barrier. PressReady acts for a device,
 * the session is stepped, and the results are read from the host's starter and from each device's
 * own copies of players, label and barrier. The host decides and the clients follow with a short
 * lag, so moments are checked as ranges.
 */
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Matches.MatchLevel;

namespace Palmgrove.Game.Tests.Matches;

public sealed class StartMatchTests
{
    const float OneFrame = FrameSeconds + 0.001f;

    // Clients learn of a change a network tick or two after the host made it.
    const float ClientLag = 0.1f;

    // The session's clock sums frames in floats, so a moment can read a hair early.
    const float Early = FrameSeconds / 2f;

    /// <summary>
    /// Watches the host's flag alone; clients may not have heard yet, so a caller has to step
    /// further before looking at them.
    /// </summary>
    static void StepUntilStarted(DeviceSession session, TestWorld host) =>
        session.StepUntil(() => Starter(host).gameStarted, "the countdown began on the host");

    [Fact]
    public void CountdownStartsOnlyOnceEveryPlayerIsReady()
    {
        using var session = MatchLevel.Session();
        var host = session.AddHost();
        var clients = session.Join(host, "a", "b");
        TestWorld[] all = [host, .. clients];

        PressReady(clients[0]);
        PressReady(host);
        session.StepSeconds(1f);
        // Two of three have been ready for a whole second, enough to rule out a slow start. The
        // value must rest at 3 with no label shown.
        Assert.False(Starter(host).gameStarted);
        Assert.Equal(2, Players(host).Count(p => p.isReady.Value));
        foreach (var device in all)
        {
            Assert.Null(Label(device));
            Assert.Equal(3, Starter(device).countdownValue.Value);
        }

        PressReady(clients[1]);
        StepUntilStarted(session, host);
        session.Step(6);
        foreach (var device in all)
        {
            Assert.Equal("3", Label(device));
            Assert.Equal("3", Display(device));
            Assert.All(Players(device), p => Assert.True(p.isReady.Value));
            Assert.All(Players(device), p => Assert.False(p.canMove.Value));
        }
    }

    [Fact]
    public void CountdownShowsThreeTwoOneEverywhereAndReleasesPlayersAndBotsAtThreeSeconds()
    {
        using var session = MatchLevel.Session();
        var host = session.AddHost();
        var clients = session.Join(host, "a", "b");
        TestWorld[] all = [host, .. clients];
        TestBot bot = null!;
        As(host, () =>
        {
            var o = EngineObject.Instantiate(BotTemplate);
            o.GetComponent<NetworkObject>()!.Spawn();
            bot = o.GetComponent<TestBot>()!;
        });
        PressReady(clients[0]);
        PressReady(clients[1]);
        session.StepSeconds(0.5f);

        // The host's own press is the last, so the countdown begins inside this call.
        PressReady(host);
        var start = session.Time;
        Assert.True(Starter(host).gameStarted);
        Assert.Equal(3, Starter(host).countdownValue.Value);

        // TryAdd keeps the first time each value is seen. Nothing is removed, so the keys also
        // come back in order of first sight, which the order checks below rely on.
        var valueSeen = new Dictionary<int, float>();
        var labelsSeen = all.Select(_ => new Dictionary<string, float>()).ToArray();
        var releasedAt = all.Select(_ => float.NaN).ToArray();
        var botReleasedAt = float.NaN;
        while (session.Time - start < 4f)
        {
            if (float.IsNaN(botReleasedAt) && bot.canStart)
            {
                botReleasedAt = session.Time - start;
            }
            valueSeen.TryAdd(Starter(host).countdownValue.Value, session.Time - start);
            for (var i = 0; i < all.Length; i++)
            {
                labelsSeen[i].TryAdd(Label(all[i]) ?? "hidden", session.Time - start);
                if (float.IsNaN(releasedAt[i]) && Players(all[i]).All(p => p.canMove.Value))
                {
                    releasedAt[i] = session.Time - start;
                }
            }
            // Just before the release the play mode must still read 0 everywhere, which ties its
            // writing to the release and not to the start of the countdown.
            if (session.Time - start > 2.8f && session.Time - start < 2.9f)
            {
                Assert.All(all, d => Assert.Equal(0, GetPref(d)));
            }
            session.Step();
        }

        Assert.Equal([3, 2, 1, 0], valueSeen.Keys);
        for (var n = 0; n < 4; n++)
        {
            // Value 3 - n is due n seconds after the start: for n = 2, the value 1 may first
            // appear from half a frame before 2 s to about two frames after it.
            Assert.InRange(valueSeen[3 - n], n - Early, n + 2 * OneFrame);
        }
        Assert.InRange(botReleasedAt, 3f - Early, 3f + 2 * OneFrame);
        for (var i = 0; i < all.Length; i++)
        {
            // Index 0 is the host, which sees its own change within two frames; the others wait
            // for the network.
            var lag = i == 0 ? 2 * OneFrame : ClientLag;
            Assert.Equal(["3", "2", "1", ""], labelsSeen[i].Keys.Where(k => k != "hidden"));
            Assert.InRange(labelsSeen[i]["2"], 1f - Early, 1f + lag);
            Assert.InRange(labelsSeen[i]["1"], 2f - Early, 2f + lag);
            Assert.InRange(labelsSeen[i][""], 3f - Early, 3f + lag);
            Assert.InRange(releasedAt[i], 3f - Early, 3f + lag);
            Assert.Equal("", Display(all[i]));
        }

        // Only the host records the play mode.
        Assert.Equal([1, 0, 0], all.Select(GetPref));
    }

    static int GetPref(TestWorld device)
    {
        // A leftover -1 would show that the lambda never ran, and cannot be mistaken for the 0 a
        // device reads.
        var value = -1;
        As(device, () => value = PlayerPrefs.GetInt(PlayModePref));
        return value;
    }

    [Fact]
    public void PlayerJoiningDuringTheCountdownIsReleasedAndItsReadyStartsNothing()
    {
        using var session = MatchLevel.Session();
        var host = session.AddHost();
        var a = session.Join(host, "a")[0];
        PressReady(a);
        PressReady(host);
        var start = session.Time;
        var late = session.Join(host, "late")[0];
        // Join steps the clock itself. If it took too long, the player could arrive after the
        // release, a different case with the opposite outcome.
        Assert.True(session.Time - start < 1.5f, "the late player should arrive during the countdown");

        PressReady(late);
        var values = new List<int>();
        while (session.Time - start < 3.5f)
        {
            session.Step();
            if (values.Count == 0 || values[^1] != Starter(host).countdownValue.Value)
            {
                values.Add(Starter(host).countdownValue.Value);
            }
        }

        Assert.True(PlayerOf(host, Net(late).LocalClientId).isReady.Value);
        // The first value depends on how long the join took, so only the direction is checked: 2,
        // 1, 0 passes, while a restart such as 2, 3, 2 differs from its own descending order.
        Assert.Equal([.. values.Order().Reverse()], values);
        Assert.Equal(0, values[^1]);
        foreach (var device in new[] { host, a, late })
        {
            Assert.All(Players(device), p => Assert.True(p.canMove.Value));
        }
    }

    [Fact]
    public void PlayerJoiningAfterTheReleaseStaysStillAndSeesNoNumber()
    {
        using var session = MatchLevel.Session();
        var host = session.AddHost();
        PressReady(host);
        session.StepSeconds(3.5f);
        Assert.True(PlayerOf(host, 0).canMove.Value);

        var late = session.Join(host, "late")[0];
        session.StepSeconds(1f);
        var id = Net(late).LocalClientId;
        Assert.False(PlayerOf(host, id).canMove.Value);
        Assert.False(PlayerOf(late, id).canMove.Value);
        Assert.True(PlayerOf(late, 0).canMove.Value);
        Assert.Null(Label(late));
        Assert.Equal("", Display(late));

        // Its ready press comes too late to start anything again.
        PressReady(late);
        // Four seconds outlast a whole countdown, so a second one would have ended by now and
        // released the late player.
        session.StepSeconds(4f);
        Assert.Equal(0, Starter(host).countdownValue.Value);
        Assert.False(PlayerOf(late, id).canMove.Value);
    }

    [Fact]
    public void BarrierSinksOnEveryDeviceAndIsRemovedOnce()
    {
        using var session = MatchLevel.Session();
        var host = session.AddHost();
        var clients = session.Join(host, "a", "b");
        TestWorld[] all = [host, .. clients];
        // The last client's press still has to travel to the host, so the 3.5 seconds are counted
        // from the host's start and not from the press.
        Array.ForEach(all, PressReady);
        StepUntilStarted(session, host);
        session.StepSeconds(3.5f);

        foreach (var device in all)
        {
            // At 3.5 s the barrier has sunk for 0.5 s, which is 1.0 unit. Clients may trail by 0.1
            // s, so a drop of 0.8 is enough, and two extra frames may take it slightly past 1.0.
            var y = Barrier(device)!.transform.position.Y;
            // Half a second after its release at 2 units a second, a network tick or two later on clients.
            Assert.InRange(y, BarrierStart.Y - 1.0f - 2 * OneFrame * 2f, BarrierStart.Y - (1.0f - ClientLag * 2f));
        }

        // 5 units at 2 a second take 2.5 s on each device.
        session.StepSeconds(2.5f);
        foreach (var device in all)
        {
            Assert.Null(Barrier(device));
            Assert.Equal(1, device.Logs.Count("[VallaStart] Start barrier removed."));
        }
        Assert.Empty(all.SelectMany(d => d.Logs.Errors));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BarrierRemovalAskedBeforeTheCountdownEndsDoesNothing(bool countdownRunning)
    {
        using var session = MatchLevel.Session();
        var host = session.AddHost();
        var clients = session.Join(host, "a");
        if (countdownRunning)
        {
            PressReady(clients[0]);
            PressReady(host);
            session.StepSeconds(1.5f);
        }

        // With the countdown running, the requests fall at about 1.5 s and the check at about 2 s,
        // both before the release. Asking from client and host covers the remote and the local
        // call.
        As(clients[0], () => One<VallaStart>(clients[0]).DestroyVallaServerRpc());
        As(host, () => One<VallaStart>(host).DestroyVallaServerRpc());
        session.StepSeconds(0.5f);
        foreach (var device in new[] { host, clients[0] })
        {
            Assert.Equal(BarrierStart, Barrier(device)!.transform.position);
        }

        // The early request leaves nothing behind: the barrier still sinks and goes at the release.
        if (!countdownRunning)
        {
            PressReady(clients[0]);
            PressReady(host);
        }
        // Three seconds of countdown and 2.5 of sinking need 5.5 s, so six are enough even when
        // the presses came just now.
        session.StepSeconds(6f);
        Assert.Null(Barrier(host));
        Assert.Null(Barrier(clients[0]));
    }

    [Fact]
    public void UnknownParticipantKindLogsAndTheFirstReadyStartsAnEmptyMatch()
    {
        using var session = MatchLevel.Session(new LevelSettings { playerTypeIndex = 7 });
        var host = session.AddHost();
        var a = session.Join(host, "a")[0];
        // The host never presses: with an unknown kind, one ready player out of two is enough to
        // start. The countdown then runs to 0, yet nobody is released.
        PressReady(a);
        session.StepSeconds(4f);

        Assert.True(Starter(host).gameStarted);
        Assert.Equal(0, Starter(host).countdownValue.Value);
        Assert.Equal(2, host.Logs.Count("Invalid playerTypeIndex in VavavuvManager"));
        Assert.All(Players(host), p => Assert.False(p.canMove.Value));
    }
}
