namespace Palmgrove.Platform.Networking;

/// <summary>The host's answer to a device asking to join; a refused device is disconnected with <paramref name="Reason"/>.</summary>
public readonly record struct ConnectionApprovalResponse(bool Approved, string Reason = "");
