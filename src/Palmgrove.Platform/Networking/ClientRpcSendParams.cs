namespace Palmgrove.Platform.Networking;

/// <summary>Receivers of a client call; null sends to every connected client, the host's own included.</summary>
public struct ClientRpcSendParams
{
    public IReadOnlyList<ulong>? TargetClientIds;
}
