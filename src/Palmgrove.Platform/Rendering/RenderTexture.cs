namespace Palmgrove.Platform.Rendering;

/// <summary>An off-screen picture a <see cref="Camera"/> renders into instead of the screen.</summary>
public sealed class RenderTexture : Texture
{
    /// <summary>A render target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive.</exception>
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
    }

    public override int width { get; }

    public override int height { get; }
}
