namespace Palmgrove.Platform.Networking;

/// <summary>Extra parameter of a server call; on the host <see cref="Receive"/> names the sender.</summary>
public struct ServerRpcParams
{
    public ServerRpcReceiveParams Receive;
}
