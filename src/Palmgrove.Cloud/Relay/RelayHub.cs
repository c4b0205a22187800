using System.Security.Cryptography;

namespace Palmgrove.Cloud.Relay;

/// <summary>
/// The relay's allocations and join codes, shared by its HTTP endpoints and its UDP server. In memory: an
/// allocation lives only as long as its relay connection. One lock (<see cref="Gate"/>) guards all of it.
/// </summary>
internal sealed class RelayHub(CloudServerOptions options)
{
    public const int MaxConnectionsLimit = 100;
    private readonly Dictionary<Guid, RelayAllocation> allocations = [];
    private static readonly TimeSpan GoneCodeMemory = TimeSpan.FromHours(1);
    private readonly Dictionary<string, RelayAllocation> joinCodes = new(StringComparer.Ordinal);

    // Codes of hosts that left, remembered for a while so a late joiner hears "host gone", not "no such code".
    private readonly Dictionary<string, DateTimeOffset> goneCodes = new(StringComparer.Ordinal);

    public Lock Gate { get; } = new();

    /// <summary>The address and port allocations name for the relay; set once the UDP server listens.</summary>
    public (string Host, int Port) Endpoint { get; set; }

    public TimeSpan ConnectTimeout => options.RelayConnectTimeout;

    public DateTimeOffset Now => options.Clock.GetUtcNow();

    public RelayAllocation CreateAllocation(string owner, int maxConnections)
    {
        lock (Gate)
        {
            Sweep();
            var allocation = NewAllocation(owner, null, maxConnections);
            allocations.Add(allocation.Id, allocation);
            return allocation;
        }
    }

    /// <summary>The join code of the caller's own host allocation, made on the first call and the same afterwards.</summary>
    public string GetJoinCode(string owner, Guid allocationId)
    {
        lock (Gate)
        {
            Sweep();
            if (!allocations.TryGetValue(allocationId, out var allocation) || !allocation.IsHost)
            {
                throw RelayReason.NoAllocation();
            }

            if (allocation.OwnerId != owner)
            {
                throw RelayReason.Denied("Only the allocation's owner may ask for its join code.");
            }

            if (allocation.IsOver(Now, ConnectTimeout))
            {
                throw RelayReason.Gone();
            }

            if (allocation.JoinCode is null)
            {
                string code;
                do
                {
                    code = JoinCode.New();
                }
                while (joinCodes.ContainsKey(code) || goneCodes.ContainsKey(code));

                allocation.JoinCode = code;
                joinCodes.Add(code, allocation);
            }

            return allocation.JoinCode;
        }
    }

    /// <summary>
    /// A client allocation bound to the host allocation of <paramref name="code"/>. Fails at once when the host is
    /// gone (left the relay, or never connected in time) or every connection is taken or promised.
    /// </summary>
    public RelayAllocation Join(string owner, string code)
    {
        lock (Gate)
        {
            Sweep();
            if (!joinCodes.TryGetValue(code, out var host))
            {
                throw goneCodes.ContainsKey(code) ? RelayReason.Gone() : RelayReason.NoJoinCode();
            }

            if (host.IsOver(Now, ConnectTimeout))
            {
                throw RelayReason.Gone();
            }

            if (host.Clients.Count + host.Waiting.Count >= host.MaxConnections)
            {
                throw RelayReason.Full();
            }

            var client = NewAllocation(owner, host, host.MaxConnections);
            allocations.Add(client.Id, client);
            host.Waiting.Add(client);
            return client;
        }
    }

    /// <summary>Under the lock: the allocation of a relay connection request, or null.</summary>
    public RelayAllocation? Find(Guid id) => allocations.GetValueOrDefault(id);

    /// <summary>Under the lock: forgets a closed allocation (and a host's join code).</summary>
    public void Forget(RelayAllocation allocation)
    {
        allocations.Remove(allocation.Id);
        if (allocation.JoinCode is not null)
        {
            joinCodes.Remove(allocation.JoinCode);
            goneCodes[allocation.JoinCode] = Now;
        }

        allocation.Host?.Waiting.Remove(allocation);
    }

    // Drops allocations that can never be connected any more, so a promised place that was never taken up is
    // freed and a host that never came is gone.
    private void Sweep()
    {
        var now = Now;
        foreach (var allocation in allocations.Values.Where(a => a.State != RelayPeerState.Connected && a.IsOver(now, ConnectTimeout)).ToList())
        {
            allocation.State = RelayPeerState.Closed;
            Forget(allocation);
        }

        foreach (var (code, since) in goneCodes.Where(g => now - g.Value > GoneCodeMemory).ToList())
        {
            goneCodes.Remove(code);
        }
    }

    private RelayAllocation NewAllocation(string owner, RelayAllocation? host, int maxConnections) =>
        new(Guid.NewGuid(), RandomNumberGenerator.GetBytes(RelayWire.KeyBytes), RandomNumberGenerator.GetBytes(RelayWire.ConnectionDataBytes), owner, host, maxConnections, Now);
}
