using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Layout;

/// <summary>
/// The containers a screen is made of: columns, rows and grids that place what they hold, and lists shown a
/// page at a time. Each returns the new element for <see cref="Sizing"/> to hang or size, so a screen reads
/// as nested containers: <c>Containers.Column(canvas, "Levels", 16).Hang(AnchorPreset.BottomLeft, ...)</c>.
/// </summary>
public static class Containers
{
    /// <summary>An element with nothing in it yet; it keeps the size it is given, or its parent's share.</summary>
    public static RectTransform Box(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A column, top to bottom; <paramref name="stretch"/> makes every child without a fixed width as wide as the column's inside.</summary>
    public static RectTransform Column(Transform parent, string name, float spacing = 0f, RectOffset padding = default, TextAnchor align = TextAnchor.UpperLeft, bool stretch = true)
    {
        var rt = Box(parent, name);
        Flow(rt.gameObject.AddComponent<VerticalLayoutGroup>(), spacing, padding, align, stretch);
        return rt;
    }

    /// <summary>A row, left to right; <paramref name="stretch"/> makes every child without a fixed height as tall as the row's inside.</summary>
    public static RectTransform Row(Transform parent, string name, float spacing = 0f, RectOffset padding = default, TextAnchor align = TextAnchor.MiddleLeft, bool stretch = true)
    {
        var rt = Box(parent, name);
        Flow(rt.gameObject.AddComponent<HorizontalLayoutGroup>(), spacing, padding, align, stretch);
        return rt;
    }

    /// <summary>A grid of <paramref name="columns"/> cells a row (0: as many as fit); a cell side of 0 shares the inside evenly.</summary>
    public static RectTransform Grid(Transform parent, string name, Vector2 cell, int columns = 0, Vector2 spacing = default, RectOffset padding = default, TextAnchor align = TextAnchor.UpperLeft)
    {
        var rt = Box(parent, name);
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.columns = columns;
        grid.spacing = spacing;
        grid.padding = padding;
        grid.childAlignment = align;
        return rt;
    }

    /// <summary>
    /// A column of up to <paramref name="pageSize"/> rows made from <paramref name="row"/>, as wide as the
    /// column, each as tall as the template makes it; give it items with <see cref="PagedList.SetItems{T}"/>.
    /// </summary>
    public static PagedList Paged(Transform parent, string name, GameObjectTemplate row, int pageSize, float spacing = 0f, RectOffset padding = default)
    {
        var column = Column(parent, name, spacing, padding);
        var list = column.gameObject.AddComponent<PagedList>();
        list.template = row;
        list.pageSize = pageSize;
        return list;
    }

    /// <summary>
    /// A grid of up to <paramref name="pageSize"/> cells made from <paramref name="cell"/> (a shop's items), in
    /// <paramref name="columns"/> columns of <paramref name="cellSize"/> (a side of 0 shares the inside evenly).
    /// </summary>
    public static PagedList PagedGrid(Transform parent, string name, GameObjectTemplate cell, int pageSize, Vector2 cellSize, int columns, Vector2 spacing = default, RectOffset padding = default)
    {
        var grid = Grid(parent, name, cellSize, columns, spacing, padding);
        var list = grid.gameObject.AddComponent<PagedList>();
        list.template = cell;
        list.pageSize = pageSize;
        return list;
    }

    /// <summary>A row holding the previous and next buttons of <paramref name="list"/>, wired to turn its pages.</summary>
    public static RectTransform PageButtons(Transform parent, string name, PagedList list, string previous, string next, Platform.Rendering.Color colour, float spacing = 16f)
    {
        ArgumentNullException.ThrowIfNull(list);
        var row = Row(parent, name, spacing, align: TextAnchor.MiddleCenter);
        list.previousButton = Widgets.Button(row, "Previous Page Button", previous, colour).Flexible().GetComponent<Button>();
        list.nextButton = Widgets.Button(row, "Next Page Button", next, colour).Flexible().GetComponent<Button>();
        return row;
    }

    static void Flow(HorizontalOrVerticalLayoutGroup group, float spacing, RectOffset padding, TextAnchor align, bool stretch)
    {
        group.spacing = spacing;
        group.padding = padding;
        group.childAlignment = align;
        group.stretchChildren = stretch;
    }
}
