namespace Palmgrove.Platform.Networking;

/// <summary>
/// A text of at most 125 bytes of UTF-8 (a 128-byte record on the wire budget). A longer text is cut after
/// the last whole character that fits; no error is reported.
/// </summary>
public readonly struct FixedString128Bytes : IEquatable<FixedString128Bytes>
{
    /// <summary>Most UTF-8 bytes the text holds.</summary>
    public const int Capacity = 125;

    readonly string? text;

    /// <summary>Holds <paramref name="value"/>, cut to <see cref="Capacity"/> bytes at a character boundary.</summary>
    public FixedString128Bytes(string? value) => text = FixedStringText.Cut(value, Capacity);

    /// <summary>The held text (never null).</summary>
    public string Value => text ?? string.Empty;

    /// <summary>UTF-8 bytes of the held text.</summary>
    public int Length => FixedStringText.ByteCount(Value);

    public bool IsEmpty => Value.Length == 0;

    public static implicit operator FixedString128Bytes(string? value) => new(value);

    public override string ToString() => Value;

    public bool Equals(FixedString128Bytes other) => string.Equals(Value, other.Value, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FixedString128Bytes other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Value);

    public static bool operator ==(FixedString128Bytes a, FixedString128Bytes b) => a.Equals(b);

    public static bool operator !=(FixedString128Bytes a, FixedString128Bytes b) => !a.Equals(b);
}
