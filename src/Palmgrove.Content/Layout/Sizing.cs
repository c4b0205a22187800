using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;

namespace Palmgrove.Content.Layout;

/// <summary>How an element sits: hung from its parent by an anchor, or sized inside the container that holds it. Each returns the element, so calls chain.</summary>
public static class Sizing
{
    /// <summary>Hangs the element at <paramref name="preset"/> of its parent, <paramref name="margin"/> in from the edges it is pinned to.</summary>
    public static RectTransform Hang(this RectTransform element, AnchorPreset preset, Vector2 size, RectOffset margin = default)
    {
        element.SetAnchor(preset, size, margin);
        return element;
    }

    /// <summary>Covers the whole parent less <paramref name="margin"/>.</summary>
    public static RectTransform Fill(this RectTransform element, RectOffset margin = default)
    {
        element.Stretch(margin);
        return element;
    }

    /// <summary>A fixed size in the container; a side below 0 keeps the element's own.</summary>
    public static RectTransform Fixed(this RectTransform element, float width = -1f, float height = -1f)
    {
        var e = Element(element);
        e.preferredWidth = width;
        e.preferredHeight = height;
        // Until the container first places it, the element shows at the size it will have.
        element.sizeDelta = new Vector2(width >= 0 ? width : element.sizeDelta.X, height >= 0 ? height : element.sizeDelta.Y);
        return element;
    }

    /// <summary>A share of the space the container's fixed children leave: <paramref name="width"/> along a row, <paramref name="height"/> down a column (a share across fills the container's inside).</summary>
    public static RectTransform Flexible(this RectTransform element, float width = 1f, float height = 1f)
    {
        var e = Element(element);
        e.flexibleWidth = width;
        e.flexibleHeight = height;
        return element;
    }

    /// <summary>Left where it is by the container that holds it (a badge over its neighbours).</summary>
    public static RectTransform Unmanaged(this RectTransform element)
    {
        Element(element).ignoreLayout = true;
        return element;
    }

    static LayoutElement Element(RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element.gameObject.GetComponent<LayoutElement>() ?? element.gameObject.AddComponent<LayoutElement>();
    }
}
