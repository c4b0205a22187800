using System.Runtime.InteropServices;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// A picture held on the CPU as 8-bit RGBA pixels, stored row by row from the bottom row up, so
/// (0, 0) is the bottom-left pixel, as texture coordinates count. Changes reach the GPU at
/// <see cref="Apply"/>. Main thread only.
/// </summary>
public sealed class Texture2D : Texture
{
    int widthValue;
    int heightValue;
    Color32[] pixels;

    /// <summary>A <paramref name="width"/> × <paramref name="height"/> texture of transparent black pixels.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive.</exception>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        widthValue = width;
        heightValue = height;
        pixels = new Color32[width * height];
    }

    public override int width => widthValue;

    public override int height => heightValue;

    /// <summary>Counts <see cref="Apply"/> and <see cref="LoadImage"/> calls; the desktop re-uploads when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, bottom row first, as the GPU takes them.</summary>
    internal ReadOnlySpan<Color32> PixelSpan => pixels;

    /// <summary>The pixel at (x, y) counted from the bottom left; coordinates outside are clamped to the edge.</summary>
    public Color GetPixel(int x, int y) => pixels[Index(Math.Clamp(x, 0, widthValue - 1), Math.Clamp(y, 0, heightValue - 1))];

    /// <summary>Sets the pixel at (x, y) counted from the bottom left; coordinates outside are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)widthValue && (uint)y < (uint)heightValue)
        {
            pixels[Index(x, y)] = color;
        }
    }

    /// <summary>Every pixel, bottom row first.</summary>
    public Color[] GetPixels() => Array.ConvertAll(pixels, static p => (Color)p);

    /// <summary>Every pixel, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>Replaces every pixel, bottom row first.</summary>
    /// <exception cref="ArgumentException">The count is not width × height.</exception>
    public void SetPixels(Color[] colors)
    {
        CheckCount(colors);
        pixels = Array.ConvertAll(colors, static c => (Color32)c);
    }

    /// <summary>Replaces every pixel, bottom row first.</summary>
    /// <exception cref="ArgumentException">The count is not width × height.</exception>
    public void SetPixels32(Color32[] colors)
    {
        CheckCount(colors);
        pixels = (Color32[])colors.Clone();
    }

    /// <summary>
    /// Copies the pixels of <paramref name="source"/> (pixels of <see cref="RenderTexture.active"/>,
    /// origin bottom-left) into this texture with its bottom-left corner at (<paramref name="destX"/>,
    /// <paramref name="destY"/>); what falls outside either texture is left out. Call <see cref="Apply"/>
    /// to show the new pixels on the GPU. With no live active render texture it logs an error and
    /// changes nothing.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        _ = recalculateMipMaps;
        var rendering = RenderingSystem.Of(world);
        if (rendering.Active is not { } active)
        {
            world.Log.Write(LogLevel.Error, "ReadPixels needs an active render texture (RenderTexture.active); nothing was read.");
            return;
        }
        // Whole pixels, cut to the source texture, then to this one.
        var x0 = Math.Max(0, (int)MathF.Floor(source.xMin));
        var y0 = Math.Max(0, (int)MathF.Floor(source.yMin));
        var x1 = Math.Min(active.width, (int)MathF.Ceiling(source.xMax));
        var y1 = Math.Min(active.height, (int)MathF.Ceiling(source.yMax));
        var shiftX = destX - (int)MathF.Floor(source.xMin);
        var shiftY = destY - (int)MathF.Floor(source.yMin);
        x0 = Math.Max(x0, -shiftX);
        y0 = Math.Max(y0, -shiftY);
        x1 = Math.Min(x1, widthValue - shiftX);
        y1 = Math.Min(y1, heightValue - shiftY);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        var w = x1 - x0;
        var h = y1 - y0;
        var read = new Color32[w * h];
        active.MarkUsed();
        rendering.Device.ReadPixels(active, x0, y0, w, h, read);
        for (var row = 0; row < h; row++)
        {
            read.AsSpan(row * w, w).CopyTo(pixels.AsSpan(Index(x0 + shiftX, y0 + shiftY + row), w));
        }
    }

    /// <summary>Marks the pixels for upload to the GPU.</summary>
    public void Apply() => Version++;

    /// <summary>The texture as a PNG file.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(widthValue, heightValue, FlipRows(MemoryMarshal.AsBytes(pixels.AsSpan()), widthValue, heightValue));

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG file and applies them. Bad data leaves the
    /// texture as it was and returns false.
    /// </summary>
    public bool LoadImage(byte[] data) => LoadImage(data, 4096, 4096, out _);

    /// <summary>As <see cref="LoadImage(byte[])"/>, refusing pictures larger than the given sides, with the reason.</summary>
    public bool LoadImage(byte[] data, int maxWidth, int maxHeight, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!ImageCodec.TryDecode(data, out var image, out error, maxWidth, maxHeight))
        {
            return false;
        }
        var bottomUp = FlipRows(image.Rgba, image.Width, image.Height);
        widthValue = image.Width;
        heightValue = image.Height;
        pixels = MemoryMarshal.Cast<byte, Color32>(bottomUp).ToArray();
        Apply();
        return true;
    }

    // Files store the top row first; textures the bottom row first.
    static byte[] FlipRows(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var stride = width * 4;
        var flipped = new byte[rgba.Length];
        for (var row = 0; row < height; row++)
        {
            rgba.Slice(row * stride, stride).CopyTo(flipped.AsSpan((height - 1 - row) * stride, stride));
        }
        return flipped;
    }

    int Index(int x, int y) => (y * widthValue) + x;

    void CheckCount(Array colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels for {widthValue}×{heightValue}, got {colors.Length}.", nameof(colors));
        }
    }
}
