namespace Palmgrove.Platform.Networking;

// Framed messages waiting for a tick, with their boundaries, so a tick's output can be cut into packets
// without splitting a message.
internal sealed class OutgoingMessages
{
    readonly List<int> ends = new();

    public NetWriter Writer { get; } = new(1024);

    public bool IsEmpty => ends.Count == 0;

    public int Count => ends.Count;

    public void Clear()
    {
        Writer.Clear();
        ends.Clear();
    }

    /// <summary>Appends an already framed message.</summary>
    public void AppendFramed(ReadOnlySpan<byte> framed)
    {
        Writer.WriteBytes(framed);
        ends.Add(Writer.Length);
    }

    /// <summary>Starts a message; returns where it starts, for <see cref="End"/>.</summary>
    public int Begin(MessageType type)
    {
        var start = Writer.ReserveLength();
        Writer.WriteByte((byte)type);
        return start;
    }

    /// <summary>Ends a message; false (and the message dropped) when its body exceeds <paramref name="maxBytes"/>.</summary>
    public bool End(int start, int maxBytes)
    {
        var length = Writer.Length - start - 3;
        if (length > maxBytes)
        {
            Writer.Truncate(start);
            return false;
        }
        Writer.PatchLength(start, length);
        ends.Add(Writer.Length);
        return true;
    }

    /// <summary>Sends the messages to <paramref name="connectionId"/> in packets of at most <paramref name="maxPacket"/> bytes (a larger single message goes alone).</summary>
    public void SendAll(int maxPacket, INetworkTransport transport, int connectionId)
    {
        var packetStart = 0;
        var previousEnd = 0;
        foreach (var end in ends)
        {
            if (end - packetStart > maxPacket && previousEnd > packetStart)
            {
                transport.Send(connectionId, Writer.Written[packetStart..previousEnd]);
                packetStart = previousEnd;
            }
            previousEnd = end;
        }
        if (previousEnd > packetStart)
        {
            transport.Send(connectionId, Writer.Written[packetStart..previousEnd]);
        }
    }
}
