/*
 * Rebuild brings the page index back into range, makes missing rows, binds the visible ones and
 * hides the rest, then refreshes the buttons. Update calls it when a watched collection's count
 * differs from itemCount. Rewire moves a page-turning listener from the old button to its
 * replacement.
 */
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface.Layout;

// Making, reusing and binding the rows of the page shown.
public sealed partial class PagedList
{
    /// <summary>Binds the rows of the page shown again, e.g. after items changed in place.</summary>
    public void Rebuild()
    {
        var last = pageCount - 1;
        // With 5 rows a page, 11 items falling to 10 leave 2 pages, so page 2 becomes page 1.
        var moved = currentPage > last;
        if (moved)
        {
            currentPage = last;
        }
        // Read after the clamp, because itemsOnPage depends on currentPage.
        var shown = itemsOnPage;
        if (template is not null && bind is not null)
        {
            while (rows.Count < shown)
            {
                rows.Add(MakeRow(rows.Count));
            }
        }
        for (var slot = 0; slot < rows.Count; slot++)
        {
            var row = rows[slot];
            var visible = slot < shown && bind is not null;
            // Activation comes before binding, so the callback gets an active row.
            if (row.activeSelf != visible)
            {
                row.SetActive(visible);
            }
            if (visible)
            {
                bind!(row, firstIndexOnPage + slot);
            }
        }
        RefreshButtons();
        // Raised last, so listeners find rows and buttons up to date.
        if (moved)
        {
            onPageChanged.Invoke(currentPage);
        }
    }

    protected override void Update()
    {
        // Only the count is compared; replacing an item needs a Rebuild call.
        if (liveCount is not null && liveCount() != itemCount)
        {
            itemCount = liveCount();
            Rebuild();
        }
    }

    GameObject MakeRow(int slot)
    {
        var row = Instantiate(template!, content ?? transform);
        row.name = template!.Name + " " + slot;
        return row;
    }

    void RefreshButtons()
    {
        if (previousButtonValue.IsAlive())
        {
            previousButtonValue.interactable = hasPreviousPage;
        }
        if (nextButtonValue.IsAlive())
        {
            nextButtonValue.interactable = hasNextPage;
        }
    }

    Button? Rewire(Button? old, Button? replacement, Action turn)
    {
        if (ReferenceEquals(old, replacement))
        {
            return old;
        }
        old?.onClick.RemoveListener(turn);
        replacement?.onClick.AddListener(turn);
        return replacement;
    }
}
