namespace Palmgrove.Platform.Networking;

/// <summary>Extra parameter of a client call: <see cref="Send"/> picks the receivers (all clients when empty).</summary>
public struct ClientRpcParams
{
    public ClientRpcSendParams Send;

    public ClientRpcReceiveParams Receive;
}
