/*
 * Sends commits, reads and queries to a running test server and compares the HTTP status of the
 * answer with the one its access rules should give. Cases maps a rule's name to the expected
 * status and a delegate that acts on a World; Rules hands the names to the theory, which builds
 * the world, looks the delegate up and runs it. The helpers on top bring a world into a starting
 * state, such as a founded club, a joined member or a pending friend request, and must finish
 * before the write under test. A separate fact checks that a refused write changes nothing stored.
 */
namespace Palmgrove.Cloud.Tests.Rules;

/// <summary>Every rule once allowed and once refused, each against a fresh server with three players.</summary>
public sealed class AccessRuleTests
{
    /// <summary>
    /// Carries one running server and its three signed-up players through a case. The setup helpers
    /// change what the server stores and hand back the same instance, so a case can go on using its
    /// own w after awaiting them. The theory that created the cloud disposes it, not the world.
    /// </summary>
    private sealed record World(TestCloud Cloud, Player Ana, Player Bruno, Player Carla);

    /// <summary>
    /// Builds a complete club document in the typed-value JSON the server takes. A pointsValue
    /// replaces the whole typed value, so points is then ignored and an increment can stand where a
    /// number would. The name comes first in members: "Ana" with moreMembers "Bruno" gives Ana,
    /// Bruno. Two cases edit this text with Replace, so the spelling of the createdAt value and
    /// matchesPlayed standing right before createdAt must stay as they are, or the edits silently
    /// do nothing.
    /// </summary>
    private static string Club(string owner, string name, long points = 0, string? pointsValue = null, params string[] moreMembers) =>
        $$"""{"clubName":{{V.Str("Los Tigres")}},"scarfImageUrl":{{V.Str("")}},"ownerId":{{V.Str(owner)}},"points":{{pointsValue ?? V.Int(points)}},"ranking":{{V.Int(0)}},"matchesPlayed":{{V.Int(0)}},"createdAt":{"serverTimestamp":true},"members":{{V.Arr([V.Str(name), .. moreMembers.Select(V.Str)])}} }""";

    /// <summary>
    /// Ana founds the club that later steps address as clubs/los_tigres, which makes her its owner
    /// and first member.
    /// </summary>
    private static async Task<World> FoundedAsync(World w)
    {
        var reply = await w.Cloud.FoundAsync(w.Ana, "Ana");
        // Setup is asserted here because many cases expect a 403. Without the check, a founding
        // that failed could leave such a case passing for the wrong reason.
        Assert.True(reply.Status == 200, $"founding: {reply}");
        return w;
    }

    // Bruno joins Ana's club (0 points: free) as the game does: the club into his document and his name into the members, in one commit.
    private static async Task<World> JoinedAsync(World w)
    {
        // The club has to exist before the join, whose second write is an update of
        // clubs/los_tigres.
        await FoundedAsync(w);
        // A new player has 0 laurels and a club of 0 points costs nothing, so the balance after
        // joining is still 0.
        var reply = await JoinAsync(w, laurelsAfter: 0);
        Assert.True(reply.Status == 200, $"joining: {reply}");
        return w;
    }

    /// <summary>
    /// A union adds the name to whatever members are stored, so Ana's entry survives and a repeated
    /// join leaves the list unchanged. A plain array would have to restate the whole list.
    /// </summary>
    private const string BrunoJoins = """{"members":{"arrayUnion":[{"string":"Bruno"}]}}""";

    /// <summary>
    /// Moves Bruno in and lists him as a member in one commit, since either write sent alone is
    /// refused. The laurelsAfter argument is the balance left over, not the price: with 120 laurels
    /// and a price of 120, passing 0 pays in full and passing 120 pays nothing.
    /// </summary>
    private static Task<Reply> JoinAsync(World w, long laurelsAfter, string club = "los_tigres") =>
        w.Cloud.CommitAsync(w.Bruno.IdToken,
            W.Update($"players/{w.Bruno.Uid}", $$"""{"playerClub":{{V.Str(club)}},"laurels":{{V.Int(laurelsAfter)}} }"""),
            W.Update("clubs/" + club, BrunoJoins));

