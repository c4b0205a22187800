using System.Buffers.Binary;

namespace Palmgrove.Cloud.Files;

/// <summary>A cheap structural check that bytes are a PNG picture: signature, a sane IHDR first and IEND last.</summary>
internal static class PngCheck
{
    public const int MaxSide = 4096;
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] End = [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    public static bool IsPng(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Signature.Length + 25 + End.Length || !bytes[..8].SequenceEqual(Signature))
        {
            return false;
        }

        var header = bytes[8..];
        if (BinaryPrimitives.ReadUInt32BigEndian(header) != 13 || !header[4..8].SequenceEqual("IHDR"u8))
        {
            return false;
        }

        uint width = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(header[12..]);
        return width is > 0 and <= MaxSide && height is > 0 and <= MaxSide && bytes[^End.Length..].SequenceEqual(End);
    }
}
