namespace Palmgrove.Platform.Services.Relay;

/// <summary>
/// A client's relay allocation, bound to the host allocation of a join code; <see cref="HostConnectionData"/> is
/// that host's connection data. The client connects with its own id bytes and key.
/// </summary>
public sealed record JoinAllocation(
    Guid AllocationId,
    byte[] AllocationIdBytes,
    byte[] Key,
    byte[] ConnectionData,
    byte[] HostConnectionData,
    RelayServerEndpoint RelayServer,
    string Region);
