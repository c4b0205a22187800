using System.Buffers.Binary;
using StbImageSharp;
using StbImageWriteSharp;

namespace Palmgrove.Platform.Storage;

/// <summary>
/// PNG writing and PNG/JPEG reading for pictures that come from files and downloads (club scarves,
/// screenshots). Decoding never throws: bad input is reported through an error text. Thread-safe.
/// </summary>
public static class ImageCodec
{
    /// <summary>The largest width and height <see cref="TryDecode"/> accepts unless told otherwise.</summary>
    public const int DefaultMaxSide = 4096;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Encodes <paramref name="rgba"/> (RGBA8, rows top-down) as a PNG file.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive.</exception>
    /// <exception cref="ArgumentException"><paramref name="rgba"/> is not width × height × 4 bytes long.</exception>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if ((long)width * height * 4 != rgba.Length)
        {
            throw new ArgumentException($"Expected {(long)width * height * 4} bytes for {width}×{height} RGBA, got {rgba.Length}.", nameof(rgba));
        }

        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba.ToArray(), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>
    /// Decodes a PNG or JPEG file into RGBA8 pixels, rows top-down as stored. Fails, without throwing,
    /// on empty, unknown, truncated or corrupt data and on pictures wider than <paramref name="maxWidth"/>
    /// or taller than <paramref name="maxHeight"/> (checked before any pixel is decoded).
    /// </summary>
    /// <returns>Whether <paramref name="image"/> holds the picture; otherwise <paramref name="error"/> says why.</returns>
    public static bool TryDecode(
        ReadOnlySpan<byte> data,
        out DecodedImage image,
        out string error,
        int maxWidth = DefaultMaxSide,
        int maxHeight = DefaultMaxSide)
    {
        image = default;
        var problem = CheckContainer(data);
        if (problem is not null)
        {
            error = problem;
            return false;
        }

        var bytes = data.ToArray();
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { Width: > 0, Height: > 0 } size)
            {
                error = "The picture's header is unreadable.";
                return false;
            }

            if (size.Width > maxWidth || size.Height > maxHeight)
            {
                error = $"The picture is {size.Width}×{size.Height}, larger than the allowed {maxWidth}×{maxHeight}.";
                return false;
            }

            var decoded = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (decoded.Data is null || decoded.Data.Length != (long)decoded.Width * decoded.Height * 4)
            {
                error = "The picture decoded to an unexpected pixel count.";
                return false;
            }

            image = new DecodedImage(decoded.Width, decoded.Height, decoded.Data);
            error = string.Empty;
            return true;
        }
        // The decoder is a port of C code: corrupt input can surface as any exception, and callers only want a yes or no.
        catch (Exception failure)
        {
            error = $"The picture could not be decoded: {failure.Message}";
            return false;
        }
    }

    // The decoder happily fills missing data with zeros, so truncation is caught here by the
    // container's own structure before any decoding: PNG must reach its IEND chunk, JPEG its final EOI marker.
    private static string? CheckContainer(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
        {
            return "The picture is empty.";
        }

        if (data.StartsWith(PngSignature))
        {
            return CheckPngChunks(data[PngSignature.Length..]);
        }

        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
        {
            return CheckJpegEnd(data);
        }

        return "The data is neither a PNG nor a JPEG picture.";
    }

    private static string? CheckPngChunks(ReadOnlySpan<byte> chunks)
    {
        while (chunks.Length >= 12)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(chunks);
            if (length > (uint)(chunks.Length - 12))
            {
                return "The PNG picture is truncated.";
            }

            if (chunks.Slice(4, 4).SequenceEqual("IEND"u8))
            {
                return null;
            }

            chunks = chunks[(12 + (int)length)..];
        }

        return "The PNG picture is truncated.";
    }

    private static string? CheckJpegEnd(ReadOnlySpan<byte> data)
    {
        // Inside the compressed scan every 0xFF byte is followed by 0x00 or a restart marker, so the
        // last start-of-scan must be followed by an end-of-image marker when the file is whole.
        var scan = data.LastIndexOf([(byte)0xFF, (byte)0xDA]);
        var end = data.LastIndexOf([(byte)0xFF, (byte)0xD9]);
        return scan >= 0 && end > scan ? null : "The JPEG picture is truncated.";
    }
}
