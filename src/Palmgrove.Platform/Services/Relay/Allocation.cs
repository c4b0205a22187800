namespace Palmgrove.Platform.Services.Relay;

/// <summary>
/// A host's relay allocation for <see cref="MaxConnections"/> clients. <see cref="AllocationIdBytes"/> and
/// <see cref="Key"/> are what the host connects to <see cref="RelayServer"/> with; the key is a secret.
/// </summary>
public sealed record Allocation(
    Guid AllocationId,
    byte[] AllocationIdBytes,
    byte[] Key,
    byte[] ConnectionData,
    RelayServerEndpoint RelayServer,
    string Region,
    int MaxConnections);
