using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Platform.Interface;

/// <summary>A rectangle filled with its colour, or with a sprite tinted by it. A sprite whose texture has no pixels draws nothing.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }

    internal override void AddDrawItems(List<InterfaceDrawItem> items, in InterfaceDrawItem quad, Camera? eye)
    {
        if (sprite is null)
        {
            items.Add(quad);
            return;
        }
        if (sprite.texture.width == 0 || sprite.texture.height == 0)
        {
            // The failed load logged it already.
            return;
        }
        items.Add(quad with { Texture = sprite.texture, Uv = sprite.UvRect });
    }
}
