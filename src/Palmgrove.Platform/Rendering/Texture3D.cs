namespace Palmgrove.Platform.Rendering;

/// <summary>
/// A block of single-channel float voxels (width × height × depth, no mipmap levels) that materials carry for
/// effects such as fog. Voxel i is at x = i mod width, y = (i / width) mod height, z = i / (width × height): x
/// fastest, then y, then z. Filled on the CPU; main thread only.
/// </summary>
public sealed class Texture3D : Texture
{
    readonly float[] voxels;

    /// <summary>A block of zero voxels.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive, or the block is too large to address.</exception>
    public Texture3D(int width, int height, int depth)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(depth);
        var count = (long)width * height * depth;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, Array.MaxLength, nameof(depth));
        this.width = width;
        this.height = height;
        this.depth = depth;
        voxels = new float[count];
    }

    public override int width { get; }

    public override int height { get; }

    /// <summary>Depth in voxels.</summary>
    public int depth { get; }

    /// <summary>Counts the calls of <see cref="Apply"/>, so a renderer can tell when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The voxel at (x, y, z), each clamped into the block.</summary>
    public float GetVoxel(int x, int y, int z) => voxels[Index(x, y, z)];

    /// <summary>Sets the voxel at (x, y, z); outside the block nothing changes.</summary>
    public void SetVoxel(int x, int y, int z, float value)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height && (uint)z < (uint)depth)
        {
            voxels[x + (width * (y + (height * z)))] = value;
        }
    }

    /// <summary>Copies <paramref name="values"/> into the voxels in their order (x fastest, then y, then z).</summary>
    /// <exception cref="ArgumentException">The count differs from the block's voxel count.</exception>
    public void SetPixelData(ReadOnlySpan<float> values)
    {
        if (values.Length != voxels.Length)
        {
            throw new ArgumentException($"{values.Length} values for {voxels.Length} voxels.", nameof(values));
        }
        values.CopyTo(voxels);
    }

    /// <summary>The voxels in their order, read only.</summary>
    public ReadOnlySpan<float> GetPixelData() => voxels;

    /// <summary>Marks the voxels finished after a fill.</summary>
    public void Apply() => Version++;

    int Index(int x, int y, int z) =>
        Math.Clamp(x, 0, width - 1) + (width * (Math.Clamp(y, 0, height - 1) + (height * Math.Clamp(z, 0, depth - 1))));
}
