namespace Palmgrove.Platform.Networking;

/// <summary>
/// A text of at most 29 bytes of UTF-8 (a 32-byte record on the wire budget). A longer text is cut after
/// the last whole character that fits; no error is reported.
/// </summary>
public readonly struct FixedString32Bytes : IEquatable<FixedString32Bytes>
{
    /// <summary>Most UTF-8 bytes the text holds.</summary>
    public const int Capacity = 29;

    readonly string? text;

    /// <summary>Holds <paramref name="value"/>, cut to <see cref="Capacity"/> bytes at a character boundary.</summary>
    public FixedString32Bytes(string? value) => text = FixedStringText.Cut(value, Capacity);

    /// <summary>The held text (never null).</summary>
    public string Value => text ?? string.Empty;

    /// <summary>UTF-8 bytes of the held text.</summary>
    public int Length => FixedStringText.ByteCount(Value);

    public bool IsEmpty => Value.Length == 0;

    public static implicit operator FixedString32Bytes(string? value) => new(value);

    public override string ToString() => Value;

    public bool Equals(FixedString32Bytes other) => string.Equals(Value, other.Value, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FixedString32Bytes other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Value);

    public static bool operator ==(FixedString32Bytes a, FixedString32Bytes b) => a.Equals(b);

    public static bool operator !=(FixedString32Bytes a, FixedString32Bytes b) => !a.Equals(b);
}
