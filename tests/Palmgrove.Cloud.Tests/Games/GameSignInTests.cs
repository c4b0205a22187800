/*
 * Checks game sign-in, then tries every listed kind of bad access token against every listed lobby
 * and relay route. The refusal test sets up a victim with a lobby, a relay allocation and a join
 * code, so each route has a real target and can fail only because of the token. Time is moved
 * through cloud.Clock, never by waiting. Labels tie the test data to the switches that build the
 * token and the request.
 */
using System.Text;
using Palmgrove.Cloud.Lobbies;
using Palmgrove.Cloud.Relay;

namespace Palmgrove.Cloud.Tests.Games;

public sealed class GameSignInTests
{
    [Fact]
    public async Task AnonymousSignInGivesNewPlayersAndASessionTokenGivesTheSameOneBack()
    {
        await using var cloud = await TestCloud.StartAsync();
        var first = await cloud.SignInGameAsync();
        var second = await cloud.SignInGameAsync();
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal(28, first.Id.Length);

        // Two hours is past the life of an access token, which is already refused after one hour
        // in the expired case, so this shows the session token outliving it. Creating a lobby then
        // proves that the renewed access token works.
        cloud.Clock.Advance(TimeSpan.FromHours(2));
        var again = await cloud.SignInGameAsync(first.SessionToken);
        Assert.Equal(first.Id, again.Id);
        Assert.Equal(200, (await cloud.CreateLobbyAsync(again)).Status);

        // An access token is genuine but of the wrong kind, and must not pass as a session token.
        var forgedSession = await cloud.PostAsync("/v1/games/signIn", $$"""{"sessionToken":"{{first.AccessToken}}"}""");
        Assert.Equal(401, forgedSession.Status);
    }

    /// <summary>
    /// Crosses 8 kinds of token with 10 routes, giving 80 cases. A new label needs its own arm in
    /// the test's switches: an unknown token label would send the host's valid token, and an
    /// unknown route would call relay join.
    /// </summary>
    public static TheoryData<string, string> Refusals
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var token in new[] { "none", "not a token", "changed subject", "changed signature", "other server's key", "session token", "accounts id token", "expired" })
            {
                foreach (var route in new[] { "create lobby", "query lobbies", "get lobby", "update lobby", "heartbeat", "delete lobby", "remove player", "allocate", "join code", "join relay" })
                {
                    data.Add(token, route);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task LobbyAndRelayRefuseCallersWithoutAValidAccessToken(string token, string route)
    {
        await using var cloud = await TestCloud.StartAsync();
        await using var other = await TestCloud.StartAsync();
        var host = await cloud.SignInGameAsync();
        var victim = await cloud.SignInGameAsync();
        var lobby = await cloud.NewLobbyAsync(victim, data: """{"hasStarted":{"value":"false"}}""");
        var allocation = (await cloud.AllocateAsync(victim, 4)).Body.GetProperty("allocationId").GetString()!;
        var code = (await cloud.JoinCodeAsync(victim, allocation)).Body.GetProperty("joinCode").GetString()!;

        var parts = host.AccessToken.Split('.');
        string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // Turns the payload from base64url back into JSON. The padding rounds the length up to a
        // multiple of 4: 86 characters become (86 + 3) / 4 * 4 = 88, so two '=' are added.
        string payload = Encoding.UTF8.GetString(Convert.FromBase64String(parts[1].Replace('-', '+').Replace('_', '/').PadRight((parts[1].Length + 3) / 4 * 4, '=')));
        // The changed subject names the victim, who owns the lobby, but keeps the old signature.
        // The changed signature alters its first character, because the last one may carry unused
        // bits and could decode to the same bytes.
        string? bearer = token switch
        {
            "none" => null,
            "not a token" => "hello",
            "changed subject" => parts[0] + "." + Encode(payload.Replace(host.Id, victim.Id, StringComparison.Ordinal)) + "." + parts[2],
            "changed signature" => parts[0] + "." + parts[1] + "." + (parts[2][0] == 'A' ? "B" : "A") + parts[2][1..],
            "other server's key" => (await other.SignInGameAsync()).AccessToken,
            "session token" => host.SessionToken,
            "accounts id token" => (await cloud.SignUpAsync()).IdToken,
            _ => host.AccessToken,
        };
        // The clock moves only after the setup calls, which need tokens that are still valid.
        if (token == "expired")
        {
            cloud.Clock.Advance(TimeSpan.FromHours(1));
        }

        var reply = route switch
        {
            "create lobby" => await cloud.SendAsync(HttpMethod.Post, "/v1/lobbies", bearer, """{"name":"x","maxPlayers":2}"""),
            "query lobbies" => await cloud.SendAsync(HttpMethod.Post, "/v1/lobbies/query", bearer),
            "get lobby" => await cloud.SendAsync(HttpMethod.Get, "/v1/lobbies/" + lobby, bearer),
            "update lobby" => await cloud.SendAsync(HttpMethod.Patch, "/v1/lobbies/" + lobby, bearer, """{"data":{"hasStarted":{"value":"true"}}}"""),
            "heartbeat" => await cloud.SendAsync(HttpMethod.Post, $"/v1/lobbies/{lobby}/heartbeat", bearer),
            "delete lobby" => await cloud.SendAsync(HttpMethod.Delete, "/v1/lobbies/" + lobby, bearer),
            "remove player" => await cloud.SendAsync(HttpMethod.Delete, $"/v1/lobbies/{lobby}/players/{victim.Id}", bearer),
            "allocate" => await cloud.SendAsync(HttpMethod.Post, "/v1/relay/allocations", bearer, """{"maxConnections":2}"""),
            "join code" => await cloud.SendAsync(HttpMethod.Post, "/v1/relay/joincode", bearer, $$"""{"allocationId":"{{allocation}}"}"""),
            _ => await cloud.SendAsync(HttpMethod.Post, "/v1/relay/join", bearer, $$"""{"joinCode":"{{code}}"}"""),
        };

        // The fragment "lobb" matches both "lobby" and "lobbies"; heartbeat and remove player are
        // lobby routes without it in their label. What remains (allocate, join code, join relay)
        // answers with the relay's own reason.
        int expected = route.Contains("lobb", StringComparison.Ordinal) || route is "heartbeat" or "remove player" ? LobbyReason.Unauthorized : RelayReason.Unauthorized;
        Assert.True((reply.Status, reply.Reason()) == (401, expected), $"{token} on {route}: {reply}");
        // The victim's token has aged by the same hour, so it could not read the lobby back.
        if (token == "expired")
        {
            return;
        }

        // The victim's lobby is as it was.
        var after = await cloud.GetLobbyAsync(victim, lobby);
        Assert.Equal("false", after.DataOf()["hasStarted"]);
        Assert.Equal([victim.Id], after.PlayersOf());
    }
}
