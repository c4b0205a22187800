/*
 * Checks that a PagedList shows one page of its data through a fixed set of rows. The nested
 * fixture builds a list with a row template and two page buttons; tests give it items and a bind
 * callback, turn pages, and read the active rows back as text. Bound rows read "index:name", so a
 * wrong item and a wrong index both show. Changes to the data itself are noticed on the next Step.
 */
using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Interface.Layout;

public sealed class PagedListTests
{
    // A column of rows made from a template with a text, and page buttons.
    sealed class Fixture : IDisposable
    {
        public Fixture(int pageSize = 5)
        {
            Ui = new InterfaceFixture();
            var rt = (RectTransform)new GameObject("Friends", typeof(RectTransform)).transform;
            rt.SetParent(Ui.Canvas.transform, false);
            rt.SetAnchor(AnchorPreset.BottomLeft, new Vector2(400, 500));
            var column = rt.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 10;
            column.stretchChildren = true;
            List = rt.gameObject.AddComponent<PagedList>();
            // The callback builds one row: 80 high, with a Label child that Shown and BindName
            // look up by name, so the three must agree. The width of 100 gives way to the column's
            // stretch.
            List.template = new GameObjectTemplate("Friend Row", row =>
            {
                var t = (RectTransform)row.AddComponent<RectTransform>();
                t.sizeDelta = new Vector2(100, 80);
                var label = new GameObject("Label", typeof(RectTransform));
                label.transform.SetParent(t, false);
                label.AddComponent<Text>();
            });
            List.pageSize = pageSize;
            List.previousButton = Button("Previous");
            List.nextButton = Button("Next");
        }

        public InterfaceFixture Ui { get; }

        public PagedList List { get; }

        /// <summary>
        /// Rows left over on a short page are inactive and still hold their old text, so they must
        /// be filtered out.
        /// </summary>
        public List<string> Shown() =>
            List.pageRows.Where(r => r.activeSelf).Select(r => r.transform.Find("Label")!.gameObject.GetComponent<Text>()!.text).ToList();

        /// <summary>
        /// The buttons have no canvas above them, so tests raise onClick directly and do not tap.
        /// </summary>
        static Button Button(string name)
        {
            var go = new GameObject(name, typeof(RectTransform));
            go.AddComponent<Image>();
            return go.AddComponent<Button>();
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The index counts through the whole data, not within the page: the first row of page 2 gets
    /// 10 when a page holds 5.
    /// </summary>
    static void BindName(GameObject row, string name, int index) =>
        row.transform.Find("Label")!.gameObject.GetComponent<Text>()!.text = index + ":" + name;

    static List<string> Names(int count) => Enumerable.Range(0, count).Select(i => "P" + i).ToList();

    [Fact]
    public void PagesShowTheirItemsAndTheButtonsTurnThem()
    {
        using var f = new Fixture();
        var pages = new List<int>();
        f.List.onPageChanged.AddListener(pages.Add);

        f.List.SetItems(Names(12), BindName);

        // 12 items at 5 to a page need a third page for the last two.
        Assert.Equal(3, f.List.pageCount);
        Assert.Equal(["0:P0", "1:P1", "2:P2", "3:P3", "4:P4"], f.Shown());
        Assert.False(f.List.previousButton!.interactable);
        Assert.True(f.List.nextButton!.interactable);

        f.List.nextButton.onClick.Invoke();
        f.List.nextButton.onClick.Invoke();

        Assert.Equal(2, f.List.currentPage);
        Assert.Equal(["10:P10", "11:P11"], f.Shown());
        Assert.Equal(5, f.List.pageRows.Count);
        Assert.False(f.List.nextButton.interactable);
        Assert.True(f.List.previousButton.interactable);

        // Raising the event by hand bypasses interactable, so the list itself must refuse to go
        // past the last page. The previous button then leads from page 2 to page 1.
        f.List.nextButton.onClick.Invoke();
        f.List.previousButton.onClick.Invoke();

        Assert.Equal(["5:P5", "6:P6", "7:P7", "8:P8", "9:P9"], f.Shown());
        // Neither the first SetItems nor the refused turn raised the event.
        Assert.Equal([1, 2, 1], pages);
    }

    [Fact]
    public void RowsAreMadeOnceNamedByTheirPlaceAndLaidOutByTheColumn()
    {
        using var f = new Fixture(pageSize: 3);
        f.List.SetItems(Names(7), BindName);
        // Copied, so the comparison below is between the row objects from before and after the
        // turns.
        var first = f.List.pageRows.ToList();
        f.List.NextPage();
        f.List.NextPage();

        Assert.Equal(first, f.List.pageRows);
        Assert.Equal(["Friend Row 0", "Friend Row 1", "Friend Row 2"], first.Select(r => r.name));
        // Page 2 of 7 items at 3 to a page holds just item 6.
        Assert.Equal([true, false, false], first.Select(r => r.activeSelf));

        f.List.PreviousPage();
        f.Ui.Device.Step();
        var corners = new Vector3[4];
        ((RectTransform)first[1].transform).GetWorldCorners(corners);
        // The column is 500 high, and the second row's bottom lies below two rows of 80 and a gap
        // of 10, at 330.
        Assert.Equal(new Vector3(0, 500 - 80 - 10 - 80, 0), corners[0]);
        Assert.Equal(400, corners[2].X);
    }

    [Fact]
    public void ShrinkingTheDataKeepsTheListOnAPageThatExists()
    {
        using var f = new Fixture();
        var names = Names(12);
        f.List.SetItems(names, BindName);
        f.List.ShowPage(2);
        var pages = new List<int>();
        // Added after ShowPage, so only the move forced by the shrinking is recorded.
        f.List.onPageChanged.AddListener(pages.Add);

        // The list reads the same collection it was given: 6 items leave two pages, so page 2 no
        // longer exists and the list falls back to page 1.
        names.RemoveRange(6, 6);
        f.Ui.Device.Step();

        Assert.Equal(1, f.List.currentPage);
        Assert.Equal(["5:P5"], f.Shown());
        Assert.False(f.List.nextButton!.interactable);
        Assert.Equal([1], pages);

        names.Add("New");
        f.Ui.Device.Step();
        // The new item fits on the page being shown, so its row appears without a page turn.
        Assert.Equal(["5:P5", "6:New"], f.Shown());
    }

    [Fact]
    public void ACountWithABindCallbackAndAnEmptyListShowOnePage()
    {
        using var f = new Fixture(pageSize: 4);
        var bound = new List<int>();
        f.List.SetItems(6, (_, index) => bound.Add(index));
        f.List.NextPage();
        // A page binds only its own items, here four and then two, and each index once.
        Assert.Equal([0, 1, 2, 3, 4, 5], bound);

        f.List.SetItemCount(0);

        // An empty list still counts one page, which keeps the current page 0 a valid number.
        Assert.Equal(1, f.List.pageCount);
        Assert.Equal(0, f.List.currentPage);
        Assert.Equal(0, f.List.itemsOnPage);
        Assert.All(f.List.pageRows, r => Assert.False(r.activeSelf));
        Assert.False(f.List.nextButton!.interactable);
        Assert.False(f.List.previousButton!.interactable);
    }
}
