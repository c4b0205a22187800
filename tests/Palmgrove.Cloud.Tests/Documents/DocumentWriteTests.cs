/*
 * Checks what a commit leaves stored, by writing through the HTTP API and reading the document
 * back. Two tables describe plain operations and field transforms as a state before, a write, a
 * status and a state after, and one theory runs both. Further tests cover the kinds of value that
 * must survive a round trip, the server's timestamp, and the rule that a commit with one failing
 * write stores nothing. Expected and actual fields are compared in a canonical form made by Typed.
 */
namespace Palmgrove.Cloud.Tests.Documents;

public sealed class DocumentWriteTests
{
    // {P} stands for the test player's own document path.
    public static TheoryData<string, string?, string, int, string?> Operations => new()
    {
        { "update of a missing document fails", null, W.Update("{P}", $$"""{"playedMatches":{{V.Int(5)}} }"""), 404, null },
        { "create of an existing document fails", $$"""{"playerName":{{V.Str("A")}} }""", W.Create("{P}", $$"""{"playerName":{{V.Str("B")}} }"""), 409, $$"""{"playerName":{{V.Str("A")}} }""" },
        { "create of a new document", null, W.Create("{P}", $$"""{"playerName":{{V.Str("A")}} }"""), 200, $$"""{"playerName":{{V.Str("A")}} }""" },
        { "set replaces the whole document", $$"""{"playerName":{{V.Str("A")}},"playedMatches":{{V.Int(3)}} }""", W.Set("{P}", $$"""{"playerName":{{V.Str("B")}} }"""), 200, $$"""{"playerName":{{V.Str("B")}} }""" },
        { "set creates an absent document", null, W.Set("{P}", $$"""{"playedMatches":{{V.Int(1)}} }"""), 200, $$"""{"playedMatches":{{V.Int(1)}} }""" },
        { "merge keeps the other fields", $$"""{"playerName":{{V.Str("A")}},"playedMatches":{{V.Int(3)}} }""", W.Set("{P}", $$"""{"playedMatches":{{V.Int(5)}} }""", merge: true), 200, $$"""{"playerName":{{V.Str("A")}},"playedMatches":{{V.Int(5)}} }""" },
        { "merge walks into maps", $$"""{"customization":{{V.Map($$"""{"a":{{V.Int(1)}},"b":{{V.Int(2)}} }""")}} }""", W.Set("{P}", $$"""{"customization":{{V.Map($$"""{"b":{{V.Int(3)}} }""")}} }""", merge: true), 200, $$"""{"customization":{{V.Map($$"""{"a":{{V.Int(1)}},"b":{{V.Int(3)}} }""")}} }""" },
        { "merge with a mask writes only the masked fields", $$"""{"playerName":{{V.Str("A")}},"playedMatches":{{V.Int(3)}} }""", W.Set("{P}", $$"""{"playedMatches":{{V.Int(7)}},"playerName":{{V.Str("X")}} }""", merge: true, mask: "[\"playedMatches\"]"), 200, $$"""{"playerName":{{V.Str("A")}},"playedMatches":{{V.Int(7)}} }""" },
        { "a masked field absent from the data is removed", $$"""{"playerName":{{V.Str("A")}},"currentQuad":{{V.Str("q")}} }""", W.Set("{P}", "{}", merge: true, mask: "[\"currentQuad\"]"), 200, $$"""{"playerName":{{V.Str("A")}} }""" },
        { "update replaces the value at a dotted path", $$"""{"customization":{{V.Map($$"""{"a":{{V.Int(1)}},"b":{{V.Int(2)}} }""")}} }""", W.Update("{P}", $$"""{"customization.a":{{V.Int(9)}} }"""), 200, $$"""{"customization":{{V.Map($$"""{"a":{{V.Int(9)}},"b":{{V.Int(2)}} }""")}} }""" },
        { "update replaces a whole map field", $$"""{"customization":{{V.Map($$"""{"a":{{V.Int(1)}} }""")}} }""", W.Update("{P}", $$"""{"customization":{{V.Map($$"""{"c":{{V.Int(3)}} }""")}} }"""), 200, $$"""{"customization":{{V.Map($$"""{"c":{{V.Int(3)}} }""")}} }""" },
        { "update keeps the fields it doesn't name", $$"""{"playerName":{{V.Str("A")}},"playedMatches":{{V.Int(3)}} }""", W.Update("{P}", $$"""{"playedMatches":{{V.Int(4)}} }"""), 200, $$"""{"playerName":{{V.Str("A")}},"playedMatches":{{V.Int(4)}} }""" },
        { "delete removes the document", $$"""{"playerName":{{V.Str("A")}} }""", W.Delete("{P}"), 200, null },
        { "delete of an absent document succeeds", null, W.Delete("{P}"), 200, null },
    };

