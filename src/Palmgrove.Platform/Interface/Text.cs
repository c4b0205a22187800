using System.Numerics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// A plain text in its rectangle. Whatever is assigned is shown as it is: no markup is read, and control
/// characters other than line breaks are dropped. Text of any length lays out; what falls outside the
/// rectangle (with <see cref="VerticalWrapMode.Truncate"/>) is not drawn.
/// </summary>
public sealed class Text : Graphic
{
    string content = string.Empty;
    int fontSizeValue = 14;
    int minSizeValue = 10;

    public string text
    {
        get => content;
        set => content = TextLayout.PlainText(value);
    }

    /// <summary>In canvas units; at least 1.</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set => fontSizeValue = Math.Max(1, value);
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>
    /// When set, the text is drawn at the largest size from <see cref="fontSize"/> down to
    /// <see cref="resizeTextMinSize"/> at which it fits its rectangle (every line within its width with no word broken
    /// over two lines, and with
    /// <see cref="VerticalWrapMode.Truncate"/> all lines within its height), so a longer wording shrinks instead of
    /// being cut; a text that fits is drawn at <see cref="fontSize"/>.
    /// </summary>
    public bool resizeTextForBestFit { get; set; }

    /// <summary>The smallest size best fit goes down to; at least 1.</summary>
    public int resizeTextMinSize
    {
        get => minSizeValue;
        set => minSizeValue = Math.Max(1, value);
    }

    /// <summary>The size the text is drawn at now: <see cref="fontSize"/>, or less under best fit.</summary>
    public int fontSizeUsedForBestFit => ShownSize();

    /// <summary>How wide the text is on one line at <see cref="fontSize"/> (its widest line where it holds breaks).</summary>
    public float preferredWidth =>
        TextLayout.BreakLines(content, fontSizeValue, float.PositiveInfinity, false, InterfaceSystem.Of(World).FontMetrics).Select(l => l.Width).DefaultIfEmpty(0f).Max();

    /// <summary>Whether the text, at the size it is drawn at, lies within its rectangle (see <see cref="resizeTextForBestFit"/>).</summary>
    public bool fitsRect => Fits(ShownSize());

    /// <summary>The number of lines the text takes at its rectangle's present width (at least 1).</summary>
    public int lineCount => Math.Max(1, Lines(ShownSize()).Count);

    List<(string Text, float Width)> Lines(int size) =>
        TextLayout.BreakLines(content, size, rectTransform.rect.width, horizontalOverflow == HorizontalWrapMode.Wrap, InterfaceSystem.Of(World).FontMetrics);

    bool Fits(int size)
    {
        var r = rectTransform.rect;
        var metrics = InterfaceSystem.Of(World).FontMetrics;
        // Wrapping breaks a word wider than the rectangle inside it, which reads as two words: such a word doesn't fit.
        if (horizontalOverflow == HorizontalWrapMode.Wrap && content.Split(' ', '\n').Any(w => TextLayout.Measure(w, size, metrics) > r.width))
        {
            return false;
        }
        var lines = Lines(size);
        if (verticalOverflow == VerticalWrapMode.Truncate && lines.Count * metrics.LineHeight(size) > r.height + 0.001f)
        {
            return false;
        }
        return lines.TrueForAll(l => l.Width <= r.width + 0.5f);
    }

    // The largest size that fits, found by halving the range: fitting only gets easier as the size goes down.
    int ShownSize()
    {
        if (!resizeTextForBestFit || content.Length == 0 || Fits(fontSizeValue))
        {
            return fontSizeValue;
        }
        var low = Math.Min(minSizeValue, fontSizeValue);
        var high = fontSizeValue - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (Fits(middle))
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }
        return low;
    }

    internal override void AddDrawItems(List<InterfaceDrawItem> items, in InterfaceDrawItem quad, Camera? eye)
    {
        if (content.Length == 0)
        {
            return;
        }
        var metrics = InterfaceSystem.Of(World).FontMetrics;
        var r = rectTransform.rect;
        var size = ShownSize();
        var lineHeight = metrics.LineHeight(size);
        var lines = Lines(size);
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            var fitting = Math.Max(0, (int)MathF.Floor((r.height + 0.001f) / lineHeight));
            if (lines.Count > fitting)
            {
                lines.RemoveRange(fitting, lines.Count - fitting);
            }
        }
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var blockHeight = lines.Count * lineHeight;
        var top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + (blockHeight / 2f),
            _ => r.yMin + blockHeight,
        };
        var placed = new List<PlacedTextLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var (line, width) = lines[i];
            var left = column switch
            {
                0 => r.xMin,
                1 => r.center.X - (width / 2f),
                _ => r.xMax - width,
            };
            var y = top - (i * lineHeight);
            var corner = rectTransform.TransformPoint(new Vector3(left, y, 0));
            if (eye is null)
            {
                placed.Add(new PlacedTextLine(line, new Vector2(corner.X, corner.Y), width * rectTransform.lossyScale.X));
                continue;
            }
            var start = Flat(eye.WorldToScreenPoint(corner));
            var end = Flat(eye.WorldToScreenPoint(rectTransform.TransformPoint(new Vector3(left + width, y, 0))));
            placed.Add(new PlacedTextLine(line, start, Vector2.Distance(start, end)));
        }
        items.Add(quad with
        {
            Kind = InterfaceDrawKind.Text,
            Lines = placed,
            FontPixels = eye is null ? size * rectTransform.lossyScale.Y : ProjectedHeight(eye, r.center, size),
            // Lines wider than the rectangle (a long name that can't wrap) are cut at its edges.
            Clip = horizontalOverflow == HorizontalWrapMode.Wrap ? Clip(quad) : quad.Clip,
        });
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // How tall a span of the rectangle's units about its centre looks through the camera, in pixels: a
    // world-space text far away is drawn small.
    float ProjectedHeight(Camera eye, Vector2 centre, float span)
    {
        var above = eye.WorldToScreenPoint(rectTransform.TransformPoint(new Vector3(centre.X, centre.Y + (span / 2f), 0)));
        var below = eye.WorldToScreenPoint(rectTransform.TransformPoint(new Vector3(centre.X, centre.Y - (span / 2f), 0)));
        return Vector2.Distance(Flat(above), Flat(below));
    }

    static Mathematics.Rect? Clip(in InterfaceDrawItem quad) =>
        quad.Clip is { } outer ? InterfaceSystem.Intersect(outer, quad.Bounds) : quad.Bounds;
}
