using System.Numerics;
using Palmgrove.Game.Boot;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Content.Characters;

/// <summary>
/// The country scarves, named after their countries, in scarf-number order: the knitted designs of the content
/// bundle ("scarves/Spain.png"), or plain stripes of the same colours for a scene opened without the bundle.
/// </summary>
public static class CountryScarves
{
    /// <summary>Where the bundle keeps the designs.</summary>
    public const string BundleFolder = "scarves/";

    // Stripes from top to bottom.
    static readonly (string Name, Color[] Stripes)[] Countries =
    [
        ("Costa_Rica.png", [new(0f, 0.17f, 0.5f), Color.white, new(0.8f, 0.1f, 0.15f), Color.white, new(0f, 0.17f, 0.5f)]),
        ("Spain.png", [new(0.78f, 0.06f, 0.12f), new(1f, 0.77f, 0f), new(1f, 0.77f, 0f), new(0.78f, 0.06f, 0.12f)]),
        ("Argentina.png", [new(0.45f, 0.67f, 0.87f), Color.white, new(0.45f, 0.67f, 0.87f)]),
        ("Colombia.png", [new(0.99f, 0.82f, 0.09f), new(0.99f, 0.82f, 0.09f), new(0f, 0.22f, 0.58f), new(0.81f, 0.07f, 0.15f)]),
        ("Peru.png", [new(0.85f, 0.06f, 0.14f), Color.white, new(0.85f, 0.06f, 0.14f)]),
        ("Germany.png", [Color.black, new(0.87f, 0f, 0f), new(1f, 0.81f, 0f)]),
        ("Netherlands.png", [new(0.68f, 0.11f, 0.16f), Color.white, new(0.13f, 0.28f, 0.55f)]),
        ("Ukraine.png", [new(0f, 0.36f, 0.73f), new(1f, 0.84f, 0f)]),
    ];

    /// <summary>One sprite per country, named as its picture ("Costa_Rica.png").</summary>
    public static IReadOnlyList<Sprite> Build()
    {
        var bundle = AssetBundleDownloader.loadedBundle;
        var sprites = new List<Sprite>();
        foreach (var (name, stripes) in Countries)
        {
            if (bundle?.LoadTexture(BundleFolder + name) is { } design)
            {
                var picture = Sprite.Create(design, new Rect(0, 0, design.width, design.height), new Vector2(0.5f, 0.5f));
                picture.name = name;
                sprites.Add(picture);
                continue;
            }
            const int Width = 64;
            const int Height = 24;
            var texture = new Texture2D(Width, Height) { name = name };
            for (var y = 0; y < Height; y++)
            {
                // Texture rows count from the bottom; the first stripe is the top one.
                var stripe = stripes[Math.Min(stripes.Length - 1, (Height - 1 - y) * stripes.Length / Height)];
                for (var x = 0; x < Width; x++)
                {
                    texture.SetPixel(x, y, stripe);
                }
            }
            texture.Apply();
            var sprite = Sprite.Create(texture, new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f));
            sprite.name = name;
            sprites.Add(sprite);
        }
        return sprites;
    }
}
