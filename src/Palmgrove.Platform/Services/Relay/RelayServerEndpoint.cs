namespace Palmgrove.Platform.Services.Relay;

/// <summary>Where the relay's UDP server listens: an IPv4 address and a port.</summary>
public sealed record RelayServerEndpoint(string Host, int Port);
