using System.Buffers.Binary;
using System.Text;

namespace Palmgrove.Platform.Networking;

/// <summary>A growable little-endian byte buffer that messages and values are written into.</summary>
public sealed class NetWriter
{
    byte[] buffer;

    /// <summary>Makes an empty writer.</summary>
    public NetWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    /// <summary>Bytes written so far.</summary>
    public int Length { get; private set; }

    /// <summary>The written bytes.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    /// <summary>Forgets what was written, keeping the buffer.</summary>
    public void Clear() => Length = 0;

    internal void Truncate(int length) => Length = length;

    Span<byte> Take(int count)
    {
        if (Length + count > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        }
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    /// <summary>An unsigned number in 7-bit groups: small ids and counts take one byte.</summary>
    public void WriteVarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>A length-prefixed UTF-8 text.</summary>
    public void WriteString(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((ulong)count);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    /// <summary>Reserves room for a length written later with <see cref="PatchLength"/> (always 3 bytes).</summary>
    internal int ReserveLength()
    {
        var at = Length;
        Take(3);
        return at;
    }

    // A fixed-width 7-bit length so the body can be written before its size is known (up to 2 MiB).
    internal void PatchLength(int at, int length)
    {
        buffer[at] = (byte)(length | 0x80);
        buffer[at + 1] = (byte)((length >> 7) | 0x80);
        buffer[at + 2] = (byte)(length >> 14);
    }

    internal byte[] ToArray() => Written.ToArray();
}
