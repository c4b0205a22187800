/*
 * Tests ImageCodec by encoding small pictures in memory and decoding them again, with no image
 * files on disk. PNG input comes from EncodePng, so those tests cover both directions, while JPEG
 * input comes from the StbImageWriteSharp writer. Damaged inputs are made by cutting or
 * overwriting these valid bytes. TryDecode must report failure through its result and error text,
 * whereas EncodePng must throw on bad arguments.
 */
using Palmgrove.Platform.Storage;
using StbImageWriteSharp;

namespace Palmgrove.Platform.Tests.Storage;

public sealed class ImageCodecTests
{
    // 3×2, every pixel different, including alpha, so a flipped, swapped or shifted row shows.
    private static readonly byte[] SmallRgba =
    [
        255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0,
        10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120,
    ];

    private static byte[] SmallPng() => ImageCodec.EncodePng(3, 2, SmallRgba);

    private static byte[] SolidPng(int width, int height) => ImageCodec.EncodePng(width, height, new byte[width * height * 4]);

    // 16×16: top half red, bottom half blue.
    private static byte[] TwoBandJpeg()
    {
        var pixels = new byte[16 * 16 * 3];
        for (var i = 0; i < 16 * 16; i++)
        {
            // The first 128 of the 256 pixels are rows 0 to 7. Pixel 0 sets byte 0, its red, and
            // pixel 128 sets byte 386, its blue.
            pixels[(i * 3) + (i < 128 ? 0 : 2)] = 255;
        }

        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, 16, 16, ColorComponents.RedGreenBlue, output, 95);
        return output.ToArray();
    }

    [Fact]
    public void PngRoundTripKeepsEveryByteAndRowOrder()
    {
        Assert.True(ImageCodec.TryDecode(SmallPng(), out var image, out var error), error);
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(SmallRgba, image.Rgba);
    }

    [Fact]
    public void JpegDecodesToOpaqueRgbaTopRowFirst()
    {
        Assert.True(ImageCodec.TryDecode(TwoBandJpeg(), out var image, out var error), error);
        Assert.Equal((16, 16, 16 * 16 * 4), (image.Width, image.Height, image.Rgba.Length));
        var top = image.Rgba.AsSpan(0, 4).ToArray();
        var bottom = image.Rgba.AsSpan(image.Rgba.Length - 4, 4).ToArray();
        // JPEG is lossy, so the colours get loose bounds, but alpha, which the source doesn't
        // hold, must be exactly 255.
        Assert.True(top[0] > 200 && top[2] < 60 && top[3] == 255, $"top pixel {string.Join(",", top)}");
        Assert.True(bottom[2] > 200 && bottom[0] < 60 && bottom[3] == 255, $"bottom pixel {string.Join(",", bottom)}");
    }

    /// <summary>
    /// The cut lengths follow the formats: a PNG end chunk takes 12 bytes and a JPEG end marker 2.
    /// Offset 41 skips the 8-byte signature, the 25-byte header chunk and the 8 bytes of length and
    /// type that open the next chunk.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, int, int> Rejected => new()
    {
        { "empty", () => [], 4096, 4096 },
        { "text", () => "not a picture at all"u8.ToArray(), 4096, 4096 },
        { "gif header", () => "GIF89a\x01\x00\x01\x00"u8.ToArray(), 4096, 4096 },
        { "png signature only", () => SmallPng()[..8], 4096, 4096 },
        { "png cut in half", () => SmallPng()[..(SmallPng().Length / 2)], 4096, 4096 },
        { "png without its end chunk", () => SmallPng()[..^12], 4096, 4096 },
        { "png with a scrambled body", () => Scramble(SmallPng(), from: 41), 4096, 4096 },
        { "jpeg cut in half", () => TwoBandJpeg()[..(TwoBandJpeg().Length / 2)], 4096, 4096 },
        { "jpeg without its end marker", () => TwoBandJpeg()[..^2], 4096, 4096 },
        { "wider than the default limit", () => SolidPng(4097, 1), 4096, 4096 },
        { "taller than the default limit", () => SolidPng(1, 4097), 4096, 4096 },
        { "wider than a given limit", () => SmallPng(), 2, 64 },
        { "taller than a given limit", () => SmallPng(), 64, 1 },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void BadOrOversizedDataIsRejectedWithoutThrowing(string name, Func<byte[]> data, int maxWidth, int maxHeight)
    {
        Assert.False(ImageCodec.TryDecode(data(), out var image, out var error, maxWidth, maxHeight), name);
        Assert.False(string.IsNullOrWhiteSpace(error), name);
        // A failed decode must not hand out a partial picture.
        Assert.Equal(default, image);
    }

    [Fact]
    public void PictureExactlyAtTheLimitIsAccepted()
    {
        Assert.True(ImageCodec.TryDecode(SmallPng(), out var image, out var error, maxWidth: 3, maxHeight: 2), error);
        Assert.Equal((3, 2), (image.Width, image.Height));
    }

    /// <summary>
    /// A 3×2 picture needs 3 * 2 * 4 = 24 bytes, so 23 and 25 miss by one. For 0×2 the empty buffer
    /// does match the size, so the zero width itself must be refused.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(3, -1, 0)]
    [InlineData(3, 2, 23)]
    [InlineData(3, 2, 25)]
    public void EncodingRejectsSizesThatDoNotMatchThePixels(int width, int height, int byteCount) =>
        Assert.ThrowsAny<ArgumentException>(() => ImageCodec.EncodePng(width, height, new byte[byteCount]));

    // Overwrites the compressed data past the header with noise, keeping the chunk layout intact.
    private static byte[] Scramble(byte[] png, int from)
    {
        // Stopping 16 bytes early spares the 12-byte end chunk and the 4-byte checksum before it.
        for (var i = from; i < png.Length - 16; i++)
        {
            png[i] = (byte)(i * 37);
        }

        return png;
    }
}
