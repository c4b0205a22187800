/*
 * Checks by exact coordinates that nested layout containers place their children where padding,
 * spacing and fixed or flexible sizes say, and that paged lists and grids fill and hide their
 * cells. Each test builds a canvas, gives the list its items and steps the world before it reads
 * any position. Expected places are written as sums of the same numbers used to build the layout,
 * measured from the screen's bottom left, and compared with a small tolerance.
 */
using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Layout;

public sealed class ContainersTests
{
    /// <summary>
    /// GetWorldCorners fills the array starting at the bottom left, so index 0 is the corner
    /// wanted.
    /// </summary>
    static Vector2 BottomLeftOnScreen(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return new Vector2(corners[0].X, corners[0].Y);
    }

    // A card hung at the top right holding a heading and a row of a fixed mark and a flexible name, and a
    // paged list with its page buttons under it: the same places, scaled, on both screens.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void AScreenOfNestedContainersKeepsItsLayoutWhenTheScreenGrows(int width, int height)
    {
        using var device = new TestWorld("layout");
        device.World.Device.ScreenWidth = width;
        device.World.Device.ScreenHeight = height;
        var canvas = ScreenLayout.Canvas("Canvas", 0.5f).transform;
        var card = Containers.Column(canvas, "Card", 10, RectOffset.All(20)).Hang(AnchorPreset.TopRight, new Vector2(400, 500), RectOffset.All(40));
        Widgets.Label(card, "Heading", "Friends", 30).rectTransform.Fixed(height: 40);
        var line = Containers.Row(card, "Line", 12).Fixed(height: 30);
        Widgets.Mark(line, "Badge", Color.white).Fixed(30, 30);
        Widgets.Label(line, "Name", "Ana", 24).rectTransform.Flexible();
        var row = new GameObjectTemplate("Friend Row", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(0, 40);
            Widgets.Label(rt, "Text", string.Empty, 20).rectTransform.Fill();
        });
        var list = Containers.Paged(card, "Friend List", row, pageSize: 3, spacing: 4);
        // Three rows of 40 with a gap of 4 need 128, so 132 holds a full page.
        list.GetComponent<RectTransform>()!.Fixed(height: 3 * 44);
        var pager = Containers.PageButtons(card, "Pages", list, "<", ">", Color.black).Fixed(height: 50);
        // Seven items at three a page make pages of 3, 3 and 1.
        list.SetItems(Enumerable.Range(1, 7).Select(i => "Friend " + i).ToList(), (go, name, _) => go.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text = name);
        device.Step();

        // Both screens are 16:9, so the width's ratio serves for height too: 1920 / 1280 and 1080
        // / 720 are both 1.5.
        var scale = width / 1280f;
        // The card's left edge is at 840 and its top at 680, in units of the 1280 by 720 layout.
        var cardLeft = 1280 - 40 - 400;
        var cardTop = 720 - 40;
        Vector2 At(float x, float y) => new(x * scale, y * scale);
        // Padding 20 and the heading's height 40 give (860, 620), or (1290, 930) on the larger
        // screen.
        Assert.Equal(At(cardLeft + 20, cardTop - 20 - 40), BottomLeftOnScreen(card.Find("Heading")!), new Vector2Comparer());
        Assert.Equal(At(cardLeft + 20 + 30 + 12, cardTop - 20 - 40 - 10 - 30), BottomLeftOnScreen(line.Find("Name")!), new Vector2Comparer());
        // The card's 400 less 40 of padding, the badge's 30 and the gap of 12. A rect is in layout
        // units, so the figure is not scaled.
        Assert.Equal(318, ((RectTransform)line.Find("Name")!).rect.width, 2);
        // The second row's bottom lies one gap of 10, two rows of 40 and one spacing of 4 below
        // the line: 580 - 94 = 486.
        Assert.Equal(At(cardLeft + 20, cardTop - 20 - 40 - 10 - 30 - 10 - 40 - 4 - 40), BottomLeftOnScreen(list.pageRows[1].transform), new Vector2Comparer());
        Assert.Equal(3, list.pageRows.Count);

        pager.Find("Next Page Button")!.gameObject.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(["Friend 4", "Friend 5", "Friend 6"], list.pageRows.Select(r => r.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text));
        Assert.True(pager.Find("Previous Page Button")!.gameObject.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void APagedGridShowsAPageOfCellsRowByRow()
    {
        using var device = new TestWorld("grid");
        var canvas = ScreenLayout.Canvas("Canvas").transform;
        var cell = new GameObjectTemplate("Item Cell", go => go.AddComponent<RectTransform>());
        // The cell's width of 0 leaves it to share out the row among the three columns; only the
        // height of 100 is fixed.
        var list = Containers.PagedGrid(canvas, "Shop Items", cell, pageSize: 6, new Vector2(0, 100), columns: 3, new Vector2(10, 10), RectOffset.All(20));
        list.GetComponent<RectTransform>()!.Hang(AnchorPreset.BottomLeft, new Vector2(640, 400));
        var shown = new List<int>();
        list.SetItems(8, (_, index) => shown.Add(index));
        list.NextPage();
        device.Step();

        // The first page fills items 0 to 5 and NextPage fills 6 and 7, so each item is filled
        // once, when its page comes up.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], shown);
        // The page keeps its six cells and switches off the four that have no item.
        Assert.Equal([true, true, false, false, false, false], list.pageRows.Select(r => r.activeSelf));
        // Three cells share the 600 inside a row: 193.33 each, the second one 10 to the right of the first.
        Assert.Equal(new Vector2(20 + 193.333f + 10, 400 - 20 - 100), BottomLeftOnScreen(list.pageRows[1].transform), new Vector2Comparer());
    }

    sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Vectors that Equals accepts as the same must share a hash code, and nearly equal ones
        /// would hash differently, so all get 0.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
