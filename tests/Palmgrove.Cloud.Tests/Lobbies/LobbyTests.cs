/*
 * Exercises the lobby service over HTTP: creation, visibility of data, queries, merging updates,
 * host rights, expiry, leaving, capacity, rate limiting and bad input. Each test starts its own
 * TestCloud, signs in one or more game callers, and lets them act on a lobby through the cloud's
 * helper methods. Refusals are checked by status and mostly also by a LobbyReason, and state is
 * then read back through a get or a query. Time moves through cloud.Clock, so expiry and rate
 * windows are reached by advancing it and not by waiting. Lobbies lapse after 30 seconds without
 * renewal, which bounds how far a test may advance the clock before it must renew one.
 */
using Palmgrove.Cloud.Lobbies;
using Palmgrove.Cloud.Tests.Games;

namespace Palmgrove.Cloud.Tests.Lobbies;

/// <summary>
/// Queries here assert on complete result lists, which works only because no lobby outlives the
/// cloud of its own test.
/// </summary>
public sealed class LobbyTests
{
    /// <summary>
    /// One key for each visibility, plus hasStarted, which names none and is expected to come out
    /// as public.
    /// </summary>
    private const string MatchData = """{"gameMode":{"value":"Vavavuv","visibility":"public"},"hasStarted":{"value":"false"},"seed":{"value":"7","visibility":"member"},"hostNote":{"value":"x","visibility":"private"}}""";

    /// <summary>
    /// Three callers look at one lobby: its host, a member and someone who never joins, and each
    /// should see fewer keys than the one before.
    /// </summary>
    [Fact]
    public async Task ALobbyIsCreatedWithItsHostAsOnlyMemberAndEachCallerSeesTheDataMeantForIt()
    {
        await using var cloud = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();
        var member = await cloud.SignInGameAsync();
        var stranger = await cloud.SignInGameAsync();

        var created = await cloud.CreateLobbyAsync(host, maxPlayers: 10, data: MatchData);
        Assert.Equal(200, created.Status);
        var id = created.Body.GetProperty("id").GetString()!;
        // The host takes a place too: of 10 places, 9 are left right after creation.
        Assert.Equal(("My Lobby", host.Id, 10, 9), (created.Body.GetProperty("name").GetString(), created.Body.GetProperty("hostId").GetString(), created.Body.GetProperty("maxPlayers").GetInt32(), created.Body.GetProperty("availableSlots").GetInt32()));
        Assert.Equal([host.Id], created.PlayersOf());
        Assert.Equal(200, (await cloud.JoinLobbyAsync(member, id)).Status);

        // The keys are sorted ordinally because the order in which the data comes back is not what
        // is being checked.
        Assert.Equal(["gameMode", "hasStarted", "hostNote", "seed"], (await cloud.GetLobbyAsync(host, id)).DataOf().Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["gameMode", "hasStarted", "seed"], (await cloud.GetLobbyAsync(member, id)).DataOf().Keys.Order(StringComparer.Ordinal));
        var seen = await cloud.GetLobbyAsync(stranger, id);
        // A stranger gets the public keys alone, seed being for members and hostNote for the host.
        Assert.Equal(new Dictionary<string, string> { ["gameMode"] = "Vavavuv", ["hasStarted"] = "false" }, seen.DataOf());
        Assert.Equal("public", seen.Body.GetProperty("data").GetProperty("hasStarted").GetProperty("visibility").GetString());
        // 10 places less the host and the one member; someone who has not joined may still see the
        // count.
        Assert.Equal(8, seen.Body.GetProperty("availableSlots").GetInt32());
    }

