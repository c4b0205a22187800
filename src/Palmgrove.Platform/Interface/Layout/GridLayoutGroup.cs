using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Interface.Layout;

/// <summary>
/// Places the children in cells of one size, left to right and then top to bottom in sibling order. The
/// block of cells sits where <see cref="LayoutGroup.childAlignment"/> says in the inner space.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The cells' size; a side of 0 or less shares the inner space evenly: the width among the columns, the
    /// height among the rows.
    /// </summary>
    public Vector2 cellSize { get; set; } = new(100f, 100f);

    /// <summary>Space between neighbouring cells, across and down.</summary>
    public Vector2 spacing { get; set; }

    /// <summary>Cells per row; 0 fits as many as the inner width takes (at least one).</summary>
    public int columns { get; set; }

    /// <summary>The cells per row the current size gives.</summary>
    public int ColumnsFor(float innerWidth)
    {
        if (columns > 0)
        {
            return columns;
        }
        if (cellSize.X <= 0f)
        {
            return 1;
        }
        return Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X) / (cellSize.X + spacing.X)));
    }

    protected override void Arrange(Vector2 size)
    {
        var count = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (LaidOutChild(i, out _) is not null)
            {
                count++;
            }
        }
        if (count == 0)
        {
            return;
        }
        var inner = size - new Vector2(padding.horizontal, padding.vertical);
        var perRow = ColumnsFor(inner.X);
        var rows = (count + perRow - 1) / perRow;
        var usedColumns = Math.Min(perRow, count);
        var cell = new Vector2(
            cellSize.X > 0f ? cellSize.X : MathF.Max(0f, (inner.X - (spacing.X * (perRow - 1))) / perRow),
            cellSize.Y > 0f ? cellSize.Y : MathF.Max(0f, (inner.Y - (spacing.Y * (rows - 1))) / rows));
        var block = new Vector2((usedColumns * cell.X) + ((usedColumns - 1) * spacing.X), (rows * cell.Y) + ((rows - 1) * spacing.Y));
        var left = padding.left + (MathF.Max(0f, inner.X - block.X) * AcrossFraction(childAlignment));
        var top = size.Y - padding.top - (MathF.Max(0f, inner.Y - block.Y) * DownFraction(childAlignment));

        var n = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (LaidOutChild(i, out _) is not { } child)
            {
                continue;
            }
            var column = n % perRow;
            var row = n / perRow;
            var x = left + (column * (cell.X + spacing.X));
            var y = top - ((row + 1) * cell.Y) - (row * spacing.Y);
            Place(child, new Rect(x, y, cell.X, cell.Y));
            n++;
        }
    }
}
