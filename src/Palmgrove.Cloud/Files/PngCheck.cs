using System.Buffers.Binary;

namespace Palmgrove.Cloud.Files;

/// <summary>
/// A structural check that bytes are a PNG picture, chunk by chunk: the signature, a valid IHDR first, image data
/// (IDAT, in one run) before the closing IEND, and nothing after it. Pixels are not decoded.
/// </summary>
internal static class PngCheck
{
    public const int MaxSide = 4096;
    private const int ChunkOverhead = 12;
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>What is wrong with <paramref name="bytes"/> as a scarf picture, or null when it is a sound PNG.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Signature.Length || !bytes[..Signature.Length].SequenceEqual(Signature))
        {
            return "it does not start with the PNG signature";
        }

        var rest = bytes[Signature.Length..];
        bool first = true;
        bool hadData = false;
        bool dataEnded = false;
        while (true)
        {
            if (rest.Length < ChunkOverhead)
            {
                return "it ends inside a chunk, before IEND";
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(rest);
            var type = rest[4..8];
            if (length > (uint)(rest.Length - ChunkOverhead))
            {
                return "a chunk is longer than the file";
            }

            var data = rest.Slice(8, (int)length);
            if (first && !type.SequenceEqual("IHDR"u8))
            {
                return "its first chunk is not IHDR";
            }

            if (first && HeaderProblem(data) is { } header)
            {
                return header;
            }

            if (type.SequenceEqual("IDAT"u8))
            {
                if (dataEnded)
                {
                    return "its IDAT chunks are not in one run";
                }

                hadData = true;
            }
            else if (hadData)
            {
                dataEnded = true;
            }

            rest = rest[(ChunkOverhead + (int)length)..];
            if (type.SequenceEqual("IEND"u8))
            {
                return !hadData ? "it holds no image data (IDAT)"
                    : length != 0 || rest.Length != 0 ? "IEND is not empty, or bytes follow it"
                    : null;
            }

            if (!first && type.SequenceEqual("IHDR"u8))
            {
                return "it has a second IHDR";
            }

            first = false;
        }
    }

    // IHDR: width, height, bit depth, colour type, compression, filter, interlace; only the combinations PNG allows.
    private static string? HeaderProblem(ReadOnlySpan<byte> header)
    {
        if (header.Length != 13)
        {
            return "its IHDR is not 13 bytes";
        }

        uint width = BinaryPrimitives.ReadUInt32BigEndian(header);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        if (width is 0 or > MaxSide || height is 0 or > MaxSide)
        {
            return $"it is not 1 to {MaxSide} pixels on each side";
        }

        byte depth = header[8];
        bool depthFits = header[9] switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        return !depthFits ? "its colour type and bit depth are not a PNG combination"
            : header[10] != 0 || header[11] != 0 || header[12] > 1 ? "its compression, filter or interlace method is unknown"
            : null;
    }
}
