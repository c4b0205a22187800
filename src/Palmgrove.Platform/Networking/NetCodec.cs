using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// How values of <typeparamref name="T"/> travel: bool, byte, int, uint, long, ulong, float, double, text,
/// Vector2/3/4, Quaternion, the fixed-size texts, and plain structs without references (copied as their
/// bytes). The choice is made once per type; an unsupported type fails when the first variable or call of
/// it is made, not when a message arrives.
/// </summary>
public static class NetCodec<T>
{
    // Longest plain text a call argument may carry; the message cap bounds it too.
    const int MaxTextBytes = 60_000;

    static readonly Func<NetReader, T>? reader;
    static readonly Action<NetWriter, T>? writer;

    static NetCodec() => (reader, writer) = Pick();

    static (Func<NetReader, T>?, Action<NetWriter, T>?) Pick()
    {
        var type = typeof(T);
        if (type == typeof(bool)) { return Set(static r => r.ReadBool(), static (w, v) => w.WriteBool(v)); }
        else if (type == typeof(byte)) { return Set(static r => r.ReadByte(), static (w, v) => w.WriteByte(v)); }
        else if (type == typeof(int)) { return Set(static r => r.ReadInt32(), static (w, v) => w.WriteInt32(v)); }
        else if (type == typeof(uint)) { return Set(static r => r.ReadUInt32(), static (w, v) => w.WriteUInt32(v)); }
        else if (type == typeof(long)) { return Set(static r => r.ReadInt64(), static (w, v) => w.WriteInt64(v)); }
        else if (type == typeof(ulong)) { return Set(static r => r.ReadUInt64(), static (w, v) => w.WriteUInt64(v)); }
        else if (type == typeof(float)) { return Set(static r => r.ReadSingle(), static (w, v) => w.WriteSingle(v)); }
        else if (type == typeof(double)) { return Set(static r => r.ReadDouble(), static (w, v) => w.WriteDouble(v)); }
        else if (type == typeof(string)) { return Set(static r => r.ReadString(MaxTextBytes), static (w, v) => w.WriteString(v ?? string.Empty)); }
        else if (type == typeof(Vector2)) { return Set(static r => new Vector2(r.ReadSingle(), r.ReadSingle()), static (w, v) => { w.WriteSingle(v.X); w.WriteSingle(v.Y); }); }
        else if (type == typeof(Vector3)) { return Set(ReadVector3, WriteVector3); }
        else if (type == typeof(Vector4)) { return Set(static r => new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), static (w, v) => { w.WriteSingle(v.X); w.WriteSingle(v.Y); w.WriteSingle(v.Z); w.WriteSingle(v.W); }); }
        else if (type == typeof(Quaternion)) { return Set(ReadQuaternion, static (w, v) => { w.WriteSingle(v.X); w.WriteSingle(v.Y); w.WriteSingle(v.Z); w.WriteSingle(v.W); }); }
        else if (type == typeof(FixedString32Bytes)) { return Set(static r => new FixedString32Bytes(r.ReadString(FixedString32Bytes.Capacity)), static (w, v) => w.WriteString(v.Value)); }
        else if (type == typeof(FixedString128Bytes)) { return Set(static r => new FixedString128Bytes(r.ReadString(FixedString128Bytes.Capacity)), static (w, v) => w.WriteString(v.Value)); }
        else if (type == typeof(FixedString512Bytes)) { return Set(static r => new FixedString512Bytes(r.ReadString(FixedString512Bytes.Capacity)), static (w, v) => w.WriteString(v.Value)); }
        else if (type == typeof(FixedString4096Bytes)) { return Set(static r => new FixedString4096Bytes(r.ReadString(FixedString4096Bytes.Capacity)), static (w, v) => w.WriteString(v.Value)); }
        else if (type.IsValueType && !RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            return (ReadRaw, WriteRaw);
        }
        return (null, null);
    }

    /// <summary>True when values of <typeparamref name="T"/> can be sent.</summary>
    public static bool Supported => reader is not null;

    // Only ever called with TValue == T.
    static (Func<NetReader, T>?, Action<NetWriter, T>?) Set<TValue>(Func<NetReader, TValue> read, Action<NetWriter, TValue> write) =>
        ((Func<NetReader, T>)(object)read, (Action<NetWriter, T>)(object)write);

    /// <summary>Throws when <typeparamref name="T"/> can't be sent; variables and calls check this when made.</summary>
    public static void EnsureSupported()
    {
        if (reader is null)
        {
            throw new NotSupportedException($"{typeof(T).Name} can't be sent over the network: use a number, vector, quaternion, text, fixed-size text or a plain struct.");
        }
    }

    public static void Write(NetWriter w, T value) => writer!(w, value);

    /// <summary>Reads a value; on bad input the reader is marked failed and a default is returned.</summary>
    public static T Read(NetReader r) => reader!(r);

    static Vector3 ReadVector3(NetReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static void WriteVector3(NetWriter w, Vector3 v)
    {
        w.WriteSingle(v.X);
        w.WriteSingle(v.Y);
        w.WriteSingle(v.Z);
    }

    static Quaternion ReadQuaternion(NetReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static T ReadRaw(NetReader r)
    {
        var bytes = r.ReadBytes(Unsafe.SizeOf<T>());
        return r.Failed ? default! : Unsafe.ReadUnaligned<T>(ref MemoryMarshal.GetReference(bytes));
    }

    static void WriteRaw(NetWriter w, T value)
    {
        Span<byte> bytes = stackalloc byte[Unsafe.SizeOf<T>()];
        Unsafe.WriteUnaligned(ref bytes[0], value);
        w.WriteBytes(bytes);
    }
}
