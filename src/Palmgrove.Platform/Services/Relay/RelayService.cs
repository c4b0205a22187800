using System.Text.Json;
using Palmgrove.Platform.Services.Games;

namespace Palmgrove.Platform.Services.Relay;

/// <summary>
/// The relay service: allocations, join codes and joins. Every call needs the game-services sign-in and fails
/// with a <see cref="RelayServiceException"/>. Talk through an allocation with <see cref="RelayConnection"/>.
/// </summary>
public sealed class RelayService
{
    readonly CloudHttp http;
    readonly GameAuthentication auth;

    internal RelayService(CloudHttp http, GameAuthentication auth)
    {
        this.http = http;
        this.auth = auth;
    }

    /// <summary>An allocation for <paramref name="maxConnections"/> clients (1 to 100); the region is the service's choice.</summary>
    public async Task<Allocation> CreateAllocationAsync(int maxConnections, string? region = null)
    {
        var e = await CallAsync("v1/relay/allocations", w =>
        {
            w.WriteNumber("maxConnections", maxConnections);
            if (region is not null)
            {
                w.WriteString("region", region);
            }
        });
        return Read(() => new Allocation(Guid.Parse(e.GetProperty("allocationId").GetString()!), Bytes(e, "allocationIdBytes"), Bytes(e, "key"), Bytes(e, "connectionData"), Server(e), e.GetProperty("region").GetString()!, e.GetProperty("maxConnections").GetInt32()));
    }

    /// <summary>The join code of the caller's own allocation; the same code on every call.</summary>
    public async Task<string> GetJoinCodeAsync(Guid allocationId)
    {
        var e = await CallAsync("v1/relay/joincode", w => w.WriteString("allocationId", allocationId.ToString("D")));
        return Read(() => e.GetProperty("joinCode").GetString()!);
    }

    /// <summary>
    /// A client allocation bound to the host of <paramref name="joinCode"/> (letter case does not matter). Fails
    /// at once with 15003 when that host has gone, 15004 when its allocation is full, 15002 for an unknown code.
    /// </summary>
    public async Task<JoinAllocation> JoinAllocationAsync(string joinCode)
    {
        var e = await CallAsync("v1/relay/join", w => w.WriteString("joinCode", joinCode));
        return Read(() => new JoinAllocation(Guid.Parse(e.GetProperty("allocationId").GetString()!), Bytes(e, "allocationIdBytes"), Bytes(e, "key"), Bytes(e, "connectionData"), Bytes(e, "hostConnectionData"), Server(e), e.GetProperty("region").GetString()!));
    }

    /// <summary>The number of characters in a join code.</summary>
    public const int JoinCodeLength = 6;

    /// <summary>
    /// True when <paramref name="text"/> (blanks around it aside) has the form of a join code: six letters and
    /// digits. Only the service knows whether the code belongs to an allocation.
    /// </summary>
    public static bool IsJoinCodeForm(string? text)
    {
        var code = text?.Trim() ?? string.Empty;
        return code.Length == JoinCodeLength && code.All(char.IsAsciiLetterOrDigit);
    }

    async Task<JsonElement> CallAsync(string path, Action<Utf8JsonWriter> fields)
    {
        try
        {
            var token = await auth.TokenForRequestAsync();
            return await http.SendAsync(HttpMethod.Post, path, w =>
            {
                w.WriteStartObject();
                fields(w);
                w.WriteEndObject();
            }, token);
        }
        catch (CloudException failure)
        {
            throw RelayServiceException.From(failure);
        }
    }

    static byte[] Bytes(JsonElement e, string name) => e.GetProperty(name).GetBytesFromBase64();

    static RelayServerEndpoint Server(JsonElement e) => new(e.GetProperty("relayHost").GetString()!, e.GetProperty("relayPort").GetInt32());

    static T Read<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or ArgumentNullException)
        {
            throw new RelayServiceException(RelayExceptionReason.UnknownError, 200, "The relay service answered in an unexpected form.", e);
        }
    }
}
