using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// An off-screen picture a <see cref="Camera"/> renders into instead of the screen (set it as the
/// camera's <see cref="Camera.targetTexture"/>), of any size, independent of the window. A
/// <see cref="Interface.RawImage"/> showing it shows it live; to get its pixels on the CPU make it
/// <see cref="active"/> and call <see cref="Texture2D.ReadPixels"/>. The picture lives on the World's
/// render device (<see cref="RenderingSystem"/>) from its first use until <see cref="Release"/> or
/// destruction. Main thread only.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>The longest side a render texture may have, pixels.</summary>
    public const int MaxSize = 8192;

    bool created;

    /// <summary>A render target of <paramref name="width"/> × <paramref name="height"/> pixels with a depth buffer.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive or longer than <see cref="MaxSize"/>.</exception>
    public RenderTexture(int width, int height)
        : this(width, height, 24)
    {
    }

    /// <summary>A render target of <paramref name="width"/> × <paramref name="height"/> pixels; <paramref name="depth"/> bits of depth (the desktop always keeps one).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive or longer than <see cref="MaxSize"/>.</exception>
    public RenderTexture(int width, int height, int depth)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxSize);
        this.width = width;
        this.height = height;
        this.depth = depth;
    }

    public override int width { get; }

    public override int height { get; }

    /// <summary>Bits of depth buffer asked for.</summary>
    public int depth { get; }

    /// <summary>
    /// The render texture <see cref="Texture2D.ReadPixels"/> reads in the current World, or null. A
    /// destroyed texture reads as null.
    /// </summary>
    public static RenderTexture? active
    {
        get => RenderingSystem.Of(World.Current).Active;
        set => RenderingSystem.Of(World.Current).Active = value;
    }

    /// <summary>Marks the picture as held; the device makes it on first render or read anyway. False for a destroyed texture.</summary>
    public bool Create()
    {
        if (destroyed)
        {
            return false;
        }
        created = true;
        return true;
    }

    /// <summary>True from the first <see cref="Create"/>, render or read until <see cref="Release"/> or destruction.</summary>
    public bool IsCreated() => created && !destroyed;

    /// <summary>Frees the picture on the device; rendering or reading it again starts from a cleared picture.</summary>
    public void Release()
    {
        created = false;
        RenderingSystem.Of(world).Device.Release(this);
    }

    internal void MarkUsed() => created = true;
}