    /// <summary>
    /// Covers three things at once: private lobbies stay out, the order is that of creation, and a
    /// query without a count stops at ten.
    /// </summary>
    [Fact]
    public async Task AQueryListsPublicLobbiesInCreationOrderTenByDefault()
    {
        await using var cloud = await TestCloud.StartAsync();
        var caller = await cloud.SignInGameAsync();
        var made = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            var host = await cloud.SignInGameAsync();
            // L3 is private and not added to the expected list, which leaves 11 public lobbies,
            // one more than the default page.
            var id = await cloud.NewLobbyAsync(host, name: "L" + i, isPrivate: i == 3);
            if (i != 3)
            {
                made.Add(id);
            }

            // Gives each lobby its own creation time, so the order is determined. The twelve steps
            // add up to 12 seconds, so even L0 has not expired when the queries run.
            cloud.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        IReadOnlyList<string> Ids(Reply reply) => reply.Body.GetProperty("results").EnumerateArray().Select(l => l.GetProperty("id").GetString()!).ToList();
        // Ten of the eleven: L0 to L10 without L3.
        Assert.Equal(made.Take(10), Ids(await cloud.QueryLobbiesAsync(caller)));
        Assert.Equal(made, Ids(await cloud.QueryLobbiesAsync(caller, """{"count":100}""")));
        // Skip counts listed lobbies only. With L3 left out, the entry after the first nine is
        // L10; if the private one were counted, it would be L9.
        Assert.Equal(made.Skip(9).Take(1), Ids(await cloud.QueryLobbiesAsync(caller, """{"skip":9,"count":1}""")));
    }