    /// <summary>
    /// Rows have the same shape as in Operations: the behaviour, the fields stored before (null for
    /// no document), the write, the status and the fields expected after. Numbers are matched by
    /// value, not kind: a union of 1.0 into [1] adds nothing and the stored integer stays, and
    /// removing 2.0 from [1, 2] leaves [1]. Arithmetic does change the kind: 1 + 0.5 is stored as
    /// the double 1.5. An absent field counts as 0 for an increment and as an empty list for a
    /// union, which also drops repeats among its own elements, so [4, 4] gives [4].
    /// </summary>
    public static TheoryData<string, string?, string, int, string?> Transforms => new()
    {
        { "increment adds to an integer", $$"""{"laurels":{{V.Int(5)}} }""", W.Update("{P}", $$"""{"laurels":{"increment":{{V.Int(3)}} } }"""), 200, $$"""{"laurels":{{V.Int(8)}} }""" },
        { "increment of an absent field writes the amount", $$"""{"playerName":{{V.Str("A")}} }""", W.Update("{P}", $$"""{"laurels":{"increment":{{V.Int(2)}} } }"""), 200, $$"""{"playerName":{{V.Str("A")}},"laurels":{{V.Int(2)}} }""" },
        { "increment by a double gives a double", $$"""{"customization":{{V.Map($$"""{"x":{{V.Int(1)}} }""")}} }""", W.Update("{P}", $$"""{"customization.x":{"increment":{{V.Dbl(0.5)}} } }"""), 200, $$"""{"customization":{{V.Map($$"""{"x":{{V.Dbl(1.5)}} }""")}} }""" },
        { "increment inside a merged map leaves its siblings", $$"""{"customization":{{V.Map($$"""{"x":{{V.Int(1)}},"y":{{V.Int(7)}} }""")}} }""", W.Set("{P}", $$"""{"customization":{{V.Map($$"""{"x":{"increment":{{V.Int(1)}} } }""")}} }""", merge: true), 200, $$"""{"customization":{{V.Map($$"""{"x":{{V.Int(2)}},"y":{{V.Int(7)}} }""")}} }""" },
        { "array union adds only missing elements", $$"""{"ownedShirtIndex":{{V.Arr(V.Int(1), V.Int(2))}} }""", W.Update("{P}", $$"""{"ownedShirtIndex":{"arrayUnion":[{{V.Int(2)}},{{V.Int(3)}}] } }"""), 200, $$"""{"ownedShirtIndex":{{V.Arr(V.Int(1), V.Int(2), V.Int(3))}} }""" },
        { "array union of an integer sent as 64-bit text adds nothing", $$"""{"ownedShirtIndex":{{V.Arr(V.Int(12))}} }""", W.Update("{P}", """{"ownedShirtIndex":{"arrayUnion":[{"integer":"12"}] } }"""), 200, $$"""{"ownedShirtIndex":{{V.Arr(V.Int(12))}} }""" },
        { "array union of an equal double adds nothing", $$"""{"customization":{{V.Map($$"""{"l":{{V.Arr(V.Int(1))}} }""")}} }""", W.Update("{P}", $$"""{"customization.l":{"arrayUnion":[{{V.Dbl(1.0)}}] } }"""), 200, $$"""{"customization":{{V.Map($$"""{"l":{{V.Arr(V.Int(1))}} }""")}} }""" },
        { "array union on an absent field keeps one of each", $$"""{"playerName":{{V.Str("A")}} }""", W.Update("{P}", $$"""{"ownedShirtIndex":{"arrayUnion":[{{V.Int(4)}},{{V.Int(4)}}] } }"""), 200, $$"""{"playerName":{{V.Str("A")}},"ownedShirtIndex":{{V.Arr(V.Int(4))}} }""" },
        { "array remove takes out every equal element", $$"""{"ownedShirtIndex":{{V.Arr(V.Int(1), V.Int(2), V.Int(1), V.Int(3))}} }""", W.Update("{P}", $$"""{"ownedShirtIndex":{"arrayRemove":[{{V.Int(1)}}] } }"""), 200, $$"""{"ownedShirtIndex":{{V.Arr(V.Int(2), V.Int(3))}} }""" },
        { "array remove matches numbers across kinds", $$"""{"customization":{{V.Map($$"""{"l":{{V.Arr(V.Int(1), V.Int(2))}} }""")}} }""", W.Update("{P}", $$"""{"customization.l":{"arrayRemove":[{{V.Dbl(2.0)}}] } }"""), 200, $$"""{"customization":{{V.Map($$"""{"l":{{V.Arr(V.Int(1))}} }""")}} }""" },
        { "array remove of a missing text changes nothing", $$"""{"quads":{{V.Arr(V.Str("a"))}} }""", W.Update("{P}", $$"""{"quads":{"arrayRemove":[{{V.Str("b")}}] } }"""), 200, $$"""{"quads":{{V.Arr(V.Str("a"))}} }""" },
    };

