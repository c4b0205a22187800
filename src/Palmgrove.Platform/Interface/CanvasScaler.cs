using System.Numerics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>Sets the scale of the canvas on its object from the screen size, so screens designed for one resolution fit any window.</summary>
public sealed class CanvasScaler : MonoBehaviour
{
    public CanvasScaleMode uiScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>The resolution the screen was designed for, in pixels.</summary>
    public Vector2 referenceResolution { get; set; } = new(800, 600);

    /// <summary>0 matches the width, 1 the height; between blends them on a log scale.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor > 0 ? scaleFactor : 1f;
        }
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }
        var byWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var byHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * match));
    }
}
