namespace Palmgrove.Platform.Networking;

/// <summary>What the host knows of a device asking to join.</summary>
/// <param name="ClientId">The id the device will have if approved.</param>
/// <param name="Payload">The device's <see cref="NetworkConfig.ConnectionData"/>.</param>
/// <param name="SceneName">The scene the device is in.</param>
public readonly record struct ConnectionApprovalRequest(ulong ClientId, byte[] Payload, string SceneName);