    /// <summary>
    /// Runs a row in four steps: store the state before, commit the write as the player, compare
    /// the status, and read the document back. The read follows refused writes too, so a row with
    /// status 404 or 409 also proves that the stored state was left alone; the refused create of
    /// "B", for example, must still read "A".
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    [MemberData(nameof(Transforms))]
    public async Task WriteLeavesTheExpectedDocument(string behaviour, string? before, string write, int status, string? after)
    {
        await using var cloud = await TestCloud.StartAsync();
        // Signing up creates no document, so a row whose state before is null starts from an
        // absent one.
        var player = await cloud.SignUpAsync();
        var path = $"players/{player.Uid}";
        if (before is not null)
        {
            // Put by the operator: the rules on what a player may own are not what these cases are about.
            await cloud.Server.PutDocumentAsync(path, before);
        }

        // The tables are built before any player exists, so the uid is known only here and the
        // path is filled into the finished JSON text.
        var reply = await cloud.CommitAsync(player.IdToken, write.Replace("{P}", path, StringComparison.Ordinal));
        Assert.True(reply.Status == status, $"'{behaviour}' answered {reply}");

        var read = await cloud.GetAsync(path, player.IdToken);
        // Existence is checked for each row. After a delete, or an update of a missing document,
        // the expected state is null and there are no fields to compare.
        Assert.Equal(after is not null, read.Exists);
        if (after is not null)
        {
            // Both sides are brought to the same canonical form first, the expected one from JSON
            // text and the actual one from the parsed reply, so they can be compared directly.
            Assert.Equal(Typed.CanonJson(after), Typed.Canon(read.Fields));
        }
    }

    /// <summary>
    /// Each row is a value that a careless round trip would alter. The two extreme integers need
    /// all 64 bits: read as a double, 9223372036854775807 would become 9223372036854775808. The
    /// double 1.0 must not return as the integer 1, the timestamp must keep its six decimals, and
    /// the empty list, map and text must not vanish or turn into null.
    /// </summary>
    [Theory]
    [InlineData("largest integer", """{"integer":9223372036854775807}""")]
    [InlineData("smallest integer", """{"integer":-9223372036854775808}""")]
    [InlineData("a whole double stays a double", """{"double":1.0}""")]
    [InlineData("a fraction", """{"double":0.1}""")]
    [InlineData("text with accents and emoji", """{"string":"Ñandú 🏁"}""")]
    [InlineData("empty text", """{"string":""}""")]
    [InlineData("boolean", """{"boolean":false}""")]
    [InlineData("null", """{"null":null}""")]
    [InlineData("timestamp", """{"timestamp":"2030-12-24T23:00:00.123456Z"}""")]
    [InlineData("nested list and map", """{"array":[{"map":{"x":{"double":1.5},"n":{"integer":2}}},{"array":[]},{"map":{}}]}""")]
    public async Task ValuesComeBackWithTheirKind(string kind, string value)
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        // The value is put inside the customization map, which accepts each of these kinds; fields
        // such as playedMatches are used elsewhere with one fixed kind.
        var fields = $$"""{"customization":{"map":{"v":{{value}} } } }""";
        var reply = await cloud.CommitAsync(player.IdToken, W.Set($"players/{player.Uid}", fields));
        Assert.True(reply.Status == 200, $"{kind}: {reply}");
        // The fields sent serve as the expected result too, so a new row needs nothing but its
        // value.
        Assert.Equal(Typed.CanonJson(fields), Typed.Canon((await cloud.GetAsync($"players/{player.Uid}", player.IdToken)).Fields));
    }

    [Fact]
    public async Task ServerTimestampIsTheCommitTime()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        // The marker is sent in place of a value, nested in a map, which shows that it is replaced
        // below the top level as well.
        var reply = await cloud.CommitAsync(player.IdToken, W.Set($"players/{player.Uid}", """{"customization":{"map":{"at":{"serverTimestamp":true}}}}"""));
        Assert.Equal(200, reply.Status);
        var stored = (await cloud.GetAsync($"players/{player.Uid}", player.IdToken)).Fields["customization"].Fields["at"];
        Assert.Equal(Values.ValueKind.Timestamp, stored.Kind);
        // This compares with the clock after the commit, and holds because the test never advances
        // cloud.Clock in between.
        Assert.Equal(Values.ValueCodec.ToMicros(cloud.Clock.GetUtcNow()), stored.TimestampMicros);
        // The reply's commitTime must be the very instant that was stored, so a client can rely on
        // it without reading the document again.
        Assert.Equal(reply.Body.GetProperty("commitTime").GetString(), Values.ValueCodec.FormatTimestamp(stored.TimestampMicros));
    }

    [Fact]
    public async Task WritesOfOneCommitAllFailTogether()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        // The first write is valid by itself and the second updates a friend document that doesn't
        // exist. The valid one comes first on purpose: had it been stored before the second was
        // judged, the read below would find it.
        var reply = await cloud.CommitAsync(player.IdToken,
            W.Set($"players/{player.Uid}", $$"""{"playedMatches":{{V.Int(1)}} }"""),
            W.Update($"players/{player.Uid}/friends/nobody", $$"""{"friendUID":{{V.Str("nobody")}} }"""));
        Assert.Equal(404, reply.Status);
        // The player had no document before the commit, so its absence shows that the first write
        // was dropped along with the failing one.
        Assert.False((await cloud.GetAsync($"players/{player.Uid}", player.IdToken)).Exists);
    }
}
