namespace Palmgrove.Platform.Networking;

// The kinds of message on the wire. Each message is framed as [length][type][body].
internal enum MessageType : byte
{
    ConnectRequest = 1,
    Accepted = 2,
    SyncDone = 3,
    ClientList = 4,
    Spawn = 5,
    Despawn = 6,
    Delta = 7,
    ServerRpc = 8,
    ClientRpc = 9,
    Ownership = 10,
}
