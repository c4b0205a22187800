/*
 * Drives the HTTP endpoints with requests that must be refused and checks the status, and where it
 * matters the error code, of the answer. Each test starts its own TestCloud and disposes it at the
 * end, so no state passes between cases. Three of the four sign a player up first and send that
 * player's token, so that a refusal comes from the request's content and not from a missing
 * sign-in. The commit and query cases then read the player's own document back to show that the
 * refused request wrote nothing.
 */
namespace Palmgrove.Cloud.Tests.Http;

/// <summary>Malformed requests get a clear JSON error and leave storage untouched.</summary>
public sealed class BadInputTests
{
    // {P} is the caller's own player document, which must still be absent afterwards.
    [Theory]
    [InlineData("malformed JSON", "/v1/commit", "{\"writes\":[", 400, "MALFORMED_JSON")]
    [InlineData("no writes", "/v1/commit", "{\"writes\":[]}", 400, "INVALID_ARGUMENT")]
    [InlineData("an unknown operation", "/v1/commit", "{\"writes\":[{\"op\":\"upsert\",\"path\":\"{P}\",\"fields\":{}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("an unknown request field", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"{P}\",\"fields\":{},\"force\":true}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a '..' segment", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"players/..\",\"fields\":{}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("an empty segment", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"players//x\",\"fields\":{}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a collection path for a write", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"players\",\"fields\":{}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("an unknown value kind", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"{P}\",\"fields\":{\"laurels\":{\"int\":1}}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("an untyped value", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"{P}\",\"fields\":{\"laurels\":1}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a fraction as an integer", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"{P}\",\"fields\":{\"laurels\":{\"integer\":1.5}}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("an integer beyond 64 bits", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"{P}\",\"fields\":{\"laurels\":{\"integer\":9223372036854775808}}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a text as a double", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"{P}\",\"fields\":{\"laurels\":{\"double\":\"NaN\"}}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a field name with a dot", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"{P}\",\"fields\":{\"a.b\":{\"integer\":1}}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a reserved field name", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"{P}\",\"fields\":{\"__name__\":{\"integer\":1}}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a field written twice", "/v1/commit", "{\"writes\":[{\"op\":\"update\",\"path\":\"{P}\",\"fields\":{\"laurels\":{\"integer\":1},\"laurels\":{\"integer\":2}}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a mask without merge", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"{P}\",\"fields\":{},\"mask\":[\"laurels\"]}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a negative read version", "/v1/commit", "{\"writes\":[{\"op\":\"set\",\"path\":\"{P}\",\"fields\":{}}],\"reads\":[{\"path\":\"{P}\",\"version\":-1}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a query limit of 0", "/v1/query", "{\"collection\":\"items\",\"limit\":0}", 400, "INVALID_ARGUMENT")]
    [InlineData("a query limit too large", "/v1/query", "{\"collection\":\"items\",\"limit\":5000}", 400, "INVALID_ARGUMENT")]
    [InlineData("an unknown filter", "/v1/query", "{\"collection\":\"items\",\"where\":[{\"field\":\"price\",\"op\":\">\",\"value\":{\"integer\":1}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("a document path as a query collection", "/v1/query", "{\"collection\":\"items/quad_clasico\"}", 400, "INVALID_ARGUMENT")]
    [InlineData("a number as a document-id filter", "/v1/query", "{\"collection\":\"items\",\"where\":[{\"field\":\"__id__\",\"op\":\"==\",\"value\":{\"integer\":1}}]}", 400, "INVALID_ARGUMENT")]
    [InlineData("an identity account with spaces", "/v1/identity/token", "{\"account\":\"ana maria\"}", 400, "INVALID_ARGUMENT")]
    [InlineData("a refresh without its token", "/v1/accounts/token", "{}", 400, "INVALID_ARGUMENT")]
    [InlineData("an unknown refresh token", "/v1/accounts/token", "{\"refreshToken\":\"nope\"}", 401, "INVALID_REFRESH_TOKEN")]
    [InlineData("an unknown endpoint", "/v1/upsert", "{}", 404, "NO_SUCH_ENDPOINT")]
    public async Task BadRequestsAreRefusedClearly(string behaviour, string route, string body, int status, string code)
    {
        // A fresh cloud for each InlineData row keeps the absence check at the end meaningful: a
        // document stored by another row could not be seen here.
        await using var cloud = await TestCloud.StartAsync();
        // The last assertion relies on sign-up alone creating no document at players/{uid}; if it
        // ever did, each row would fail there.
        var player = await cloud.SignUpAsync();
        // The uid is known only at run time while attribute arguments must be constants, hence the
        // placeholder: "path":"{P}" is sent as "path":"players/" plus the uid. Bodies without {P}
        // go out unchanged.
        var reply = await cloud.PostAsync(route, body.Replace("{P}", $"players/{player.Uid}", StringComparison.Ordinal), player.IdToken);
        // Status and code are compared as a pair, and the message carries the row's description
        // and the whole reply, so a failing row can be told from its neighbours.
        Assert.True((reply.Status, reply.Code) == (status, code), $"{behaviour}: {reply}");
        // Reads with the owner's token, so a document that had been stored would be found.
        Assert.False((await cloud.GetAsync($"players/{player.Uid}", player.IdToken)).Exists);
    }

    /// <summary>
    /// These ids travel in the URL, so they exercise the address parsing and not the JSON body. The
    /// escapes matter: %2F puts a slash inside one segment where a plain slash would separate two,
    /// and %01 carries a control character.
    /// </summary>
    [Theory]
    [InlineData("an encoded slash inside an id", "/v1/documents/players/a%2Fb", 400)]
    [InlineData("a reserved id", "/v1/documents/players/__x__", 400)]
    [InlineData("an id that is too long", "/v1/documents/items/LONG", 400)]
    [InlineData("a control character in an id", "/v1/documents/items/a%01b", 400)]
    public async Task BadDocumentAddressesAreRefused(string behaviour, string address, int status)
    {
        // No stored document is needed: the address itself must be refused with 400, before the
        // question whether something exists there could lead to another answer.
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        // LONG becomes an id of 300 characters, which would be unwieldy as a literal in the
        // attribute. The replacement is case-sensitive and leaves the other addresses as they are.
        var reply = await cloud.SendAsync(HttpMethod.Get, address.Replace("LONG", new string('x', 300), StringComparison.Ordinal), player.IdToken);
        // Any error code will do here, but there must be one: a bare 400 without the JSON error
        // form fails.
        Assert.True(reply.Status == status && reply.Code is not null, $"{behaviour}: {reply}");
    }

    /// <summary>
    /// Size has its own status, 413, so a caller can tell a body that is too big from one that is
    /// badly formed.
    /// </summary>
    [Fact]
    public async Task AnOversizedBodyIsRefusedWith413()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        // 16 * 1024 * 1024 is 16,777,216 characters of one byte each, and the JSON around them
        // takes the body a little above 16 MiB.
        var huge = new string('x', 16 * 1024 * 1024);
        // Apart from its size the commit is an ordinary write to the player's own document, so
        // nothing else should cause the refusal.
        var reply = await cloud.CommitAsync(player.IdToken, W.Set($"players/{player.Uid}", $$"""{"playerName":{{V.Str(huge)}} }"""));
        Assert.Equal((413, "PAYLOAD_TOO_LARGE"), (reply.Status, reply.Code));
        Assert.False((await cloud.GetAsync($"players/{player.Uid}", player.IdToken)).Exists);
    }

    /// <summary>
    /// A request that presents a bad header is not treated as an anonymous one, even for a document
    /// that needs no sign-in.
    /// </summary>
    [Fact]
    public async Task AMalformedAuthorizationHeaderIsRefusedEvenWherePublic()
    {
        await using var cloud = await TestCloud.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/documents/config/app_version");
        // Adds the header without the client checking its value, so the server receives exactly
        // this text, with a scheme other than Bearer.
        request.Headers.TryAddWithoutValidation("Authorization", "Basic abc");
        using var response = await cloud.Http.SendAsync(request);
        Assert.Equal(401, (int)response.StatusCode);
    }
}
