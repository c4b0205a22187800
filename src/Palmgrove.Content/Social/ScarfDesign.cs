using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Game.Social;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Social;

/// <summary>
/// The scarf the designer draws: five main designs, five kinds of ends (each drawn at both ends), four thin stripes
/// near the ends and a shield in the middle, all plain rectangles placed by fractions of the scarf, so the designer
/// paints the same rectangles into its picture. Each rectangle joins the parts of the colour that paints it.
/// </summary>
public static class ScarfDesign
{
    /// <summary>The drawn scarf's size on the 1280 × 720 screen, before the designer's display scale of 1.3.</summary>
    public static readonly Vector2 Size = new(420, 210);

    // Each end takes this share of the scarf's length.
    const float End = 0.18f;

    /// <summary>Builds the scarf under <paramref name="parent"/> into <paramref name="editor"/>'s lists and returns it.</summary>
    public static RectTransform Build(Transform parent, customizeScarf editor)
    {
        var scarf = Containers.Box(parent, "Scarf");
        scarf.sizeDelta = Size;
        editor.scarf = scarf;
        Designs(scarf, editor);
        Ends(scarf, editor);
        Stripes(scarf, editor);
        Shield(scarf, editor);
        return scarf;
    }

    static void Designs(RectTransform scarf, customizeScarf e)
    {
        var plain = Group(scarf, "Design Plain");
        Part(plain, "Field", 0, 0, 1, 1, e.color1Objects);
        var halves = Group(scarf, "Design Halves");
        Part(halves, "Left", 0, 0, 0.5f, 1, e.color1Objects);
        Part(halves, "Right", 0.5f, 0, 1, 1, e.color2Objects);
        var thirds = Group(scarf, "Design Thirds");
        Part(thirds, "Left", 0, 0, 1 / 3f, 1, e.color1Objects);
        Part(thirds, "Middle", 1 / 3f, 0, 2 / 3f, 1, e.color2Objects);
        Part(thirds, "Right", 2 / 3f, 0, 1, 1, e.color3Objects);
        var bands = Group(scarf, "Design Bands");
        Part(bands, "Top", 0, 0.5f, 1, 1, e.color1Objects);
        Part(bands, "Bottom", 0, 0, 1, 0.5f, e.color2Objects);
        var centre = Group(scarf, "Design Centre Band");
        Part(centre, "Field", 0, 0, 1, 1, e.color1Objects);
        Part(centre, "Band", 0, 0.33f, 1, 0.67f, e.color2Objects);
        Part(centre, "Upper Line", 0, 0.67f, 1, 0.72f, e.color3Objects);
        Part(centre, "Lower Line", 0, 0.28f, 1, 0.33f, e.color3Objects);
        e.scarfMain.AddRange([plain, halves, thirds, bands, centre]);
        for (var i = 1; i < e.scarfMain.Count; i++)
        {
            e.scarfMain[i]!.SetActive(false);
        }
    }

