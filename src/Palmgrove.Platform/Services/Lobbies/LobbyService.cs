using System.Globalization;
using System.Text.Json;
using Palmgrove.Platform.Services.Games;

namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>
/// The lobby service: every call needs the game-services sign-in and fails with a
/// <see cref="LobbyServiceException"/>. Only a lobby's host may update it, send its heartbeats or delete it; a
/// lobby without a heartbeat or host update for 30 s (the service's setting) is gone (16001).
/// </summary>
public sealed class LobbyService
{
    readonly CloudHttp http;
    readonly GameAuthentication auth;

    internal LobbyService(CloudHttp http, GameAuthentication auth)
    {
        this.http = http;
        this.auth = auth;
    }

    /// <summary>Makes a lobby with the caller as host and only member.</summary>
    public async Task<Lobby> CreateLobbyAsync(string lobbyName, int maxPlayers, CreateLobbyOptions? options = null)
    {
        var answer = await CallAsync(HttpMethod.Post, "v1/lobbies", w =>
        {
            w.WriteStartObject();
            w.WriteString("name", lobbyName);
            w.WriteNumber("maxPlayers", maxPlayers);
            w.WriteBoolean("isPrivate", options?.IsPrivate ?? false);
            if (options?.Data is { } data)
            {
                WriteData(w, data.Select(d => KeyValuePair.Create(d.Key, (DataObject?)d.Value)));
            }

            w.WriteEndObject();
        });
        return ReadLobby(answer);
    }

    /// <summary>The public lobbies, oldest first (10 unless <paramref name="options"/> ask for another count).</summary>
    public async Task<QueryResponse> QueryLobbiesAsync(QueryLobbiesOptions? options = null)
    {
        var answer = await CallAsync(HttpMethod.Post, "v1/lobbies/query", w =>
        {
            w.WriteStartObject();
            if (options?.Count is int count)
            {
                w.WriteNumber("count", count);
            }

            if (options?.Skip is int skip)
            {
                w.WriteNumber("skip", skip);
            }

            w.WriteEndObject();
        });
        return new QueryResponse(Read(() => answer.GetProperty("results").EnumerateArray().Select(ReadLobby).ToList()));
    }

    public async Task<Lobby> GetLobbyAsync(string lobbyId) =>
        ReadLobby(await CallAsync(HttpMethod.Get, "v1/lobbies/" + Uri.EscapeDataString(lobbyId), null));

    /// <summary>Host only. Merges <paramref name="options"/> into the lobby and returns it as it now is.</summary>
    public async Task<Lobby> UpdateLobbyAsync(string lobbyId, UpdateLobbyOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var answer = await CallAsync(HttpMethod.Patch, "v1/lobbies/" + Uri.EscapeDataString(lobbyId), w =>
        {
            w.WriteStartObject();
            if (options.Name is not null)
            {
                w.WriteString("name", options.Name);
            }

            if (options.MaxPlayers is int max)
            {
                w.WriteNumber("maxPlayers", max);
            }

            if (options.IsPrivate is bool isPrivate)
            {
                w.WriteBoolean("isPrivate", isPrivate);
            }

            if (options.Data is { } data)
            {
                WriteData(w, data);
            }

            w.WriteEndObject();
        });
        return ReadLobby(answer);
    }

    /// <summary>Host only: keeps the lobby listed. Send one well within the service's 30 s timeout.</summary>
    public Task SendHeartbeatPingAsync(string lobbyId) =>
        CallAsync(HttpMethod.Post, $"v1/lobbies/{Uri.EscapeDataString(lobbyId)}/heartbeat", w => { w.WriteStartObject(); w.WriteEndObject(); });

    /// <summary>Makes the caller a member (16002 when the lobby is full); joining again changes nothing.</summary>
    public async Task<Lobby> JoinLobbyByIdAsync(string lobbyId) =>
        ReadLobby(await CallAsync(HttpMethod.Post, $"v1/lobbies/{Uri.EscapeDataString(lobbyId)}/join", w => { w.WriteStartObject(); w.WriteEndObject(); }));

    /// <summary>A member removes itself, or the host removes anyone (16403 otherwise, 16003 for a non-member).</summary>
    public Task RemovePlayerAsync(string lobbyId, string playerId) =>
        CallAsync(HttpMethod.Delete, $"v1/lobbies/{Uri.EscapeDataString(lobbyId)}/players/{Uri.EscapeDataString(playerId)}", null);

    /// <summary>Host only.</summary>
    public Task DeleteLobbyAsync(string lobbyId) =>
        CallAsync(HttpMethod.Delete, "v1/lobbies/" + Uri.EscapeDataString(lobbyId), null);

    async Task<JsonElement> CallAsync(HttpMethod method, string path, Action<Utf8JsonWriter>? body)
    {
        try
        {
            var token = await auth.TokenForRequestAsync();
            return await http.SendAsync(method, path, body, token);
        }
        catch (CloudException failure)
        {
            throw LobbyServiceException.From(failure);
        }
    }

    static void WriteData(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, DataObject?>> data)
    {
        w.WriteStartObject("data");
        foreach (var (key, value) in data)
        {
            if (value?.Value is null)
            {
                w.WriteNull(key);
                continue;
            }

            w.WriteStartObject(key);
            w.WriteString("value", value.Value);
            w.WriteString("visibility", value.Visibility switch { LobbyDataVisibility.Member => "member", LobbyDataVisibility.Private => "private", _ => "public" });
            w.WriteEndObject();
        }

        w.WriteEndObject();
    }

    static Lobby ReadLobby(JsonElement e) => Read(() =>
    {
        var data = new Dictionary<string, DataObject>(StringComparer.Ordinal);
        foreach (var entry in e.GetProperty("data").EnumerateObject())
        {
            var visibility = entry.Value.GetProperty("visibility").GetString() switch
            {
                "member" => LobbyDataVisibility.Member,
                "private" => LobbyDataVisibility.Private,
                _ => LobbyDataVisibility.Public,
            };
            data[entry.Name] = new DataObject(visibility, entry.Value.GetProperty("value").GetString());
        }

        return new Lobby(
            e.GetProperty("id").GetString()!,
            e.GetProperty("name").GetString()!,
            e.GetProperty("hostId").GetString()!,
            e.GetProperty("maxPlayers").GetInt32(),
            e.GetProperty("availableSlots").GetInt32(),
            e.GetProperty("isPrivate").GetBoolean(),
            Time(e, "created"),
            Time(e, "lastUpdated"),
            e.GetProperty("players").EnumerateArray().Select(p => new LobbyPlayer(p.GetProperty("id").GetString()!, Time(p, "joined"))).ToList(),
            data);
    });

    static DateTimeOffset Time(JsonElement e, string name) =>
        DateTimeOffset.Parse(e.GetProperty(name).GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    // An answer that doesn't have the documented shape is the service's fault, reported like any other failure.
    static T Read<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or ArgumentNullException)
        {
            throw new LobbyServiceException(LobbyExceptionReason.UnknownError, 200, "The lobby service answered in an unexpected form.", e);
        }
    }
}
