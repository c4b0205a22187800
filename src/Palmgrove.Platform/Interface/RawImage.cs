using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// A rectangle showing a texture (or its colour alone without one). A texture without pixels draws
/// nothing. A <see cref="RenderTexture"/> shows live what its camera renders each frame.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }

    /// <summary>The area of the texture shown, as fractions of it.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    internal override void AddDrawItems(List<InterfaceDrawItem> items, in InterfaceDrawItem quad, Camera? eye)
    {
        if (texture is null)
        {
            items.Add(quad);
            return;
        }
        if (texture.width == 0 || texture.height == 0)
        {
            // The failed load logged it already.
            return;
        }
        items.Add(quad with { Texture = texture, Uv = uvRect });
    }
}
