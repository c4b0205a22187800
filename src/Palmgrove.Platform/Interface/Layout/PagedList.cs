using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface.Layout;

/// <summary>
/// A list shown a page at a time: up to <see cref="pageSize"/> rows made from <see cref="template"/> under
/// <see cref="content"/> (usually a column), each bound to its item by the bind callback. Rows are made once
/// and reused from page to page; rows past the last item are hidden. Giving new items, a new count or a new
/// page size rebuilds the page (staying on the current page while it still exists), and a list of items
/// whose count changes in place is rebuilt on the next frame. The previous and next buttons, when set, turn
/// the page and are interactable only while there is a page that way. Main thread only.
/// </summary>
public sealed partial class PagedList : MonoBehaviour
{
    readonly List<GameObject> rows = new();
    Action<GameObject, int>? bind;
    Func<int>? liveCount;
    int pageSizeValue = 5;
    Button? previousButtonValue;
    Button? nextButtonValue;

    /// <summary>The recipe each row is made from; rows are named after it with their place on the page ("Friend Row 0").</summary>
    public GameObjectTemplate? template { get; set; }

    /// <summary>Where the rows go; this object when not set.</summary>
    public RectTransform? content { get; set; }

    /// <summary>Rows on a page, at least 1.</summary>
    public int pageSize
    {
        get => pageSizeValue;
        set
        {
            pageSizeValue = Math.Max(1, value);
            Rebuild();
        }
    }

    /// <summary>Items in the list.</summary>
    public int itemCount { get; private set; }

    /// <summary>The page shown, from 0.</summary>
    public int currentPage { get; private set; }

    /// <summary>Pages the items fill; an empty list has one, empty, page.</summary>
    public int pageCount => Math.Max(1, (itemCount + pageSizeValue - 1) / pageSizeValue);

    /// <summary>The index of the item on the page's first row.</summary>
    public int firstIndexOnPage => currentPage * pageSizeValue;

    /// <summary>Items on the page shown.</summary>
    public int itemsOnPage => Math.Clamp(itemCount - firstIndexOnPage, 0, pageSizeValue);

    public bool hasNextPage => currentPage < pageCount - 1;

    public bool hasPreviousPage => currentPage > 0;

    /// <summary>The rows made so far, in page order; those past <see cref="itemsOnPage"/> are inactive.</summary>
    public IReadOnlyList<GameObject> pageRows => rows;

    /// <summary>Raised with the page index after the page shown changes.</summary>
    public InterfaceEvent<int> onPageChanged { get; } = new();

    /// <summary>Turns to the previous page on click.</summary>
    public Button? previousButton
    {
        get => previousButtonValue;
        set => previousButtonValue = Rewire(previousButtonValue, value, PreviousPage);
    }

    /// <summary>Turns to the next page on click.</summary>
    public Button? nextButton
    {
        get => nextButtonValue;
        set => nextButtonValue = Rewire(nextButtonValue, value, NextPage);
    }

    /// <summary>Shows <paramref name="count"/> items, each row bound by <paramref name="bindRow"/> (row, item index).</summary>
    public void SetItems(int count, Action<GameObject, int> bindRow)
    {
        ArgumentNullException.ThrowIfNull(bindRow);
        bind = bindRow;
        liveCount = null;
        itemCount = Math.Max(0, count);
        Rebuild();
    }

    /// <summary>
    /// Shows <paramref name="items"/>, each row bound by <paramref name="bindRow"/> (row, item, item index).
    /// The list watches the collection's count and rebuilds when it changes.
    /// </summary>
    public void SetItems<T>(IReadOnlyList<T> items, Action<GameObject, T, int> bindRow)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(bindRow);
        bind = (row, index) => bindRow(row, items[index], index);
        liveCount = () => items.Count;
        itemCount = items.Count;
        Rebuild();
    }

    /// <summary>A new item count with the same bind callback (after items were added or removed).</summary>
    public void SetItemCount(int count)
    {
        itemCount = Math.Max(0, count);
        Rebuild();
    }

    public void NextPage() => ShowPage(currentPage + 1);

    public void PreviousPage() => ShowPage(currentPage - 1);

    /// <summary>Shows <paramref name="page"/>, held to the pages there are.</summary>
    public void ShowPage(int page)
    {
        var target = Math.Clamp(page, 0, pageCount - 1);
        if (target == currentPage)
        {
            return;
        }
        currentPage = target;
        Rebuild();
        onPageChanged.Invoke(currentPage);
    }
}
