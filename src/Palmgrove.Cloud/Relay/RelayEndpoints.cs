/*
 * Turns HTTP requests into calls on the relay hub: a host makes an allocation and asks for its
 * join code, and another player joins with that code. Each handler authenticates the caller, reads
 * and checks the JSON body, calls the hub and writes the answer. Allocating and joining also pass
 * a quota gate before the body is read. The id and key answered here are what the player then
 * presents to the UDP relay.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Games;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Quotas;

namespace Palmgrove.Cloud.Relay;

/// <summary>
/// The relay service over HTTP: allocations, join codes and joins. Every request needs a game-services access token;
/// allocations and join attempts are counted against their quotas per address and per player.
/// </summary>
internal sealed class RelayEndpoints(RelayHub hub, GameIdentity identity, CloudServerOptions options)
{
    private const int BodyBytes = 16 * 1024;
    /// <summary>
    /// Each gate keeps its own counts, so join attempts do not use up a player's allocations.
    /// </summary>
    private readonly QuotaGate allocations = new("relay allocations", options.RelayAllocationQuota, options.Clock, RelayReason.Limited);
    private readonly QuotaGate joins = new("relay join attempts", options.RelayJoinQuota, options.Clock, RelayReason.Limited);

    public async Task CreateAllocationAsync(HttpContext context)
    {
        var caller = identity.Authenticate(context, RelayReason.Unauthorized);
        // Counted before the body is read, so a request with a malformed body uses up quota too.
        allocations.Take(context, caller);
        using var body = await ReadAsync(context).ConfigureAwait(false);
        var root = body.RootElement;
        Only(root, "maxConnections", "region");
        // TryGetInt32 fails on fractions and on numbers beyond 32 bits, so 2.5, 0 and 101 are all
        // refused, while 1 and 100 pass.
        if (!root.TryGetProperty("maxConnections", out var max) || max.ValueKind != JsonValueKind.Number || !max.TryGetInt32(out var connections) || connections is < 1 or > RelayHub.MaxConnectionsLimit)
        {
            throw RelayReason.Invalid($"The field 'maxConnections' (1 to {RelayHub.MaxConnectionsLimit}) is required.");
        }

        // A missing, null or text region passes. The value goes no further: WriteAllocation names
        // "local" whatever was asked.
        if (root.TryGetProperty("region", out var region) && region.ValueKind is not (JsonValueKind.Null or JsonValueKind.String))
        {
            throw RelayReason.Invalid("The field 'region' must be a string when given.");
        }

        var allocation = hub.CreateAllocation(caller, connections);
        await JsonIo.WriteAsync(context, 200, w => WriteAllocation(w, allocation, null)).ConfigureAwait(false);
    }

    public async Task GetJoinCodeAsync(HttpContext context)
    {
        var caller = identity.Authenticate(context, RelayReason.Unauthorized);
        using var body = await ReadAsync(context).ConfigureAwait(false);
        Only(body.RootElement, "allocationId");
        // Takes only the hyphenated form that WriteAllocation writes; the same id in braces or
        // without hyphens is refused.
        if (!body.RootElement.TryGetProperty("allocationId", out var text) || text.ValueKind != JsonValueKind.String || !Guid.TryParseExact(text.GetString(), "D", out var id))
        {
            throw RelayReason.Invalid("The field 'allocationId' (an allocation id as answered by the allocation) is required.");
        }

        var code = hub.GetJoinCode(caller, id);
        await JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("joinCode", code);
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    public async Task JoinAsync(HttpContext context)
    {
        var caller = identity.Authenticate(context, RelayReason.Unauthorized);
        joins.Take(context, caller);
        using var body = await ReadAsync(context).ConfigureAwait(false);
        Only(body.RootElement, "joinCode");
        if (!body.RootElement.TryGetProperty("joinCode", out var text) || text.ValueKind != JsonValueKind.String)
        {
            throw RelayReason.Invalid("The field 'joinCode' is required.");
        }

        // " abc234 " becomes "ABC234" and goes on to the hub. A text that can't be a code gets the
        // same 404 as an unknown one, and the attempt has already been counted.
        var code = JoinCode.Normalize(text.GetString()!) ?? throw RelayReason.NoJoinCode();
        var allocation = hub.Join(caller, code);
        // Host is set here because the hub's Join binds every allocation it returns to a host.
        await JsonIo.WriteAsync(context, 200, w => WriteAllocation(w, allocation, allocation.Host!.ConnectionData)).ConfigureAwait(false);
    }

    private void WriteAllocation(Utf8JsonWriter w, RelayAllocation allocation, byte[]? hostConnectionData)
    {
        var (host, port) = hub.Endpoint;
        w.WriteStartObject();
        w.WriteString("allocationId", allocation.Id.ToString("D"));
        // The same id as raw bytes, in the layout from which RelayServer.Admit rebuilds the Guid.
        w.WriteBase64String("allocationIdBytes", allocation.Id.ToByteArray());
        w.WriteBase64String("key", allocation.Key);
        w.WriteBase64String("connectionData", allocation.ConnectionData);
        if (hostConnectionData is not null)
        {
            w.WriteBase64String("hostConnectionData", hostConnectionData);
        }

        w.WriteString("relayHost", host);
        w.WriteNumber("relayPort", port);
        w.WriteString("region", "local");
        w.WriteNumber("maxConnections", allocation.MaxConnections);
        w.WriteEndObject();
    }

    private static async Task<JsonDocument> ReadAsync(HttpContext context)
    {
        try
        {
            return await JsonIo.ReadBodyAsync(context, BodyBytes).ConfigureAwait(false);
        }
        catch (CloudException refused) when (refused.Reason is null)
        {
            // Status, code and message stay as they were; only the missing reason number is added.
            // A refusal that already has a reason passes through untouched.
            throw new CloudException(refused.Status, refused.Code, refused.Message) { Reason = RelayReason.BadRequest };
        }
    }

    private static void Only(JsonElement root, params string[] keys)
    {
        try
        {
            JsonIo.OnlyKeys(root, keys);
        }
        catch (CloudException refused)
        {
            // Keeps only the message: the status becomes 400 and the reason 15000.
            throw RelayReason.Invalid(refused.Message);
        }
    }
}
