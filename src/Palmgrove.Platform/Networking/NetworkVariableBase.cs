using Palmgrove.Platform.Diagnostics;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// A replicated value of a <see cref="NetworkBehaviour"/>. Changes made in a network tick are sent once, at
/// the end of the tick, before the tick's remote calls. Registered by name with
/// <see cref="NetworkBehaviour.RegisterVariable"/> so every device knows it by the same index.
/// </summary>
public abstract class NetworkVariableBase
{
    protected NetworkVariableBase(NetworkVariableReadPermission readPerm, NetworkVariableWritePermission writePerm)
    {
        ReadPerm = readPerm;
        WritePerm = writePerm;
    }

    public NetworkVariableReadPermission ReadPerm { get; }

    public NetworkVariableWritePermission WritePerm { get; }

    /// <summary>The name it was registered under, or empty before registration.</summary>
    public string Name { get; internal set; } = string.Empty;

    /// <summary>The behaviour it belongs to once registered.</summary>
    public NetworkBehaviour? Behaviour { get; internal set; }

    internal int Index { get; set; }

    /// <summary>True when it changed since the last tick's send.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Whether this device may write now: before spawn anyone may (initial values); after, as <see cref="WritePerm"/> says.</summary>
    public bool CanClientWrite(ulong clientId) =>
        WritePerm == NetworkVariableWritePermission.Server ? clientId == NetworkManager.ServerClientId : Behaviour is not null && Behaviour.OwnerClientId == clientId;

    internal bool CanWriteHere()
    {
        var behaviour = Behaviour;
        if (behaviour is null || !behaviour.IsSpawned)
        {
            return true;
        }
        var manager = behaviour.NetworkManager;
        return WritePerm == NetworkVariableWritePermission.Server ? manager.IsServer : behaviour.IsOwner;
    }

    /// <summary>Checks the write permission; logs the refusal as an error.</summary>
    protected bool CheckWrite()
    {
        Behaviour?.World.AssertMainThread("Wrote the network variable", Name);
        if (CanWriteHere())
        {
            return true;
        }
        var who = WritePerm == NetworkVariableWritePermission.Server ? "the server" : "the owner";
        Behaviour!.World.Log.Write(LogLevel.Error, $"[Netcode] Write to '{Name}' of {Behaviour.name} refused: only {who} may write it; the value is unchanged.");
        return false;
    }

    /// <summary>Marks the value changed so the next tick sends it. Before spawn nothing is tracked: the spawn carries the whole value.</summary>
    protected void SetDirty()
    {
        if (IsDirty || Behaviour is not { IsSpawned: true } behaviour)
        {
            return;
        }
        IsDirty = true;
        behaviour.NetworkManager.MarkDirty(this);
    }

    internal void ResetDirty()
    {
        IsDirty = false;
        OnSent();
    }

    /// <summary>Forgets what has changed since the last send (the changes have been written).</summary>
    protected virtual void OnSent()
    {
    }

    /// <summary>True when <paramref name="reader"/> read a whole delta message without fault (a delta message carries one variable).</summary>
    protected static bool Complete(NetReader reader)
    {
        if (reader.Remaining != 0)
        {
            reader.Fail();
        }
        return !reader.Failed;
    }

    /// <summary>Writes the changes since the last send.</summary>
    protected internal abstract void WriteDelta(NetWriter writer);

    /// <summary>Writes the whole current value (spawn and late joiners).</summary>
    protected internal abstract void WriteFull(NetWriter writer);

    /// <summary>
    /// Reads changes and applies them with change events. Reads everything first: when
    /// <paramref name="reader"/> fails nothing is applied. <paramref name="markDirty"/> is set on the host
    /// when it applies an owner's change, so that it is passed on to the other devices.
    /// </summary>
    protected internal abstract void ReadDelta(NetReader reader, bool markDirty);

    /// <summary>Reads a whole value and applies it without change events (before the object's spawn handler runs).</summary>
    protected internal abstract void ReadFull(NetReader reader);
}
