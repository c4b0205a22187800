using Palmgrove.Platform.Rendering;
using Raylib_cs;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// GPU copies of noise blocks. The renderer has no 3D textures, so a block of width × height × depth voxels goes up
/// as a 2D atlas of its height layers, one above the other, each a tile of width × depth texels with a one-texel rim
/// copied from the opposite side, so the GPU's bilinear filter wraps across a tile's edge as the block repeats.
/// Uploaded when first drawn and again when the block is filled again; freed when the block is destroyed.
/// Main thread, window open.
/// </summary>
internal sealed unsafe class NoiseAtlases : IDisposable
{
    readonly Dictionary<Texture3D, (Raylib_cs.Texture2D Gpu, int Version)> atlases = new(ReferenceEqualityComparer.Instance);

    /// <summary>Frees the copies of destroyed blocks.</summary>
    public void BeginFrame()
    {
        List<Texture3D>? gone = null;
        foreach (var block in atlases.Keys)
        {
            if (!block)
            {
                (gone ??= new()).Add(block);
            }
        }
        foreach (var block in gone ?? [])
        {
            Raylib.UnloadTexture(atlases[block].Gpu);
            atlases.Remove(block);
        }
    }

    /// <summary>The atlas of <paramref name="block"/>, (width + 2) × (height × (depth + 2)) texels, the value in every channel.</summary>
    public Raylib_cs.Texture2D Get(Texture3D block)
    {
        if (atlases.TryGetValue(block, out var kept))
        {
            if (kept.Version == block.Version)
            {
                return kept.Gpu;
            }
            Raylib.UnloadTexture(kept.Gpu);
        }
        var texels = Layout(block);
        Raylib_cs.Texture2D gpu;
        fixed (byte* data = texels)
        {
            var image = new Image { Data = data, Width = block.width + 2, Height = block.height * (block.depth + 2), Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        atlases[block] = (gpu, block.Version);
        return gpu;
    }

    /// <summary>
    /// The atlas texels of <paramref name="block"/>, four bytes each (rows of single bytes would need an unpacking
    /// alignment of 1), row by row: layer y's tile starts at row y × (depth + 2).
    /// </summary>
    internal static byte[] Layout(Texture3D block)
    {
        int w = block.width, h = block.height, d = block.depth;
        var rowLength = w + 2;
        var texels = new byte[rowLength * h * (d + 2) * 4];
        var voxels = block.GetPixelData();
        for (var y = 0; y < h; y++)
        {
            for (var row = 0; row < d + 2; row++)
            {
                var z = (row - 1 + d) % d;
                var into = ((y * (d + 2)) + row) * rowLength;
                for (var column = 0; column < rowLength; column++)
                {
                    var x = (column - 1 + w) % w;
                    var value = voxels[x + (w * (y + (h * z)))];
                    var b = (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
                    texels.AsSpan((into + column) * 4, 4).Fill(b);
                }
            }
        }
        return texels;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in atlases.Values)
        {
            Raylib.UnloadTexture(gpu);
        }
        atlases.Clear();
    }
}
