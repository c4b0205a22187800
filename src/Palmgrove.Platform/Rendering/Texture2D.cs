using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// A picture in memory, RGBA8, rows bottom-up (row 0 is the bottom row). The desktop uploads it to the GPU
/// whenever <see cref="Version"/> changes. A picture that failed to load has no pixels and draws nothing.
/// </summary>
public sealed class Texture2D
{
    Color32[] pixels;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    public string name { get; set; } = string.Empty;

    public int width { get; private set; }

    public int height { get; private set; }

    /// <summary>Bumped by <see cref="Apply"/> and <see cref="LoadImage"/>: the drawn copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the picture with a PNG or JPEG file's. On failure the texture is left empty (0 × 0) and the failure is logged once.</summary>
    public bool LoadImage(byte[] data)
    {
        if (!ImageCodec.TryDecode(data ?? [], out var image, out var error))
        {
            width = 0;
            height = 0;
            pixels = [];
            Version++;
            World.CurrentOrNull?.Log.Write(Diagnostics.LogLevel.Error, $"Picture {name} could not be read: {error}");
            return false;
        }
        width = image.Width;
        height = image.Height;
        pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            var sourceRow = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var i = sourceRow + (x * 4);
                pixels[(y * width) + x] = new Color32(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
            }
        }
        Version++;
        return true;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
        {
            throw new ArgumentException($"{width} × {height} pixels are needed.", nameof(colors));
        }
        Array.Copy(colors, pixels, colors.Length);
    }

    public Color GetPixel(int x, int y) => pixels[(Math.Clamp(y, 0, height - 1) * width) + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color color)
    {
        if (x >= 0 && y >= 0 && x < width && y < height)
        {
            pixels[(y * width) + x] = color;
        }
    }

    /// <summary>Marks pixel changes made with SetPixel/SetPixels32 for drawing.</summary>
    public void Apply() => Version++;

    /// <summary>The pixels as RGBA8 bytes, rows top-down (what image files and GPUs take).</summary>
    public byte[] GetRgbaTopDown()
    {
        var bytes = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var p = pixels[(y * width) + x];
                var i = row + (x * 4);
                bytes[i] = p.r;
                bytes[i + 1] = p.g;
                bytes[i + 2] = p.b;
                bytes[i + 3] = p.a;
            }
        }
        return bytes;
    }
}