    // A club of 300 points (join price 120) founded by Carla, and Bruno with 120 laurels.
    private static async Task<World> DearClubAsync(World w)
    {
        // Planted without any player's token, because a club can't be founded with points: the
        // case that tries it with 500 gets a 403.
        w.Cloud.Plant("clubs/caro", $$"""{"clubName":{"string":"Caro"},"ownerId":{{V.Str(w.Carla.Uid)}},"points":{"integer":300},"ranking":{"integer":0},"matchesPlayed":{"integer":0},"members":{"array":[{"string":"Carla"}]} }""");
        // Exactly the join price, so a balance of 0 afterwards is a full payment and an unchanged
        // 120 is none.
        await w.Cloud.GiveLaurelsAsync(w.Bruno, 120);
        return w;
    }

    /// <summary>
    /// Sends one update of the club in the name of the given player. Anything in more is appended
    /// to the same commit, which lets a case try two credits at once instead of one after the
    /// other.
    /// </summary>
    private static Task<Reply> CreditAsync(World w, Player by, string fields, params string[] more) =>
        w.Cloud.CommitAsync(by.IdToken, [W.Update("clubs/los_tigres", fields), .. more]);

    /// <summary>
    /// The largest credit the cases show as accepted: 30 points and one match, while 31 points or
    /// two matches are refused. Both are increments on the stored values, so the first credit takes
    /// a new club from 0 points and 0 matches to 30 and 1.
    /// </summary>
    private const string RaceCredit = """{"points":{"increment":{"integer":30}},"matchesPlayed":{"increment":{"integer":1}}}""";

    /// <summary>
    /// Leaves a pending request stored under the receiver, with the sender's user id as the
    /// document id and no fields, as a request carrying fields is refused. The cases built on this
    /// therefore have Ana as the receiver, Bruno as the sender and Carla as the outsider.
    /// </summary>
    private static async Task<World> RequestedAsync(World w)
    {
        // Bruno asks Ana.
        var reply = await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Set($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}", "{}"));
        // Checked here so that a case expecting a 403 can't pass merely because the request was
        // never stored.
        Assert.True(reply.Status == 200, $"request: {reply}");
        return w;
    }

    // What accepting a request writes, in order: both entries while the request stands, then the request and the reverse one go.
    private static string[] AcceptWrites(Player accepting, Player sender) =>
    [
        W.Set($"players/{sender.Uid}/friends/{accepting.Uid}", $$"""{"friendUID":{{V.Str(accepting.Uid)}} }"""),
        W.Set($"players/{accepting.Uid}/friends/{sender.Uid}", $$"""{"friendUID":{{V.Str(sender.Uid)}} }"""),
        W.Delete($"players/{accepting.Uid}/friendRequests/{sender.Uid}"),
        W.Delete($"players/{sender.Uid}/friendRequests/{accepting.Uid}"),
    ];

