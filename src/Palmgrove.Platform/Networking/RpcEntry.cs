namespace Palmgrove.Platform.Networking;

// One registered remote call of a behaviour: its name, its index on the wire, and how to read its
// arguments and run its body. Dispatch returns false when the arguments don't read cleanly.
internal sealed class RpcEntry(string name, int index, bool toServer, bool requireOwnership, Func<NetReader, ulong, bool> dispatch)
{
    public string Name { get; } = name;
    public int Index { get; } = index;
    public bool ToServer { get; } = toServer;
    public bool RequireOwnership { get; } = requireOwnership;
    public Func<NetReader, ulong, bool> Dispatch { get; } = dispatch;
}