    // Entries 0 to 4 are the left ends of the five kinds, 5 to 9 the right ends.
    static void Ends(RectTransform scarf, customizeScarf e)
    {
        var ends = new List<GameObject?>();
        foreach (var (side, x0) in new[] { ("Left", 0f), ("Right", 1 - End) })
        {
            var x1 = x0 + End;
            var four = Group(scarf, side + " End Bands", x0, 0, x1, 1);
            Part(four, "Band 1", 0, 0.75f, 1, 1, e.stripe1colorObjects);
            Part(four, "Band 2", 0, 0.5f, 1, 0.75f, e.stripe2colorObjects);
            Part(four, "Band 3", 0, 0.25f, 1, 0.5f, e.stripe3colorObjects);
            Part(four, "Band 4", 0, 0, 1, 0.25f, e.stripe4colorObjects);
            var checkers = Group(scarf, side + " End Checkers", x0, 0, x1, 1);
            Part(checkers, "Square 1", 0, 0.5f, 0.5f, 1, e.stripe1colorObjects);
            Part(checkers, "Square 2", 0.5f, 0.5f, 1, 1, e.stripe2colorObjects);
            Part(checkers, "Square 3", 0, 0, 0.5f, 0.5f, e.stripe3colorObjects);
            Part(checkers, "Square 4", 0.5f, 0, 1, 0.5f, e.stripe4colorObjects);
            var two = Group(scarf, side + " End Two", x0, 0, x1, 1);
            Part(two, "Outer", x0 == 0 ? 0 : 0.5f, 0, x0 == 0 ? 0.5f : 1, 1, e.stripe1colorObjects);
            Part(two, "Inner", x0 == 0 ? 0.5f : 0, 0, x0 == 0 ? 1 : 0.5f, 1, e.stripe2colorObjects);
            var three = Group(scarf, side + " End Three", x0, 0, x1, 1);
            Part(three, "Outer", 0, 0, 1 / 3f, 1, x0 == 0 ? e.stripe1colorObjects : e.stripe3colorObjects);
            Part(three, "Middle", 1 / 3f, 0, 2 / 3f, 1, e.stripe2colorObjects);
            Part(three, "Inner", 2 / 3f, 0, 1, 1, x0 == 0 ? e.stripe3colorObjects : e.stripe1colorObjects);
            var halves = Group(scarf, side + " End Halves", x0, 0, x1, 1);
            Part(halves, "Top", 0, 0.5f, 1, 1, e.stripe1colorObjects);
            Part(halves, "Bottom", 0, 0, 1, 0.5f, e.stripe2colorObjects);
            ends.AddRange([four, checkers, two, three, halves]);
        }
        e.stripeType.AddRange(ends);
        for (var i = 0; i < ends.Count; i++)
        {
            ends[i]!.SetActive(i == 0 || i == customizeScarf.StripeTypes);
        }
    }

    // Stripe n is a thin bar just inside each end: entry n-1 on the left, n+3 on the right.
    static void Stripes(RectTransform scarf, customizeScarf e)
    {
        var colours = new[] { e.stripe1colorObjects, e.stripe2colorObjects, e.stripe3colorObjects, e.stripe4colorObjects };
        var bars = new GameObject?[8];
        for (var n = 1; n <= 4; n++)
        {
            var left = End + 0.015f + (n - 1) * 0.035f;
            var right = 1 - left;
            bars[n - 1] = Part(scarf, "Stripe " + n + " Left", left, 0, left + 0.02f, 1, colours[n - 1]).gameObject;
            bars[n + 3] = Part(scarf, "Stripe " + n + " Right", right - 0.02f, 0, right, 1, colours[n - 1]).gameObject;
        }
        e.stripes.AddRange(bars);
        for (var i = 0; i < bars.Length; i++)
        {
            bars[i]!.SetActive(i % 4 == 0);
        }
    }

    static void Shield(RectTransform scarf, customizeScarf e)
    {
        var shield = Group(scarf, "Shield", 0.42f, 0.16f, 0.58f, 0.84f);
        Part(shield, "Rim", 0, 0, 1, 1, e.color3Objects);
        Part(shield, "Field", 0.14f, 0.1f, 0.86f, 0.9f, e.color2Objects);
        Part(shield, "Badge", 0.32f, 0.32f, 0.68f, 0.68f, e.color1Objects);
        e.shieldImage = shield;
    }

    static GameObject Group(RectTransform parent, string name, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1) =>
        Region(parent, name, x0, y0, x1, y1).gameObject;

    static RectTransform Part(GameObject group, string name, float x0, float y0, float x1, float y1, List<GameObject?> colour) =>
        Part((RectTransform)group.transform, name, x0, y0, x1, y1, colour);

    static RectTransform Part(RectTransform parent, string name, float x0, float y0, float x1, float y1, List<GameObject?> colour)
    {
        var part = Region(parent, name, x0, y0, x1, y1);
        part.gameObject.AddComponent<Image>().raycastTarget = false;
        colour.Add(part.gameObject);
        return part;
    }

    // A rectangle by fractions of its parent, from the bottom left.
    static RectTransform Region(RectTransform parent, string name, float x0, float y0, float x1, float y1)
    {
        var region = Containers.Box(parent, name);
        region.anchorMin = new Vector2(x0, y0);
        region.anchorMax = new Vector2(x1, y1);
        region.offsetMin = Vector2.Zero;
        region.offsetMax = Vector2.Zero;
        return region;
    }
}
