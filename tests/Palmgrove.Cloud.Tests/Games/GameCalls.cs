/*
 * Wraps the game services' HTTP routes as extension methods on TestCloud, so that tests read as a
 * device's actions. A test signs in first, then passes the GamePlayer to the other calls, which
 * send its access token as bearer. Most methods hand back the raw Reply so that refusals can be
 * asserted, while SignInGameAsync and NewLobbyAsync assert a 200 and return the parsed result for
 * use as setup. Reason, DataOf and PlayersOf read values out of a reply.
 */
using System.Text.Json;

namespace Palmgrove.Cloud.Tests.Games;

/// <summary>A device signed in to the game services.</summary>
internal sealed record GamePlayer(string Id, string AccessToken, string SessionToken);

/// <summary>Calls of the game services (sign-in, lobby, relay) made the way a device makes them.</summary>
internal static class GameCalls
{
    /// <summary>
    /// Without a session token the body is an empty object, which signs in a new player; with one,
    /// the same player comes back. A refused sign-in fails the assertion here, so a test that
    /// expects a refusal must post to the route itself.
    /// </summary>
    public static async Task<GamePlayer> SignInGameAsync(this TestCloud cloud, string? sessionToken = null)
    {
        var reply = await cloud.PostAsync("/v1/games/signIn", sessionToken is null ? "{}" : JsonSerializer.Serialize(new { sessionToken }));
        Assert.True(reply.Status == 200, $"game sign-in failed: {reply}");
        return new GamePlayer(reply.Body.GetProperty("playerId").GetString()!, reply.Body.GetProperty("accessToken").GetString()!, reply.Body.GetProperty("sessionToken").GetString()!);
    }

    /// <summary>
    /// Gives null when the body is not an object or has no error reason, so a test can compare it
    /// on any such reply. The ValueKind check comes first because TryGetProperty throws on anything
    /// but an object.
    /// </summary>
    public static int? Reason(this Reply reply) =>
        reply.Body.ValueKind == JsonValueKind.Object && reply.Body.TryGetProperty("error", out var e) && e.TryGetProperty("reason", out var r) ? r.GetInt32() : null;

    /// <summary>
    /// The name is serialized, so quotes in it are escaped, but data is pasted in as it stands and
    /// must be valid JSON, such as {"hasStarted":{"value":"false"}}. The flag is spelled out
    /// because C# would format it as True or False, which JSON does not accept.
    /// </summary>
    public static Task<Reply> CreateLobbyAsync(this TestCloud cloud, GamePlayer host, string name = "My Lobby", int maxPlayers = 10, bool isPrivate = false, string data = "{}") =>
        cloud.PostAsync("/v1/lobbies", $$"""{"name":{{JsonSerializer.Serialize(name)}},"maxPlayers":{{maxPlayers}},"isPrivate":{{(isPrivate ? "true" : "false")}},"data":{{data}}}""", host.AccessToken);

    public static async Task<string> NewLobbyAsync(this TestCloud cloud, GamePlayer host, string name = "My Lobby", int maxPlayers = 10, bool isPrivate = false, string data = "{}")
    {
        var reply = await cloud.CreateLobbyAsync(host, name, maxPlayers, isPrivate, data);
        Assert.True(reply.Status == 200, $"lobby creation failed: {reply}");
        return reply.Body.GetProperty("id").GetString()!;
    }

    public static Task<Reply> GetLobbyAsync(this TestCloud cloud, GamePlayer caller, string id) =>
        cloud.SendAsync(HttpMethod.Get, "/v1/lobbies/" + id, caller.AccessToken);

    public static Task<Reply> UpdateLobbyAsync(this TestCloud cloud, GamePlayer caller, string id, string json) =>
        cloud.SendAsync(HttpMethod.Patch, "/v1/lobbies/" + id, caller.AccessToken, json);

    public static Task<Reply> HeartbeatAsync(this TestCloud cloud, GamePlayer caller, string id) =>
        cloud.SendAsync(HttpMethod.Post, $"/v1/lobbies/{id}/heartbeat", caller.AccessToken);

    public static Task<Reply> JoinLobbyAsync(this TestCloud cloud, GamePlayer caller, string id) =>
        cloud.SendAsync(HttpMethod.Post, $"/v1/lobbies/{id}/join", caller.AccessToken);

    /// <summary>
    /// Caller and removed player are separate arguments, so a test can let one player try to remove
    /// another.
    /// </summary>
    public static Task<Reply> RemovePlayerAsync(this TestCloud cloud, GamePlayer caller, string id, string playerId) =>
        cloud.SendAsync(HttpMethod.Delete, $"/v1/lobbies/{id}/players/{playerId}", caller.AccessToken);

    public static Task<Reply> DeleteLobbyAsync(this TestCloud cloud, GamePlayer caller, string id) =>
        cloud.SendAsync(HttpMethod.Delete, "/v1/lobbies/" + id, caller.AccessToken);

    public static Task<Reply> QueryLobbiesAsync(this TestCloud cloud, GamePlayer caller, string? json = null) =>
        cloud.SendAsync(HttpMethod.Post, "/v1/lobbies/query", caller.AccessToken, json);

    /// <summary>The keys of a lobby's data, in the order the service lists them.</summary>
    public static Dictionary<string, string> DataOf(this Reply lobby) =>
        lobby.Body.GetProperty("data").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetProperty("value").GetString()!);

    public static IReadOnlyList<string> PlayersOf(this Reply lobby) =>
        lobby.Body.GetProperty("players").EnumerateArray().Select(p => p.GetProperty("id").GetString()!).ToList();

    public static Task<Reply> AllocateAsync(this TestCloud cloud, GamePlayer caller, int maxConnections) =>
        cloud.PostAsync("/v1/relay/allocations", $$"""{"maxConnections":{{maxConnections}}}""", caller.AccessToken);

    /// <summary>
    /// The allocation id goes in unescaped, so it must hold no characters that JSON would need
    /// escaped; the join code below is serialized instead.
    /// </summary>
    public static Task<Reply> JoinCodeAsync(this TestCloud cloud, GamePlayer caller, string allocationId) =>
        cloud.PostAsync("/v1/relay/joincode", $$"""{"allocationId":"{{allocationId}}"}""", caller.AccessToken);

    public static Task<Reply> JoinRelayAsync(this TestCloud cloud, GamePlayer caller, string joinCode) =>
        cloud.PostAsync("/v1/relay/join", $$"""{"joinCode":{{JsonSerializer.Serialize(joinCode)}}}""", caller.AccessToken);
}
