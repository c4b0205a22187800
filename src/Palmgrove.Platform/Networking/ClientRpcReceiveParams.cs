namespace Palmgrove.Platform.Networking;

/// <summary>Set by the networking layer when it runs a client call's body.</summary>
public struct ClientRpcReceiveParams
{
    internal bool Dispatched;
}
