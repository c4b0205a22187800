/*
 * Sends request bodies that are broken below the level of JSON structure, or that hold text or a
 * container where a number belongs, and expects 400 with one of two error codes. Two data sets
 * feed two theories: one signs a player up and uses the document and account routes, the other
 * signs a device in and uses the lobby, game and relay routes. Both go through SendRawAsync, which
 * builds the body byte by byte because an ordinary string body could not carry invalid UTF-8.
 * Afterwards each theory looks for traces of the refused request: the player's document or a
 * listed lobby.
 */
using System.Net.Http.Headers;
using System.Text;
using Palmgrove.Cloud.Tests.Games;

namespace Palmgrove.Cloud.Tests.Http;

/// <summary>
/// Bodies whose strings are not text (invalid UTF-8, an escaped lone surrogate) or whose numbers are not numbers
/// are refused with 400 and the error form, wherever they land, and nothing is stored.
/// </summary>
public sealed class MalformedTextTests
{
    // "\xFF" stands for one raw byte that is never valid UTF-8; "\ud800" is sent as the JSON escape, a lone surrogate.
    public static TheoryData<string, string, string> Bodies => new()
    {
        { "a commit value", "/v1/commit", """{"writes":[{"op":"set","path":"{P}","fields":{"playerName":{"string":"a\xFFb"}}}]}""" },
        { "a commit value (surrogate)", "/v1/commit", """{"writes":[{"op":"set","path":"{P}","fields":{"playerName":{"string":"a\ud800b"}}}]}""" },
        { "a commit field name", "/v1/commit", """{"writes":[{"op":"set","path":"{P}","fields":{"pl\xFFayer":{"string":"a"}}}]}""" },
        { "a commit field name (surrogate)", "/v1/commit", """{"writes":[{"op":"set","path":"{P}","fields":{"pl\udc00ayer":{"string":"a"}}}]}""" },
        { "an update field path", "/v1/commit", """{"writes":[{"op":"update","path":"{P}","fields":{"a.\ud800":{"integer":1}}}]}""" },
        { "a commit path", "/v1/commit", """{"writes":[{"op":"set","path":"players/\ud800","fields":{}}]}""" },
        { "a read version as text", "/v1/commit", """{"writes":[{"op":"set","path":"{P}","fields":{}}],"reads":[{"path":"{P}","version":"7"}]}""" },
        { "a read version as an object", "/v1/commit", """{"writes":[{"op":"set","path":"{P}","fields":{}}],"reads":[{"path":"{P}","version":{}}]}""" },
        { "a query value", "/v1/query", """{"collection":"players","where":[{"field":"playerName","op":"==","value":{"string":"\xFF"}}]}""" },
        { "a query value (surrogate)", "/v1/query", """{"collection":"players","where":[{"field":"playerName","op":"==","value":{"string":"\ud800"}}]}""" },
        { "a query collection", "/v1/query", """{"collection":"pla\xFFyers"}""" },
        { "a query collection (surrogate)", "/v1/query", """{"collection":"\udfffplayers"}""" },
        { "a query limit as text", "/v1/query", """{"collection":"players","limit":"10"}""" },
        { "a query limit as a list", "/v1/query", """{"collection":"players","limit":[10]}""" },
        { "a refresh token", "/v1/accounts/token", """{"refreshToken":"\ud800"}""" },
        { "a sign-out token", "/v1/accounts/signOut", """{"refreshToken":"\xFF"}""" },
        { "a credential", "/v1/accounts/signInWithCredential", """{"providerId":"google.com","idToken":"\ud800"}""" },
        { "an identity account", "/v1/identity/token", """{"account":"ana\ud800"}""" },
        { "an identity account (bytes)", "/v1/identity/token", """{"account":"ana\xFF"}""" },
        { "a key of the body", "/v1/identity/token", """{"acc\ud800ount":"ana"}""" },
    };

