using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

/// <summary>
/// Paints a drawn scarf into a picture without the screen: every shown image of the scarf, in drawing order (parents
/// before children, earlier siblings first), fills its rectangle with its colour, blended by the colour's alpha; an
/// image with a picture (a badge) paints that picture stretched over its rectangle, tinted by its colour.
/// </summary>
public static class ScarfPicture
{
    /// <summary>A <paramref name="width"/> × <paramref name="height"/> picture of <paramref name="scarf"/>'s rectangle, on black.</summary>
    public static Texture2D Paint(RectTransform scarf, int width, int height)
    {
        var pixels = new Color32[width * height];
        Array.Fill(pixels, new Color32(0, 0, 0, 255));
        var area = scarf.rect;
        if (area.width > 0 && area.height > 0)
        {
            var corners = new Vector3[4];
            foreach (var image in scarf.GetComponentsInChildren<Image>())
            {
                if (!image.enabled || image.color.a <= 0)
                {
                    continue;
                }
                image.rectTransform.GetWorldCorners(corners);
                var low = scarf.InverseTransformPoint(corners[0]);
                var high = scarf.InverseTransformPoint(corners[2]);
                Fill(pixels, width, height,
                    (Math.Min(low.X, high.X) - area.xMin) / area.width, (Math.Min(low.Y, high.Y) - area.yMin) / area.height,
                    (Math.Max(low.X, high.X) - area.xMin) / area.width, (Math.Max(low.Y, high.Y) - area.yMin) / area.height,
                    image.color, image.sprite);
            }
        }
        var picture = new Texture2D(width, height);
        picture.SetPixels32(pixels);
        picture.Apply();
        return picture;
    }

    // Fractions of the scarf's rectangle, from the bottom left; pixel centres inside the rectangle are painted.
    static void Fill(Color32[] pixels, int width, int height, float x0, float y0, float x1, float y1, Color colour, Sprite? sprite)
    {
        var left = Math.Max(0, (int)MathF.Ceiling(x0 * width - 0.5f));
        var right = Math.Min(width, (int)MathF.Ceiling(x1 * width - 0.5f));
        var bottom = Math.Max(0, (int)MathF.Ceiling(y0 * height - 0.5f));
        var top = Math.Min(height, (int)MathF.Ceiling(y1 * height - 0.5f));
        for (var y = bottom; y < top; y++)
        {
            for (var x = left; x < right; x++)
            {
                var c = sprite is null ? colour : colour * Sample(sprite, ((x + 0.5f) / width - x0) / (x1 - x0), ((y + 0.5f) / height - y0) / (y1 - y0));
                var a = Math.Clamp(c.a, 0f, 1f);
                ref var p = ref pixels[y * width + x];
                p = new Color32(Blend(p.r, c.r, a), Blend(p.g, c.g, a), Blend(p.b, c.b, a), 255);
            }
        }
    }

    // The sprite's pixel nearest to (u, v), fractions of its rectangle from the bottom left.
    static Color Sample(Sprite sprite, float u, float v)
    {
        var r = sprite.rect;
        return sprite.texture.GetPixel((int)(r.x + Math.Clamp(u, 0f, 0.9999f) * r.width), (int)(r.y + Math.Clamp(v, 0f, 0.9999f) * r.height));
    }

    static byte Blend(byte under, float over, float alpha) => (byte)Math.Clamp(MathF.Round(under + (Math.Clamp(over, 0f, 1f) * 255f - under) * alpha), 0, 255);
}
