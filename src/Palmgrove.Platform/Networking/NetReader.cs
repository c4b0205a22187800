using System.Buffers.Binary;
using System.Text;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// Reads what a <see cref="NetWriter"/> wrote. Bytes come from other devices, so a read past the end or a
/// value out of range never throws: it returns a default and marks the reader <see cref="Failed"/>, and the
/// caller drops the whole message before applying any of it.
/// </summary>
public sealed class NetReader
{
    static readonly UTF8Encoding StrictUtf8 = new(false, true);
    byte[] data;
    int end;

    /// <summary>Reads <paramref name="bytes"/> from its start.</summary>
    public NetReader(byte[] bytes) : this(bytes, 0, bytes.Length)
    {
    }

    internal NetReader(byte[] bytes, int offset, int count)
    {
        data = bytes;
        Position = offset;
        end = offset + count;
    }

    /// <summary>True once a read ran past the end or met a value out of range.</summary>
    public bool Failed { get; private set; }

    public int Position { get; private set; }

    /// <summary>Bytes left to read.</summary>
    public int Remaining => end - Position;

    internal void Reset(byte[] bytes, int offset, int count)
    {
        data = bytes;
        Position = offset;
        end = offset + count;
        Failed = false;
    }

    /// <summary>Marks the reader failed (a value read fine but is not acceptable).</summary>
    public void Fail() => Failed = true;

    ReadOnlySpan<byte> Take(int count)
    {
        if (Failed || count < 0 || count > end - Position)
        {
            Failed = true;
            Position = end;
            return default;
        }
        var span = data.AsSpan(Position, count);
        Position += count;
        return span;
    }

    public byte ReadByte()
    {
        var s = Take(1);
        return s.Length == 1 ? s[0] : (byte)0;
    }

    /// <summary>A boolean; any byte other than 0 or 1 fails the read.</summary>
    public bool ReadBool()
    {
        var b = ReadByte();
        if (b > 1)
        {
            Failed = true;
        }
        return b == 1;
    }

    public int ReadInt32()
    {
        var s = Take(4);
        return s.Length == 4 ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;
    }

    public uint ReadUInt32()
    {
        var s = Take(4);
        return s.Length == 4 ? BinaryPrimitives.ReadUInt32LittleEndian(s) : 0;
    }

    public long ReadInt64()
    {
        var s = Take(8);
        return s.Length == 8 ? BinaryPrimitives.ReadInt64LittleEndian(s) : 0;
    }

    public ulong ReadUInt64()
    {
        var s = Take(8);
        return s.Length == 8 ? BinaryPrimitives.ReadUInt64LittleEndian(s) : 0;
    }

    /// <summary>A float; NaN and infinities fail the read (no device sends them on purpose).</summary>
    public float ReadSingle()
    {
        var s = Take(4);
        var value = s.Length == 4 ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f;
        if (!float.IsFinite(value))
        {
            Failed = true;
            return 0f;
        }
        return value;
    }

    public double ReadDouble()
    {
        var s = Take(8);
        var value = s.Length == 8 ? BinaryPrimitives.ReadDoubleLittleEndian(s) : 0d;
        if (!double.IsFinite(value))
        {
            Failed = true;
            return 0d;
        }
        return value;
    }

    public ulong ReadVarUInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = ReadByte();
            if (Failed)
            {
                return 0;
            }
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }
        Failed = true;
        return 0;
    }

    /// <summary>A count or index no larger than <paramref name="max"/>.</summary>
    public int ReadCount(int max)
    {
        var value = ReadVarUInt();
        if (value > (ulong)max)
        {
            Failed = true;
            return 0;
        }
        return (int)value;
    }

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    /// <summary>A length-prefixed UTF-8 text of at most <paramref name="maxBytes"/> bytes; invalid UTF-8 fails the read.</summary>
    public string ReadString(int maxBytes)
    {
        var count = ReadCount(maxBytes);
        var bytes = Take(count);
        if (Failed)
        {
            return string.Empty;
        }
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            Failed = true;
            return string.Empty;
        }
    }
}