    /// <summary>
    /// Adding a row to Bodies is enough to cover another place where text enters. A row may use {P}
    /// for the player's own document path and \xFF for the bad byte.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task ACloudBodyThatIsNotTextIsRefusedWith400(string behaviour, string route, string body)
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        // {P} is filled in here and the \xFF marker later, in SendRawAsync, so both may stand in
        // the same body.
        var reply = await SendRawAsync(cloud, HttpMethod.Post, route, body.Replace("{P}", $"players/{player.Uid}", StringComparison.Ordinal), player.IdToken);
        // The "or" joins the two code patterns, so the status must be 400 in both cases. Either
        // code is accepted because the fault may be noticed while the JSON is parsed or later,
        // when a value is checked.
        Assert.True(reply.Status == 400 && reply.Code is "MALFORMED_JSON" or "INVALID_ARGUMENT", $"{behaviour}: {reply}");
        // Guards against a body that is refused only after part of it was written.
        Assert.False((await cloud.GetAsync($"players/{player.Uid}", player.IdToken)).Exists);
        // The same player then commits well-formed text to the same path and must get 200, which
        // shows that the refusal left neither the path nor the account unusable.
        Assert.Equal(200, (await cloud.CommitAsync(player.IdToken, W.Create($"players/{player.Uid}", $$"""{"playerName":{{V.Str("Ana")}} }"""))).Status);
    }

    /// <summary>
    /// The same kinds of damage for the game routes. No row uses {P}, since these bodies name no
    /// player document.
    /// </summary>
    public static TheoryData<string, string, string> GameBodies => new()
    {
        { "a lobby name", "/v1/lobbies", """{"name":"My\ud800Lobby","maxPlayers":4}""" },
        { "a lobby name (bytes)", "/v1/lobbies", """{"name":"My\xFFLobby","maxPlayers":4}""" },
        { "a lobby data key", "/v1/lobbies", """{"name":"L","maxPlayers":4,"data":{"mo\udc00de":{"value":"x"}}}""" },
        { "a lobby data value", "/v1/lobbies", """{"name":"L","maxPlayers":4,"data":{"mode":{"value":"\xFF"}}}""" },
        { "a lobby query count as text", "/v1/lobbies/query", """{"count":"5"}""" },
        { "a game session token", "/v1/games/signIn", """{"sessionToken":"\ud800"}""" },
        { "a relay join code", "/v1/relay/join", """{"joinCode":"AB\ud800CD"}""" },
        { "a relay allocation id", "/v1/relay/joincode", """{"allocationId":"\xFF"}""" },
    };

    /// <summary>
    /// Kept apart from the theory above because these routes take the access token of a signed-in
    /// device and their leftovers would be lobbies, not documents.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameBodies))]
    public async Task AGameServicesBodyThatIsNotTextIsRefusedWith400(string behaviour, string route, string body)
    {
        await using var cloud = await TestCloud.StartAsync();
        var device = await cloud.SignInGameAsync();
        // The bodies are passed on as they stand; only the \xFF marker is still replaced on the
        // way out.
        var reply = await SendRawAsync(cloud, HttpMethod.Post, route, body, device.AccessToken);
        Assert.True(reply.Status == 400 && reply.Code is "MALFORMED_JSON" or "INVALID_ARGUMENT", $"{behaviour}: {reply}");
        // The cloud is new, so a single listed lobby could only come from the refused body. For
        // the session and relay rows this is merely a check that nothing unexpected appeared.
        Assert.Empty((await cloud.QueryLobbiesAsync(device)).Body.GetProperty("results").EnumerateArray());
    }

    // The body as written, except that each "\xFF" becomes the single raw byte 0xFF.
    private static async Task<Reply> SendRawAsync(TestCloud cloud, HttpMethod method, string route, string body, string token)
    {
        // The marker is four plain characters in the raw literals. It first becomes U+0001, which
        // UTF-8 encodes as the single byte 1, and then that byte becomes 0xFF: a\xFFb ends as 61
        // FF 62. Replacing it directly by the character U+00FF would give the valid pair C3 BF. A
        // body must therefore not contain U+0001 for any other purpose.
        var bytes = Encoding.UTF8.GetBytes(body.Replace("\\xFF", "\u0001", StringComparison.Ordinal)).Select(b => b == 1 ? (byte)0xFF : b).ToArray();
        using var request = new HttpRequestMessage(method, route) { Content = new ByteArrayContent(bytes) };
        // ByteArrayContent sets no content type by itself, so the body has to be declared as JSON
        // here.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await cloud.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty answer is read as {} so that a reply without a body still yields a Reply whose
        // status can be asserted. Clone gives an element that does not depend on the lifetime of
        // its JsonDocument.
        var json = System.Text.Json.JsonDocument.Parse(text.Length > 0 ? text : "{}").RootElement.Clone();
        return new Reply((int)response.StatusCode, json);
    }
}
