/*
 * Turns HTTP requests into calls on LobbyStore and its snapshots back into JSON. Every handler
 * starts with Admit, which yields the caller's id, then checks the route and body, calls the store
 * and writes the answer with status 200. Refusals are thrown as CloudException from whichever step
 * finds them, so nothing after that step runs. The static readers return null for a field that is
 * missing or null, and each handler decides whether that means required, default or unchanged. The
 * only state held here is the rate limiter; the lobbies live in the store.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Games;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Quotas;

namespace Palmgrove.Cloud.Lobbies;

/// <summary>
/// The lobby service over HTTP. Every request carries a game-services access token (401, reason 16401, without
/// one) and is counted against the caller's rate limit (429, reason 16429) before it is read.
/// </summary>
internal sealed class LobbyEndpoints(LobbyStore store, GameIdentity identity, CloudServerOptions options)
{
    public const int DefaultQueryCount = 10;
    public const int MaxQueryCount = 100;
    public const int MaxPlayersLimit = 100;
    private const int NameLength = 64;
    /// <summary>
    /// Bounds lobby ids and player ids from the route as well as data keys.
    /// </summary>
    private const int KeyLength = 64;
    private const int ValueLength = 2048;
    /// <summary>
    /// 65536 bytes. Twenty full values with full keys are 20 * (2048 + 64) = 42240 characters,
    /// which fit as plain ASCII; text at three bytes a character can reach this limit before the
    /// per-value one.
    /// </summary>
    private const int BodyBytes = 64 * 1024;
    /// <summary>
    /// Shared by all requests through this instance, and counted per caller and operation, so heavy
    /// querying does not use up the share for heartbeats.
    /// </summary>
    private readonly SlidingRateLimiter limiter = new(options.LobbyRateLimit);

    public async Task CreateAsync(HttpContext context)
    {
        var caller = Admit(context, "create");
        using var body = await ReadAsync(context).ConfigureAwait(false);
        var root = body.RootElement;
        Only(root, "name", "maxPlayers", "isPrivate", "data");
        var name = Text(root, "name", NameLength) ?? throw LobbyReason.Invalid("The field 'name' (1 to 64 characters) is required.");
        var maxPlayers = Integer(root, "maxPlayers", 1, MaxPlayersLimit) ?? throw LobbyReason.Invalid($"The field 'maxPlayers' (1 to {MaxPlayersLimit}) is required.");
        // A null value means "remove this key", which makes no sense for a lobby that does not
        // exist yet, so {"map": null} is refused here though an update accepts it. ToList runs the
        // check now, before the store is called and takes its lock.
        var data = Data(root).Select(d => d.Value is null ? throw LobbyReason.Invalid($"The data value of '{d.Key}' must be a string.") : KeyValuePair.Create(d.Key, d.Value)).ToList();
        var lobby = store.Create(caller, ClientAddress.Of(context), name, maxPlayers, Flag(root, "isPrivate") ?? false, data);
        await WriteLobbyAsync(context, lobby).ConfigureAwait(false);
    }

    public async Task QueryAsync(HttpContext context)
    {
        var caller = Admit(context, "query");
        int skip = 0;
        int count = DefaultQueryCount;
        // The body is optional, and without one the defaults stand. A chunked body declares no
        // length, so the transfer encoding is tested too.
        if (context.Request.ContentLength is > 0 || context.Request.Headers.TransferEncoding.Count > 0)
        {
            using var body = await ReadAsync(context).ConfigureAwait(false);
            Only(body.RootElement, "count", "skip");
            // Out-of-range numbers are refused, not clamped: a count of 0 or 101 answers 400,
            // while a missing or null count stays 10.
            count = Integer(body.RootElement, "count", 1, MaxQueryCount) ?? count;
            skip = Integer(body.RootElement, "skip", 0, int.MaxValue) ?? skip;
        }

        // The store returns finished copies made under its lock, so writing a slow response
        // neither holds up other callers nor shows a lobby changing halfway.
        var results = store.Query(caller, skip, count);
        await JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("results");
            foreach (var lobby in results)
            {
                WriteLobby(w, lobby);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    public Task GetAsync(HttpContext context)
    {
        var caller = Admit(context, "get");
        return WriteLobbyAsync(context, store.Get(caller, LobbyId(context)));
    }

    public async Task UpdateAsync(HttpContext context)
    {
        var caller = Admit(context, "update");
        var id = LobbyId(context);
        using var body = await ReadAsync(context).ConfigureAwait(false);
        var root = body.RootElement;
        Only(root, "name", "maxPlayers", "isPrivate", "data");
        // Null leaves a setting as it is: {"name": null, "maxPlayers": 8} changes only maxPlayers.
        // The store checks that the caller is the host, after the body has been read, so a
        // malformed update from a non-host answers 400 rather than 403.
        var change = new LobbyChange(Text(root, "name", NameLength), Integer(root, "maxPlayers", 1, MaxPlayersLimit), Flag(root, "isPrivate"), Data(root));
        await WriteLobbyAsync(context, store.Update(caller, id, change)).ConfigureAwait(false);
    }

    public Task HeartbeatAsync(HttpContext context)
    {
        var caller = Admit(context, "heartbeat");
        store.Heartbeat(caller, LobbyId(context));
        return Empty(context);
    }

    public Task JoinAsync(HttpContext context)
    {
        var caller = Admit(context, "join");
        return WriteLobbyAsync(context, store.Join(caller, LobbyId(context)));
    }

    public Task RemovePlayerAsync(HttpContext context)
    {
        var caller = Admit(context, "remove");
        // Only the form of the id is checked here; the store decides whether the caller may remove
        // this player.
        var player = context.Request.RouteValues["playerId"] as string;
        if (string.IsNullOrEmpty(player) || player.Length > KeyLength)
        {
            throw LobbyReason.Invalid("The address must name a player id of 1 to 64 characters.");
        }

        store.RemovePlayer(caller, LobbyId(context), player);
        return Empty(context);
    }

    public Task DeleteAsync(HttpContext context)
    {
        var caller = Admit(context, "delete");
        // Deleting the same lobby a second time answers 404, since the store no longer finds it.
        store.Delete(caller, LobbyId(context));
        return Empty(context);
    }

    /// <summary>
    /// Authentication must come first because the id it returns is the limiter's key. A request
    /// admitted here stays counted even if its body or the store's rules refuse it later.
    /// </summary>
    private string Admit(HttpContext context, string operation)
    {
        var caller = identity.Authenticate(context, LobbyReason.Unauthorized);
        limiter.Take(caller, operation, options.Clock.GetUtcNow());
        return caller;
    }

    private static string LobbyId(HttpContext context)
    {
        var id = context.Request.RouteValues["id"] as string;
        return !string.IsNullOrEmpty(id) && id.Length <= KeyLength ? id : throw LobbyReason.Invalid("The address must name a lobby id of 1 to 64 characters.");
    }

    private static async Task<JsonDocument> ReadAsync(HttpContext context)
    {
        try
        {
            return await JsonIo.ReadBodyAsync(context, BodyBytes).ConfigureAwait(false);
        }
        catch (CloudException refused) when (refused.Reason is null)
        {
            throw new CloudException(refused.Status, refused.Code, refused.Message) { Reason = LobbyReason.BadRequest };
        }
    }

    /// <summary>
    /// Unlike ReadAsync, this keeps only the message of a refusal and always answers 400 with
    /// reason 16000.
    /// </summary>
    private static void Only(JsonElement root, params string[] keys)
    {
        try
        {
            JsonIo.OnlyKeys(root, keys);
        }
        catch (CloudException refused)
        {
            throw LobbyReason.Invalid(refused.Message);
        }
    }

    private static string? Text(JsonElement root, string name, int maxLength)
    {
        // Missing and null read alike, but an empty string does not: it fails the length check
        // below, so an update cannot blank a name.
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw LobbyReason.Invalid($"The field '{name}' must be a string.");
        return text.Length is > 0 && text.Length <= maxLength && !text.Any(char.IsControl)
            ? text
            : throw LobbyReason.Invalid($"The field '{name}' must hold 1 to {maxLength} characters and no control characters.");
    }

    private static int? Integer(JsonElement root, string name, int min, int max)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 8.5 or 3000000000, so these get the same refusal as a number out of range.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= min && number <= max
            ? number
            : throw LobbyReason.Invalid($"The field '{name}' must be a whole number from {min} to {max.ToString(CultureInfo.InvariantCulture)}.");
    }

    private static bool? Flag(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // False is a real value, distinct from null: in an update it makes the lobby public, while
        // null leaves the setting alone. The string "true" and the number 1 are refused.
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw LobbyReason.Invalid($"The field '{name}' must be true or false.");
    }

    // "data": {"key": {"value": "text", "visibility": "public"|"member"|"private"}}; a null (or a null value)
    // stands for "remove this key".
    private static List<KeyValuePair<string, LobbyDataValue?>> Data(JsonElement root)
    {
        var result = new List<KeyValuePair<string, LobbyDataValue?>>();
        if (!root.TryGetProperty("data", out var data) || data.ValueKind == JsonValueKind.Null)
        {
            return result;
        }

        if (data.ValueKind != JsonValueKind.Object)
        {
            throw LobbyReason.Invalid("The field 'data' must be an object of keys to {\"value\",\"visibility\"}.");
        }

        foreach (var entry in data.EnumerateObject())
        {
            if (entry.Name.Length is 0 or > KeyLength || entry.Name.Any(char.IsControl))
            {
                throw LobbyReason.Invalid($"Data keys hold 1 to {KeyLength} characters and no control characters.");
            }

            // The parser hands over repeated names as separate entries. Without this check the
            // last would silently win, and the store's count of new keys in an update would count
            // one key twice.
            if (result.Any(r => r.Key == entry.Name))
            {
                throw LobbyReason.Invalid("A data key is given twice.");
            }

            result.Add(KeyValuePair.Create(entry.Name, DataValue(entry.Name, entry.Value)));
        }

        // Removals count towards this limit too. Creating relies on this check alone; for an
        // update the store also checks the outcome: 15 keys held, 10 new and 3 removed make 22,
        // which is refused.
        return result.Count <= LobbyStore.MaxDataKeys ? result : throw LobbyReason.Invalid($"A lobby holds at most {LobbyStore.MaxDataKeys} data keys.");
    }

    private static LobbyDataValue? DataValue(string key, JsonElement entry)
    {
        if (entry.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw LobbyReason.Invalid($"The data of '{key}' must be {{\"value\",\"visibility\"}} or null.");
        }

        Only(entry, "value", "visibility");
        // An object without a value is a removal too, even when it names a visibility.
        if (!entry.TryGetProperty("value", out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // Unlike names and keys, a value may be empty and may hold control characters such as line
        // breaks.
        if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length > ValueLength)
        {
            throw LobbyReason.Invalid($"The data value of '{key}' must be a string of at most {ValueLength} characters.");
        }

        // Matching is case-sensitive, so "Public" is refused; a visibility that is not a string
        // becomes null and falls into the same refusal. The store replaces an entry whole, so an
        // update that sends a private key's new value without its visibility makes it public.
        var visibility = entry.TryGetProperty("visibility", out var v) && v.ValueKind != JsonValueKind.Null
            ? (v.ValueKind == JsonValueKind.String ? v.GetString() : null) switch
            {
                "public" => LobbyVisibility.Public,
                "member" => LobbyVisibility.Member,
                "private" => LobbyVisibility.Private,
                _ => throw LobbyReason.Invalid($"The visibility of '{key}' must be \"public\", \"member\" or \"private\"."),
            }
            : LobbyVisibility.Public;
        return new LobbyDataValue(value.GetString()!, visibility);
    }

    private static Task WriteLobbyAsync(HttpContext context, LobbySnapshot lobby) =>
        JsonIo.WriteAsync(context, 200, w => WriteLobby(w, lobby));

    private static Task Empty(HttpContext context) =>
        JsonIo.WriteAsync(context, 200, w => { w.WriteStartObject(); w.WriteEndObject(); });

    /// <summary>
    /// Writes all the data it is given, because ViewFor has already left out what the caller may
    /// not read. Pass only a snapshot made for the caller being answered.
    /// </summary>
    private static void WriteLobby(Utf8JsonWriter w, LobbySnapshot lobby)
    {
        w.WriteStartObject();
        w.WriteString("id", lobby.Id);
        w.WriteString("name", lobby.Name);
        w.WriteString("hostId", lobby.HostId);
        w.WriteNumber("maxPlayers", lobby.MaxPlayers);
        w.WriteNumber("availableSlots", lobby.AvailableSlots);
        w.WriteBoolean("isPrivate", lobby.IsPrivate);
        w.WriteString("created", lobby.Created);
        w.WriteString("lastUpdated", lobby.LastUpdated);
        w.WriteStartArray("players");
        foreach (var player in lobby.Players)
        {
            w.WriteStartObject();
            w.WriteString("id", player.Id);
            w.WriteString("joined", player.Joined);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartObject("data");
        foreach (var (key, value) in lobby.Data)
        {
            w.WriteStartObject(key);
            w.WriteString("value", value.Value);
            // A new visibility needs its own arm here and in DataValue; without one here it would
            // be reported as public.
            w.WriteString("visibility", value.Visibility switch { LobbyVisibility.Member => "member", LobbyVisibility.Private => "private", _ => "public" });
            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }
}
