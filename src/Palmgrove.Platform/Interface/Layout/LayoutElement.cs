using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface.Layout;

/// <summary>
/// How a container sizes the element it sits on: a fixed size (or, when none is given, the element's own),
/// and a weight of the space the fixed sizes leave over. An element without one keeps its own size.
/// </summary>
public sealed class LayoutElement : MonoBehaviour
{
    /// <summary>The container places and sizes the element as if it were not there, and leaves it alone.</summary>
    public bool ignoreLayout { get; set; }

    /// <summary>Fixed width in the container's units; below 0 keeps the element's own width.</summary>
    public float preferredWidth { get; set; } = -1f;

    /// <summary>Fixed height in the container's units; below 0 keeps the element's own height.</summary>
    public float preferredHeight { get; set; } = -1f;

    /// <summary>
    /// The element's share of the width left over along a row (added to its fixed width, 0 when none is given);
    /// in a column, above 0 makes it fill the column's inner width.
    /// </summary>
    public float flexibleWidth { get; set; }

    /// <summary>The element's share of the height left over down a column; in a row, above 0 makes it fill the row's inner height.</summary>
    public float flexibleHeight { get; set; }

    internal float Preferred(int axis) => axis == 0 ? preferredWidth : preferredHeight;

    internal float Flexible(int axis) => MathF.Max(0f, axis == 0 ? flexibleWidth : flexibleHeight);
}