    /// <summary>
    /// Each row starts from the lobby a=1, b=2. The second column is a compact form that the theory
    /// splits at commas and equals signs, so keys and values there must contain neither.
    /// </summary>
    public static TheoryData<string, string, string> Merges => new()
    {
        // update's data, then the keys and values the lobby holds afterwards
        { """{"RelayJoinCode":{"value":"ABC234"}}""", "a=1,b=2,RelayJoinCode=ABC234", "a key is added, the others kept" },
        { """{"a":{"value":"9"}}""", "a=9,b=2", "a value is replaced" },
        { """{"b":null}""", "a=1", "a null removes its key" },
        { """{"b":{"value":null}}""", "a=1", "a null value removes its key" },
        { """{"zzz":null}""", "a=1,b=2", "removing an absent key changes nothing" },
        { "{}", "a=1,b=2", "no data changes nothing" },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public async Task AnUpdateMergesItsDataIntoTheLobby(string data, string expected, string because)
    {
        await using var cloud = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();
        var id = await cloud.NewLobbyAsync(host, data: """{"a":{"value":"1"},"b":{"value":"2"}}""");

        // The row's JSON is placed inside a data object: {"b":null} is sent as
        // {"data":{"b":null}}.
        var updated = await cloud.UpdateLobbyAsync(host, id, $$"""{"data":{{data}}}""");
        Assert.True(updated.Status == 200, because + ": " + updated);
        // "a=9,b=2" becomes a dictionary with a mapped to 9 and b to 2, and comparing dictionaries
        // ignores the order of keys.
        var want = expected.Split(',').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
        Assert.Equal(want, updated.DataOf());
        // The update's answer alone could show a merge that was never kept, so the lobby is
        // fetched again.
        Assert.Equal(want, (await cloud.GetLobbyAsync(host, id)).DataOf());
    }

    /// <summary>
    /// These names select an arm of the switch in the theory below. The last one is handled by the
    /// default arm, so a new operation needs an arm of its own or it would run the removal.
    /// </summary>
    public static TheoryData<string> HostOnly => new() { "update", "heartbeat", "delete", "remove another member" };

    /// <summary>
    /// The caller is a member and not a stranger, which shows that joining a lobby gives no right
    /// to run it.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostOnly))]
    public async Task OnlyTheHostUpdatesHeartbeatsDeletesOrRemovesOthers(string operation)
    {
        await using var cloud = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();
        var member = await cloud.SignInGameAsync();
        var other = await cloud.SignInGameAsync();
        var id = await cloud.NewLobbyAsync(host, data: """{"hasStarted":{"value":"false"}}""");
        await cloud.JoinLobbyAsync(member, id);
        await cloud.JoinLobbyAsync(other, id);

        // Each call is valid apart from who makes it: the lobby exists and the player to be
        // removed is in it, so 403 is the only expected refusal.
        var refused = operation switch
        {
            "update" => await cloud.UpdateLobbyAsync(member, id, """{"data":{"hasStarted":{"value":"true"}}}"""),
            "heartbeat" => await cloud.HeartbeatAsync(member, id),
            "delete" => await cloud.DeleteLobbyAsync(member, id),
            _ => await cloud.RemovePlayerAsync(member, id, other.Id),
        };

        Assert.Equal((403, LobbyReason.Forbidden), (refused.Status, refused.Reason()));
        // One set of checks serves all four operations: the lobby is still there, its data is
        // unchanged, and its players are listed in the order they joined.
        var after = await cloud.GetLobbyAsync(host, id);
        Assert.Equal("false", after.DataOf()["hasStarted"]);
        Assert.Equal([host.Id, member.Id, other.Id], after.PlayersOf());
    }

    /// <summary>
    /// Heartbeats and updates both renew a lobby, while reading it does not. The steps below are
    /// spaced so that each of these facts is needed for the result.
    /// </summary>
    [Fact]
    public async Task HeartbeatsKeepALobbyAndItExpiresWhenTheyStop()
    {
        await using var cloud = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();
        var id = await cloud.NewLobbyAsync(host);

        cloud.Clock.Advance(TimeSpan.FromSeconds(25));
        Assert.Equal(200, (await cloud.HeartbeatAsync(host, id)).Status);
        // 50 seconds after creation the lobby would be gone without the heartbeat at 25.
        cloud.Clock.Advance(TimeSpan.FromSeconds(25));
        Assert.Equal(200, (await cloud.UpdateLobbyAsync(host, id, """{"data":{"k":{"value":"v"}}}""")).Status);
        // Exactly 30 seconds after the update and 55 after the heartbeat: the lobby lives only
        // because the update renewed it, and the limit itself still counts as alive.
        cloud.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(200, (await cloud.GetLobbyAsync(host, id)).Status);

        // One second past the limit. Had the read just before counted as a renewal, the lobby
        // would still be found.
        cloud.Clock.Advance(TimeSpan.FromSeconds(1));
        var gone = await cloud.GetLobbyAsync(host, id);
        Assert.Equal((404, LobbyReason.LobbyNotFound), (gone.Status, gone.Reason()));
        Assert.Equal(0, (await cloud.QueryLobbiesAsync(host)).Body.GetProperty("results").GetArrayLength());
    }

    /// <summary>
    /// Each operation appears twice, once for an id that never existed and once for a lobby that
    /// has lapsed, because a caller should not be able to tell the two apart.
    /// </summary>
    public static TheoryData<string, bool> MissingLobbies => new()
    {
        { "get", false }, { "update", false }, { "heartbeat", false }, { "join", false }, { "remove", false }, { "delete", false },
        { "get", true }, { "update", true }, { "heartbeat", true }, { "join", true }, { "remove", true }, { "delete", true },
    };

    [Theory]
    [MemberData(nameof(MissingLobbies))]
    public async Task UnknownAndExpiredLobbiesAnswerLobbyNotFound(string operation, bool expired)
    {
        await using var cloud = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();
        string id = "NoSuchLobby";
        if (expired)
        {
            id = await cloud.NewLobbyAsync(host);
            // 31 seconds is just beyond the 30 a lobby lasts without renewal.
            cloud.Clock.Advance(TimeSpan.FromSeconds(31));
        }

        // The caller is the lobby's former host in the expired rows, so a lack of rights cannot
        // explain the refusal. An unlisted operation name would fall to the delete arm.
        var reply = operation switch
        {
            "get" => await cloud.GetLobbyAsync(host, id),
            "update" => await cloud.UpdateLobbyAsync(host, id, """{"data":{}}"""),
            "heartbeat" => await cloud.HeartbeatAsync(host, id),
            "join" => await cloud.JoinLobbyAsync(host, id),
            "remove" => await cloud.RemovePlayerAsync(host, id, host.Id),
            _ => await cloud.DeleteLobbyAsync(host, id),
        };
        Assert.Equal((404, LobbyReason.LobbyNotFound, "LOBBY_NOT_FOUND"), (reply.Status, reply.Reason(), reply.Code));
    }

    /// <summary>
    /// Follows one lobby through three departures: a member by choice, a member put out by the
    /// host, and the host.
    /// </summary>
    [Fact]
    public async Task MembersLeaveByThemselvesOrAreRemovedByTheHostAndAHostThatLeavesHandsTheLobbyOn()
    {
        await using var cloud = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();
        var ana = await cloud.SignInGameAsync();
        var bruno = await cloud.SignInGameAsync();
        var carla = await cloud.SignInGameAsync();
        var id = await cloud.NewLobbyAsync(host, maxPlayers: 4);
        foreach (var player in new[] { ana, bruno, carla })
        {
            await cloud.JoinLobbyAsync(player, id);
        }

        Assert.Equal(200, (await cloud.RemovePlayerAsync(ana, id, ana.Id)).Status);
        Assert.Equal(200, (await cloud.RemovePlayerAsync(host, id, bruno.Id)).Status);
        // Removing bruno a second time tells an absent player apart from an absent lobby: both are
        // 404, but the reason differs.
        var absent = await cloud.RemovePlayerAsync(host, id, bruno.Id);
        Assert.Equal((404, LobbyReason.PlayerNotFound), (absent.Status, absent.Reason()));
        Assert.Equal([host.Id, carla.Id], (await cloud.GetLobbyAsync(host, id)).PlayersOf());

        // Carla is the only one left besides the host, so this does not settle who would follow if
        // several members remained.
        Assert.Equal(200, (await cloud.RemovePlayerAsync(host, id, host.Id)).Status);
        var handedOn = await cloud.GetLobbyAsync(carla, id);
        Assert.Equal(carla.Id, handedOn.Body.GetProperty("hostId").GetString());
        // The handover moves the rights as well as the hostId: the old host is now refused and the
        // new one accepted.
        Assert.Equal(403, (await cloud.HeartbeatAsync(host, id)).Status);
        Assert.Equal(200, (await cloud.HeartbeatAsync(carla, id)).Status);
    }

    /// <summary>
    /// With nobody to hand over to, the lobby stays behind without players, and the caller who left
    /// it can still remove it.
    /// </summary>
    [Fact]
    public async Task AHostLeavingItsEmptyLobbyMayStillDeleteIt()
    {
        await using var cloud = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();
        var id = await cloud.NewLobbyAsync(host);

        Assert.Equal(200, (await cloud.RemovePlayerAsync(host, id, host.Id)).Status);
        var empty = await cloud.GetLobbyAsync(host, id);
        Assert.Empty(empty.PlayersOf());
        Assert.Equal(200, (await cloud.DeleteLobbyAsync(host, id)).Status);
        Assert.Equal(404, (await cloud.GetLobbyAsync(host, id)).Status);
    }

    /// <summary>
    /// Fills a lobby of two with the host and one member, then lets a third caller try.
    /// </summary>
    [Fact]
    public async Task AFullLobbyRefusesAnotherMember()
    {
        await using var cloud = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();
        var ana = await cloud.SignInGameAsync();
        var id = await cloud.NewLobbyAsync(host, maxPlayers: 2);
        Assert.Equal(200, (await cloud.JoinLobbyAsync(ana, id)).Status);
        // Joining again is accepted although the lobby is already full, since ana holds her place;
        // it neither fails nor takes another one.
        Assert.Equal(200, (await cloud.JoinLobbyAsync(ana, id)).Status);

        var full = await cloud.JoinLobbyAsync(await cloud.SignInGameAsync(), id);
        Assert.Equal((409, LobbyReason.LobbyFull), (full.Status, full.Reason()));
        Assert.Equal(0, (await cloud.GetLobbyAsync(host, id)).Body.GetProperty("availableSlots").GetInt32());
    }

    /// <summary>
    /// A limit of three calls in 10 seconds is set for this cloud so that a short loop goes beyond
    /// it.
    /// </summary>
    [Fact]
    public async Task ABurstBeyondTheRateLimitIsRefusedUntilTheWindowHasPassed()
    {
        await using var cloud = await TestCloud.StartAsync(lobbyRateLimit: new RateLimit(3, TimeSpan.FromSeconds(10)));
        var host = await cloud.SignInGameAsync();
        var other = await cloud.SignInGameAsync();
        var id = await cloud.NewLobbyAsync(host);

        var statuses = new List<int>();
        // The clock is not advanced between the calls, so all four fall into one window and only
        // the fourth is over the limit.
        for (int i = 0; i < 4; i++)
        {
            statuses.Add((await cloud.HeartbeatAsync(host, id)).Status);
        }

        Assert.Equal([200, 200, 200, 429], statuses);
        var limited = await cloud.HeartbeatAsync(host, id);
        Assert.Equal((429, LobbyReason.RateLimited, "RATE_LIMITED"), (limited.Status, limited.Reason(), limited.Code));

        // Counted per caller and per operation: the host may still read the lobby, and another caller may still query.
        Assert.Equal(200, (await cloud.GetLobbyAsync(host, id)).Status);
        Assert.Equal(200, (await cloud.QueryLobbiesAsync(other)).Status);

        // The full length of the window is enough, and at 10 seconds the lobby itself has not yet
        // expired.
        cloud.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(200, (await cloud.HeartbeatAsync(host, id)).Status);
    }

    /// <summary>
    /// Mostly one fault per row in an otherwise acceptable body, so a row that passes shows that
    /// this very fault is refused. A null value is refused here although an update takes it as a
    /// removal.
    /// </summary>
    public static TheoryData<string, string> BadCreates => new()
    {
        { """{"maxPlayers":4}""", "no name" },
        { """{"name":"","maxPlayers":4}""", "empty name" },
        { """{"name":"x","maxPlayers":0}""", "no place" },
        { """{"name":"x","maxPlayers":101}""", "too many places" },
        { """{"name":"x","maxPlayers":4.5}""", "fractional places" },
        { """{"name":"x","maxPlayers":"4"}""", "places as text" },
        { """{"name":"x","maxPlayers":4,"isPrivate":"no"}""", "private flag as text" },
        { """{"name":"x","maxPlayers":4,"data":{"k":{"value":"v","visibility":"secret"}}}""", "unknown visibility" },
        { """{"name":"x","maxPlayers":4,"data":{"k":{"value":5}}}""", "number as value" },
        { """{"name":"x","maxPlayers":4,"data":{"k":null}}""", "null value at creation" },
        { """{"name":"x","maxPlayers":4,"data":[]}""", "data as a list" },
        { """{"name":"x","maxPlayers":4,"capacity":4}""", "unknown field" },
        { """{"name":"x","maxPlayers":4,"data":{"":{"value":"v"}}}""", "empty key" },
        { "[1,2", "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadCreates))]
    public async Task BadInputIsRefusedWithItsReasonAndMakesNoLobby(string body, string what)
    {
        await using var cloud = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();

        // Posts the text directly, since a body such as [1,2 has to reach the server as written.
        var reply = await cloud.PostAsync("/v1/lobbies", body, host.AccessToken);
        Assert.True((reply.Status, reply.Reason()) == (400, LobbyReason.BadRequest), $"{what}: {reply}");
        // A refused creation must not leave a half-made lobby that others could find.
        Assert.Equal(0, (await cloud.QueryLobbiesAsync(host)).Body.GetProperty("results").GetArrayLength());
    }

    [Fact]
    public async Task ALobbyHoldsAtMostTwentyDataKeys()
    {
        await using var cloud = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();
        // Builds a data object with consecutive keys: Keys(19, 1) gives {"k19":{"value":"v"}}.
        string Keys(int from, int count) => "{" + string.Join(",", Enumerable.Range(from, count).Select(i => $$"""
            "k{{i}}":{"value":"v"}
            """)) + "}";
        // Starts with 19 keys, k0 to k18, one below the limit.
        var id = await cloud.NewLobbyAsync(host, data: Keys(0, 19));

        Assert.Equal(200, (await cloud.UpdateLobbyAsync(host, id, $$"""{"data":{{Keys(19, 1)}}}""")).Status);
        // k20 would be the 21st key. The update carries a single key, so the limit must apply to
        // the merged result and not to the request.
        var over = await cloud.UpdateLobbyAsync(host, id, $$"""{"data":{{Keys(20, 1)}}}""");
        Assert.Equal((400, LobbyReason.BadRequest), (over.Status, over.Reason()));
        // Still 20: the refused update added nothing.
        Assert.Equal(20, (await cloud.GetLobbyAsync(host, id)).DataOf().Count);
    }
}
