namespace Palmgrove.Platform.Networking;

// Lists tell the sender when a tick's operations left them as the receivers already have them.
internal interface INetworkListDelta
{
    bool HasDeltaToSend { get; }
}
