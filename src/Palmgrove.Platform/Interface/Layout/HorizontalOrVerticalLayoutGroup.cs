using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Interface.Layout;

/// <summary>
/// Places the children one after another, in sibling order, along one axis with <see cref="spacing"/>
/// between them. Along that axis each child keeps its fixed size and the flexible ones share what is left
/// over by their weights; with no flexible child the run sits where <see cref="LayoutGroup.childAlignment"/>
/// says. Across, each child keeps its fixed size, or fills the inner space when its cross-axis flexible
/// weight is above 0 or <see cref="stretchChildren"/> is set and it has no fixed size across; it is aligned
/// by <see cref="LayoutGroup.childAlignment"/>.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    readonly int axis;

    private protected HorizontalOrVerticalLayoutGroup(int axis) => this.axis = axis;

    /// <summary>Space between neighbouring children along the flow.</summary>
    public float spacing { get; set; }

    /// <summary>Every child without a fixed size across fills the inner space across the flow (full-width rows in a column).</summary>
    public bool stretchChildren { get; set; }

    /// <summary>The last child comes first.</summary>
    public bool reverseArrangement { get; set; }

    protected sealed override void Arrange(Vector2 size)
    {
        var cross = 1 - axis;
        var inner = size - new Vector2(padding.horizontal, padding.vertical);
        var innerMain = axis == 0 ? inner.X : inner.Y;
        var innerCross = axis == 0 ? inner.Y : inner.X;

        // First pass: what the fixed sizes and gaps take, and the flexible weights.
        var count = 0;
        var fixedTotal = 0f;
        var flexTotal = 0f;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (LaidOutChild(i, out var element) is { } child)
            {
                count++;
                fixedTotal += FixedSize(child, element, axis);
                flexTotal += element?.Flexible(axis) ?? 0f;
            }
        }
        if (count == 0)
        {
            return;
        }
        var spare = MathF.Max(0f, innerMain - fixedTotal - (spacing * (count - 1)));
        var lead = flexTotal > 0f ? 0f : spare * (axis == 0 ? AcrossFraction(childAlignment) : DownFraction(childAlignment));
        var crossFraction = axis == 0 ? 1f - DownFraction(childAlignment) : AcrossFraction(childAlignment);

        var run = lead;
        for (var step = 0; step < transform.childCount; step++)
        {
            var i = reverseArrangement ? transform.childCount - 1 - step : step;
            if (LaidOutChild(i, out var element) is not { } child)
            {
                continue;
            }
            var flex = element?.Flexible(axis) ?? 0f;
            var main = FixedSize(child, element, axis) + (flex > 0f ? spare * flex / flexTotal : 0f);
            var fills = (stretchChildren && (element is null || element.Preferred(cross) < 0f)) || (element?.Flexible(cross) ?? 0f) > 0f;
            var across = fills ? innerCross : FixedSize(child, element, cross);
            var crossAt = (innerCross - across) * crossFraction;
            var at = axis == 0
                ? new Rect(padding.left + run, padding.bottom + crossAt, main, across)
                : new Rect(padding.left + crossAt, size.Y - padding.top - run - main, across, main);
            Place(child, at);
            run += main + spacing;
        }
    }
}