    /// <summary>
    /// The expected status belongs to the reply the delegate returns, which is the last step; steps
    /// before it are setup. In these cases 401 answers a missing token, 403 a broken rule, 409 a
    /// create on an id that is taken and 400 a write that names a key twice. Names must be unique:
    /// the indexer syntax overwrites an earlier entry with the same key without an error, and that
    /// case would no longer run. The delegates run when the theory calls them, not when the
    /// dictionary is built.
    /// </summary>
    private static readonly Dictionary<string, (int Status, Func<World, Task<Reply>> Act)> Cases = new()
    {
        ["a player writes its own document"] = (200, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Update($"players/{w.Ana.Uid}", """{"playerName":{"string":"Ana B"}}"""))),
        ["a player writes another player's document"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Update($"players/{w.Bruno.Uid}", """{"laurels":{"integer":50}}"""))),
        ["a caller without a token writes a player document"] = (401, w => w.Cloud.CommitAsync(null, W.Update($"players/{w.Ana.Uid}", """{"laurels":{"integer":50}}"""))),
        ["a player reads another player's document"] = (200, w => w.Cloud.GetAsync($"players/{w.Bruno.Uid}", w.Ana.IdToken)),
        ["a caller without a token reads a player document"] = (401, w => w.Cloud.GetAsync($"players/{w.Bruno.Uid}", null)),
        ["a player queries the players by name"] = (200, w => w.Cloud.QueryAsync(w.Ana.IdToken, """{"collection":"players","orderBy":"playerName","limit":100}""")),
        ["a player raises its own level"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Update($"players/{w.Ana.Uid}", """{"playerLevel":{"integer":5}}"""))),
        ["a repeated creation keeps the level at 1"] = (200, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Ana.Uid}", """{"playerName":{"string":"Ana"},"playerLevel":{"integer":1}}"""))),
        ["a new player document starts above level 1"] = (403, async w => { var p = await w.Cloud.SignUpAsync(); return await w.Cloud.CommitAsync(p.IdToken, W.Create($"players/{p.Uid}", """{"playerLevel":{"integer":3}}""")); }),
        ["a player sets a negative balance"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Update($"players/{w.Ana.Uid}", """{"laurels":{"integer":-1}}"""))),
        ["a player writes a field the game doesn't have"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Update($"players/{w.Ana.Uid}", """{"isAdmin":{"boolean":true}}"""))),
        ["a player writes a field with the wrong type"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Update($"players/{w.Ana.Uid}", """{"maleGender":{"string":"yes"}}"""))),
        ["anyone reads the version gate before signing in"] = (200, w => w.Cloud.GetAsync("config/app_version", null)),
        ["a player writes the version gate"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Set("config/app_version", """{"min_supported_version":{"integer":0}}"""))),
        ["a player reads the quad catalogue"] = (200, w => w.Cloud.QueryAsync(w.Ana.IdToken, """{"collection":"items","orderBy":"index"}""")),
        ["a player changes a quad's price"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Update("items/quad_frontierless", """{"price":{"integer":0}}"""))),
        ["a player writes a collection the game doesn't have"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Set("admins/x", "{}"))),

        ["the sender writes its request to the receiver"] = (200, async w => { await RequestedAsync(w); return await w.Cloud.GetAsync($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}", w.Ana.IdToken); }),
        ["a player writes a request in another player's name"] = (403, w => w.Cloud.CommitAsync(w.Carla.IdToken, W.Set($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}", "{}"))),
        ["a player sends a request to itself"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Ana.Uid}/friendRequests/{w.Ana.Uid}", "{}"))),
        ["a request carries fields"] = (403, w => w.Cloud.CommitAsync(w.Bruno.IdToken, W.Set($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}", """{"note":{"string":"hi"}}"""))),
        ["the receiver lists its requests"] = (200, async w => { await RequestedAsync(w); return await w.Cloud.GetAsync($"players/{w.Ana.Uid}/friendRequests", w.Ana.IdToken); }),
        ["another player lists someone's requests"] = (403, async w => { await RequestedAsync(w); return await w.Cloud.GetAsync($"players/{w.Ana.Uid}/friendRequests", w.Carla.IdToken); }),
        ["a third player reads a request"] = (403, async w => { await RequestedAsync(w); return await w.Cloud.GetAsync($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}", w.Carla.IdToken); }),
        ["the receiver removes a request"] = (200, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Ana.IdToken, W.Delete($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}")); }),
        ["the sender removes its own request"] = (200, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Delete($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}")); }),
        ["a third player removes a request"] = (403, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Carla.IdToken, W.Delete($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}")); }),

        ["accepting writes the sender's list while the request stands"] = (200, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Bruno.Uid}/friends/{w.Ana.Uid}", $$"""{"friendName":{"string":"Ana"},"friendLevel":{"integer":1},"friendUID":{{V.Str(w.Ana.Uid)}} }""")); }),
        ["the sender's entry holds the sender's own values"] = (403, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Bruno.Uid}/friends/{w.Ana.Uid}", $$"""{"friendName":{"string":"Bruno"},"friendLevel":{"integer":1},"friendClub":{"string":"iniciacion"},"friendUID":{{V.Str(w.Ana.Uid)}} }""")); }),
        ["accepting writes both lists and removes the request and the reverse request in one commit"] = (200, async w =>
        {
            // Bruno's request to Ana is the one that gives her the right to write both friend
            // entries.
            await RequestedAsync(w);
            // Ana asks Bruno as well, so the last write of AcceptWrites has a real reverse request
            // to delete. This is a different document from Bruno's request, under Bruno instead of
            // Ana, so it doesn't count as a second pending one.
            Assert.Equal(200, (await w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Bruno.Uid}/friendRequests/{w.Ana.Uid}", "{}"))).Status);
            // The order inside the commit matters to the reader of the rules: both entries are
            // written before the request that permits them is deleted.
            return await w.Cloud.CommitAsync(w.Ana.IdToken, AcceptWrites(w.Ana, w.Bruno));
        }),
        ["a second request while one is pending"] = (403, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Set($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}", "{}")); }),
        ["a request to a player without a player document"] = (403, async w => { var nobody = await w.Cloud.SignUpAsync(); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Set($"players/{nobody.Uid}/friendRequests/{w.Bruno.Uid}", "{}")); }),
        ["writing another's list without a request"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Bruno.Uid}/friends/{w.Ana.Uid}", $$"""{"friendUID":{{V.Str(w.Ana.Uid)}} }"""))),
        ["writing another's list after the request is gone"] = (403, async w =>
        {
            // The request is made and then withdrawn, rather than never made, to show that
            // permission ends with the request and doesn't outlive it.
            await RequestedAsync(w);
            // Ana may delete it as the receiver. The 200 proves the request is gone before the
            // write under test.
            Assert.Equal(200, (await w.Cloud.CommitAsync(w.Ana.IdToken, W.Delete($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}"))).Status);
            // The same entry is accepted as the first write of AcceptWrites while the request
            // stands, so its absence is what turns the answer into a 403.
            return await w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Bruno.Uid}/friends/{w.Ana.Uid}", $$"""{"friendUID":{{V.Str(w.Ana.Uid)}} }"""));
        }),
        ["the accepting player writes its own list while the request stands"] = (200, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Ana.Uid}/friends/{w.Bruno.Uid}", $$"""{"friendUID":{{V.Str(w.Bruno.Uid)}} }""")); }),
        ["a player puts another player into its own list unasked"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Ana.Uid}/friends/{w.Bruno.Uid}", $$"""{"friendUID":{{V.Str(w.Bruno.Uid)}} }"""))),
        ["the sender puts the receiver into its own list on its own request"] = (403, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Set($"players/{w.Bruno.Uid}/friends/{w.Ana.Uid}", $$"""{"friendUID":{{V.Str(w.Ana.Uid)}} }""")); }),
        ["a player befriends itself"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Ana.Uid}/friends/{w.Ana.Uid}", $$"""{"friendUID":{{V.Str(w.Ana.Uid)}} }"""))),
        ["a third player puts itself into a player's list"] = (403, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Carla.IdToken, W.Set($"players/{w.Ana.Uid}/friends/{w.Carla.Uid}", $$"""{"friendUID":{{V.Str(w.Carla.Uid)}} }""")); }),
        ["a third player accepts a request it didn't get"] = (403, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Carla.IdToken, AcceptWrites(w.Carla, w.Bruno)); }),
        ["a player accepts the request made to it"] = (200, async w =>
        {
            // The roles are turned round compared with RequestedAsync: Ana is the sender here and
            // Carla the receiver, so Carla is the one entitled to accept.
            Assert.Equal(200, (await w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Carla.Uid}/friendRequests/{w.Ana.Uid}", "{}"))).Status);
            // No reverse request from Carla to Ana exists, so the last delete names an absent
            // document, and the commit must still succeed.
            return await w.Cloud.CommitAsync(w.Carla.IdToken, AcceptWrites(w.Carla, w.Ana));
        }),
        ["a friend entry names another user id"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Set($"players/{w.Ana.Uid}/friends/{w.Bruno.Uid}", $$"""{"friendUID":{{V.Str(w.Carla.Uid)}} }"""))),
        ["a third player writes someone's friend list"] = (403, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Carla.IdToken, W.Set($"players/{w.Ana.Uid}/friends/{w.Bruno.Uid}", $$"""{"friendUID":{{V.Str(w.Bruno.Uid)}} }""")); }),
        ["a third player creates a request that exists"] = (403, async w => { await RequestedAsync(w); return await w.Cloud.CommitAsync(w.Carla.IdToken, W.Create($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}", "{}")); }),
        ["a third player creates a request that doesn't exist"] = (403, w => w.Cloud.CommitAsync(w.Carla.IdToken, W.Create($"players/{w.Ana.Uid}/friendRequests/{w.Bruno.Uid}", "{}"))),
        ["a third player updates a friendship that exists"] = (403, async w =>
        {
            // Ana and Bruno have to be friends first, so that the update below aims at an entry
            // that exists.
            await RequestedAsync(w);
            Assert.Equal(200, (await w.Cloud.CommitAsync(w.Ana.IdToken, AcceptWrites(w.Ana, w.Bruno))).Status);
            // The case after this one sends the same update with no friendship stored and expects
            // 403 too. The two belong together: the status mustn't tell an outsider whether two
            // players are friends.
            return await w.Cloud.CommitAsync(w.Carla.IdToken, W.Update($"players/{w.Ana.Uid}/friends/{w.Bruno.Uid}", """{"friendLevel":{"integer":2}}"""));
        }),
        ["a third player updates a friendship that doesn't exist"] = (403, w => w.Cloud.CommitAsync(w.Carla.IdToken, W.Update($"players/{w.Ana.Uid}/friends/{w.Bruno.Uid}", """{"friendLevel":{"integer":2}}"""))),
        ["another player lists someone's friends"] = (403, w => w.Cloud.GetAsync($"players/{w.Ana.Uid}/friends", w.Bruno.IdToken)),

        ["founding a club as its owner with zero counters, moving in and paying"] = (200, w => w.Cloud.FoundAsync(w.Ana, "Ana", clubJson: Club(w.Ana.Uid, "Ana"))),
        ["founding a club owned by someone else"] = (403, w => w.Cloud.FoundAsync(w.Ana, "Ana", clubJson: Club(w.Bruno.Uid, "Ana"))),
        ["founding a club with points"] = (403, w => w.Cloud.FoundAsync(w.Ana, "Ana", clubJson: Club(w.Ana.Uid, "Ana", points: 500))),
        ["founding a club with another player's name as member"] = (403, w => w.Cloud.FoundAsync(w.Ana, "Ana", clubJson: Club(w.Ana.Uid, "Bruno"))),
        ["founding a club under an id that is not a club id"] = (403, w => w.Cloud.FoundAsync(w.Ana, "Ana", id: "Los Tigres", clubJson: Club(w.Ana.Uid, "Ana"))),
        ["founding a club without paying"] = (403, w => w.Cloud.FoundAsync(w.Ana, "Ana", paid: 0)),
        ["founding a club whose name carries markup"] = (403, w => w.Cloud.FoundAsync(w.Ana, "Ana", clubJson: TestCloud.NewClub(w.Ana.Uid, "Ana", name: "<b>Tigres</b>"))),
        ["founding a club whose name carries a control character"] = (403, w => w.Cloud.FoundAsync(w.Ana, "Ana", clubJson: TestCloud.NewClub(w.Ana.Uid, "Ana", name: "Los\u0007Tigres"))),
        ["founding a club paying less than the cost"] = (403, w => w.Cloud.FoundAsync(w.Ana, "Ana", paid: 100)),
        ["founding a club without moving in"] = (403, w => w.Cloud.CommitAsync(w.Ana.IdToken, W.Create("clubs/los_tigres", Club(w.Ana.Uid, "Ana")))),
        ["founding a club stamped with the device's clock"] = (403, w => w.Cloud.FoundAsync(w.Ana, "Ana", clubJson: Club(w.Ana.Uid, "Ana").Replace("""{"serverTimestamp":true}""", """{"timestamp":"2030-01-01T00:00:00Z"}""", StringComparison.Ordinal))),
        ["founding a club one can't pay for"] = (403, async w => { var r = await w.Cloud.FoundAsync(w.Ana, "Ana", paid: Palmgrove.Cloud.Rules.ClubRules.FoundingCost + 1); return r; }),
        ["founding a taken club id again with a plain write"] = (403, async w => { await FoundedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Set("clubs/los_tigres", Club(w.Bruno.Uid, "Bruno"))); }),
        ["founding a taken club id again create-only"] = (409, async w => { await FoundedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Create("clubs/los_tigres", Club(w.Bruno.Uid, "Bruno"))); }),
        ["joining adds the player's own name and moves the player in"] = (200, async w => { await FoundedAsync(w); return await JoinAsync(w, laurelsAfter: 0); }),
        ["joining without moving in"] = (403, async w => { await FoundedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Update("clubs/los_tigres", BrunoJoins)); }),
        ["moving into a club without joining it"] = (403, async w => { await FoundedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Update($"players/{w.Bruno.Uid}", """{"playerClub":{"string":"los_tigres"}}""")); }),
        ["joining a club of 300 points paying its price of 120"] = (200, async w => { await DearClubAsync(w); return await JoinAsync(w, laurelsAfter: 0, club: "caro"); }),
        ["joining a club of 300 points without paying"] = (403, async w => { await DearClubAsync(w); return await JoinAsync(w, laurelsAfter: 120, club: "caro"); }),
        ["moving back to the starter club"] = (200, async w => { await JoinedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Update($"players/{w.Bruno.Uid}", """{"playerClub":{"string":"iniciacion"}}""")); }),
        ["moving back to a club that lists the player, for nothing"] = (200, async w =>
        {
            // Bruno is now in the members of los_tigres and has it as his playerClub.
            await JoinedAsync(w);
            // Leaving writes the player's document alone, so Bruno's name stays in the club's
            // members.
            await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Update($"players/{w.Bruno.Uid}", """{"playerClub":{"string":"iniciacion"}}"""));
            // Without that listing this very write is refused, as the case of moving in without
            // joining shows. Being listed already is what lets Bruno return with neither a club
            // write nor a payment.
            return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Update($"players/{w.Bruno.Uid}", """{"playerClub":{"string":"los_tigres"}}"""));
        }),
        ["joining with another player's name"] = (403, async w => { await FoundedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Update("clubs/los_tigres", """{"members":{"arrayUnion":[{"string":"Carla"}]}}""")); }),
        ["removing a member"] = (403, async w => { await FoundedAsync(w); return await w.Cloud.CommitAsync(w.Ana.IdToken, W.Update("clubs/los_tigres", """{"members":{"arrayRemove":[{"string":"Ana"}]}}""")); }),
        ["joining again by union leaves the members as they are"] = (200, async w => { await JoinedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Update("clubs/los_tigres", """{"members":{"arrayUnion":[{"string":"Bruno"}]}}""")); }),
        ["a member's name listed a second time by a plain write"] = (403, async w => { await JoinedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Update("clubs/los_tigres", """{"members":{"array":[{"string":"Ana"},{"string":"Bruno"},{"string":"Bruno"}]}}""")); }),
        ["a race end of a member credits one race's points and a match"] = (200, async w => { await JoinedAsync(w); return await CreditAsync(w, w.Bruno, RaceCredit); }),
        ["a race end of a player of another club"] = (403, async w => { await FoundedAsync(w); return await CreditAsync(w, w.Carla, RaceCredit); }),
        ["a race end credits more than one race's points"] = (403, async w => { await JoinedAsync(w); return await CreditAsync(w, w.Bruno, """{"points":{"increment":{"integer":31}}}"""); }),
        ["a race end counts two matches"] = (403, async w => { await JoinedAsync(w); return await CreditAsync(w, w.Bruno, """{"matchesPlayed":{"increment":{"integer":2}}}"""); }),
        ["two race credits in one commit"] = (403, async w => { await JoinedAsync(w); return await CreditAsync(w, w.Bruno, RaceCredit, W.Update("clubs/los_tigres", RaceCredit)); }),
        ["setting club points to a value"] = (403, async w => { await JoinedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Update("clubs/los_tigres", """{"points":{"integer":5000}}""")); }),
        ["a negative increment of club points"] = (403, async w => { await JoinedAsync(w); return await CreditAsync(w, w.Bruno, """{"points":{"increment":{"integer":-10}}}"""); }),
        ["club points given twice, as an increment and as a value"] = (400, async w => { await JoinedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Set("clubs/los_tigres", """{"points":{"increment":{"integer":1}},"points":{"integer":5000}}""", merge: true)); }),
        ["a write object given its path twice"] = (400, async w => { await JoinedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, "{\"op\":\"update\",\"path\":\"players/" + w.Bruno.Uid + "\",\"path\":\"clubs/los_tigres\",\"fields\":{\"points\":{\"integer\":5000}}}"); }),
        ["a plain set of the club with an increment on fresh counters"] = (403, async w =>
        {
            // Joining first makes Bruno a member, which a race credit requires.
            await JoinedAsync(w);
            // The club now stores 30 points and 1 match, so a replacement that counts from zero
            // gives a different result from an increment on the stored value.
            Assert.Equal(200, (await CreditAsync(w, w.Bruno, RaceCredit)).Status);
            // The whole club again, its points given as an increment of the absent field: 5, not 30 + 5.
            var club = Club(w.Ana.Uid, "Ana", pointsValue: """{"increment":{"integer":5}}""", moreMembers: "Bruno").Replace(V.Int(0) + ",\"createdAt", V.Int(1) + ",\"createdAt", StringComparison.Ordinal);
            // A set without merge replaces the document, so the increment has no old points to add
            // to. The club text keeps both members, and the Replace above matches the zero right
            // before createdAt, making matchesPlayed 1 as stored; neither is what gets the write
            // refused.
            return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Set("clubs/los_tigres", club));
        }),
        ["the back-fill adds absent counters"] = (200, w =>
        {
            // Planted without points, ranking and matchesPlayed, since the Club helper writes all
            // three and couldn't produce this state.
            w.Cloud.Plant("clubs/viejo", $$"""{"clubName":{"string":"Viejo"},"ownerId":{{V.Str(w.Carla.Uid)}},"members":{"array":[]} }""");
            // Ana neither owns this club nor is listed in it, so adding the missing counters is
            // open to a player from outside, here with each of them at 0.
            return w.Cloud.CommitAsync(w.Ana.IdToken, W.Update("clubs/viejo", """{"points":{"integer":0},"ranking":{"integer":0},"matchesPlayed":{"integer":0}}"""));
        }),
        ["the back-fill resets a counter that is there"] = (403, async w =>
        {
            // Bruno has to be a member for the credit that follows.
            await JoinedAsync(w);
            // Raises the points to 30. On a club still at 0, writing 0 would change nothing and
            // the case would prove little.
            Assert.Equal(200, (await CreditAsync(w, w.Bruno, RaceCredit)).Status);
            // The back-fill's own value, 0, but aimed at a counter that is present: it would wipe
            // 30 points, so it is refused.
            return await w.Cloud.CommitAsync(w.Ana.IdToken, W.Update("clubs/los_tigres", """{"points":{"integer":0}}"""));
        }),
        ["the owner renames the club and changes its picture"] = (403, async w => { await FoundedAsync(w); return await w.Cloud.CommitAsync(w.Ana.IdToken, W.Update("clubs/los_tigres", """{"clubName":{"string":"Tigres FC"},"scarfImageUrl":{"string":"http://127.0.0.1/v1/files/scarves/scarf_los_tigres.png"}}""")); }),
        ["a member renames the club"] = (403, async w => { await FoundedAsync(w); return await w.Cloud.CommitAsync(w.Bruno.IdToken, W.Update("clubs/los_tigres", """{"clubName":{"string":"Mine"}}""")); }),
        ["the owner hands the club to someone else"] = (403, async w => { await FoundedAsync(w); return await w.Cloud.CommitAsync(w.Ana.IdToken, W.Update("clubs/los_tigres", $$"""{"ownerId":{{V.Str(w.Bruno.Uid)}} }""")); }),
        ["the owner deletes the club"] = (403, async w => { await FoundedAsync(w); return await w.Cloud.CommitAsync(w.Ana.IdToken, W.Delete("clubs/los_tigres")); }),
        ["a player reads the clubs"] = (200, w => w.Cloud.GetAsync("clubs", w.Ana.IdToken)),
        ["a caller without a token reads the clubs"] = (401, w => w.Cloud.GetAsync("clubs", null)),
    };

    /// <summary>
    /// Passes on the names alone, because xUnit can serialize strings and so list and run each case
    /// separately, which it can't do with delegates.
    /// </summary>
    public static TheoryData<string> Rules => new(Cases.Keys);

    /// <summary>
    /// Runs one case from the table. An assertion that fails in a case's setup surfaces through the
    /// awaited delegate, with its own message instead of the one below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public async Task RuleAnswersAsExpected(string rule)
    {
        // A server per case keeps clubs, requests and balances of one case out of the next, and
        // await using shuts it down even when an assertion throws.
        await using var cloud = await TestCloud.StartAsync();
        // The arguments are evaluated from left to right, so the players are created one after
        // another: Ana, Bruno, Carla.
        var world = new World(cloud, await cloud.NewPlayerAsync("Ana"), await cloud.NewPlayerAsync("Bruno"), await cloud.NewPlayerAsync("Carla"));
        var (status, act) = Cases[rule];
        var reply = await act(world);
        // Assert.True with a message is used instead of Assert.Equal so that a failure shows the
        // rule's name and the whole reply, not just two numbers.
        Assert.True(reply.Status == status, $"'{rule}' answered {reply}");
    }

    /// <summary>
    /// The status alone can't show that nothing was stored, so this compares Bruno's document
    /// before and after a refused write.
    /// </summary>
    [Fact]
    public async Task RefusedWriteLeavesTheDocumentAsItWas()
    {
        await using var cloud = await TestCloud.StartAsync();
        var ana = await cloud.NewPlayerAsync("Ana");
        var bruno = await cloud.NewPlayerAsync("Bruno");
        // Ana can take the reading herself, since a signed-in player may read another's document.
        var before = (await cloud.GetAsync($"players/{bruno.Uid}", ana.IdToken)).Body.GetProperty("version").GetInt64();
        // The write has to be refused for the comparison to mean anything; 1000 also differs
        // clearly from the 0 laurels a new player has.
        Assert.Equal(403, (await cloud.CommitAsync(ana.IdToken, W.Update($"players/{bruno.Uid}", """{"laurels":{"integer":1000}}"""))).Status);
        var after = await cloud.GetAsync($"players/{bruno.Uid}", ana.IdToken);
        // An equal version rules out a write that was stored in spite of the 403, whichever field
        // it touched.
        Assert.Equal(before, after.Body.GetProperty("version").GetInt64());
        // Checks the value too, in case the laurels changed without the version moving.
        Assert.Equal(0, after.Fields["laurels"].Integer);
    }
}
