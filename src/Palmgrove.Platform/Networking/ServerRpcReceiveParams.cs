namespace Palmgrove.Platform.Networking;

/// <summary>Who sent a server call: the client of the connection it arrived on (the host's own id for an inline call).</summary>
public struct ServerRpcReceiveParams
{
    public ulong SenderClientId;

    // Set when the networking layer runs the call's body, so the body's entry check lets it through.
    internal bool Dispatched;
}
