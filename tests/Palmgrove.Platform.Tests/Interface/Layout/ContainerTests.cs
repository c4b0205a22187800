/*
 * Checks where layout containers and anchor presets put their children, measured as rectangles on
 * the screen. Tests build a tree with Child and Sized, run a layout pass through Step or
 * ForceUpdateCanvases, and compare OnScreen with numbers worked out by hand. A change of screen
 * size reaches the canvas through Step, so tests that set one step the device before they measure.
 * The last tests cover clicks on laid-out buttons and the allocations of a repeated layout.
 */
using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Interface.Layout;

public sealed class ContainerTests
{
    // A 1280 x 720 reference canvas scaled with the screen, as the game's screens are.
    static RectTransform ReferenceCanvas(InterfaceFixture ui)
    {
        var scaler = ui.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        return ui.Canvas.rectTransform;
    }

    /// <summary>
    /// Parenting with false keeps the local values, so the size given here is in canvas units
    /// whatever the canvas scale. The anchors keep their defaults until a container or SetAnchor
    /// places the element.
    /// </summary>
    static RectTransform Child(Transform parent, string name, float width = 10, float height = 10)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>
    /// A preferred size of -1 means none is given: a child that is not flexible on that axis then
    /// keeps the size from its own rectangle, as Narrow keeps its height of 30 in the column test.
    /// </summary>
    static LayoutElement Sized(RectTransform rt, float width = -1, float height = -1, float flexWidth = 0, float flexHeight = 0)
    {
        var e = rt.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = width;
        e.preferredHeight = height;
        e.flexibleWidth = flexWidth;
        e.flexibleHeight = flexHeight;
        return e;
    }

    // The element's rectangle on the screen, in pixels from the bottom-left.
    static Rect OnScreen(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the bottom-left and corner 2 the top-right, which is enough for a rectangle
        // that is not rotated.
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>
    /// Two decimals, because scales such as 0.988 leave rounding in the pixel values.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    // A column hung at the canvas's top right with padding and spacing: at every screen size its buttons sit
    // where the reference layout puts them, scaled, and a screen of another shape keeps them at the corner.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 900)]
    public void AColumnAtACornerFollowsTheScreen(int width, int height)
    {
        using var ui = new InterfaceFixture();
        var canvas = ReferenceCanvas(ui);
        var column = Child(canvas, "Column");
        column.SetAnchor(AnchorPreset.TopRight, new Vector2(300, 400), RectOffset.All(20));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 16, 16);
        group.spacing = 8;
        group.stretchChildren = true;
        var first = Child(column, "First", 50, 60);
        var second = Child(column, "Second", 50, 40);
        var narrow = Child(column, "Narrow", 50, 30);
        Sized(narrow, width: 100);

        ui.Device.World.Device.ScreenWidth = width;
        ui.Device.World.Device.ScreenHeight = height;
        ui.Device.Step();

        // The scale is read back from the canvas, so this test checks placement at that scale and
        // not the scale itself.
        var scale = ui.Canvas.scaleFactor;
        var right = width - (20 * scale);
        var top = height - (20 * scale);
        // The column's inner width is 300 - 2 x 10 = 280. Measured down from its top, First ends
        // at 16 + 60 = 76, Second at 76 + 8 + 40 = 124 and Narrow at 124 + 8 + 30 = 162. At 1920 x
        // 1080 First is therefore at x 1890 - 435 = 1455 and y 1050 - 114 = 936, and is 420 by 90.
        AssertRect(new Rect(right - (290 * scale), top - (76 * scale), 280 * scale, 60 * scale), OnScreen(first));
        AssertRect(new Rect(right - (290 * scale), top - (124 * scale), 280 * scale, 40 * scale), OnScreen(second));
        // A fixed width holds against the stretch.
        AssertRect(new Rect(right - (290 * scale), top - (162 * scale), 100 * scale, 30 * scale), OnScreen(narrow));
    }

    [Fact]
    public void FlexibleChildrenShareWhatTheFixedOnesLeaveByTheirWeights()
    {
        using var ui = new InterfaceFixture();
        var row = Child(ui.Canvas.transform, "Row", 500, 100);
        row.SetAnchor(AnchorPreset.BottomLeft, new Vector2(500, 100));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 5, 5);
        group.spacing = 10;
        group.childAlignment = TextAnchor.MiddleLeft;
        var fixedOne = Child(row, "Fixed", 100, 40);
        var one = Sized(Child(row, "One"), flexWidth: 1, flexHeight: 1).GetComponent<RectTransform>()!;
        var two = Sized(Child(row, "Two"), width: 20, height: 30, flexWidth: 2).GetComponent<RectTransform>()!;

        Canvas.ForceUpdateCanvases();

        // 470 inside, 100 + 20 fixed, two gaps: 330 left over, a third and two thirds.
        AssertRect(new Rect(10, 30, 100, 40), OnScreen(fixedOne));
        // One's own width of 10 does not count, since it is flexible and has no preferred width:
        // it gets just its third, 110. With a flexible height it also fills the 90 between the
        // paddings.
        AssertRect(new Rect(120, 5, 110, 90), OnScreen(one));
        // Two's share comes on top of its preferred width: 20 + 220 = 240, ending at 480, where
        // the right padding of 20 starts. It is not flexible in height, so it is centred: 5 + (90
        // - 30) / 2 = 35.
        AssertRect(new Rect(240, 35, 240, 30), OnScreen(two));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 60)]
    [InlineData(TextAnchor.MiddleCenter, 70, 35)]
    [InlineData(TextAnchor.LowerRight, 140, 10)]
    public void ARunWithoutFlexibleChildrenSitsWhereItsAlignmentSays(TextAnchor alignment, float x, float y)
    {
        using var ui = new InterfaceFixture();
        var row = Child(ui.Canvas.transform, "Row", 300, 100);
        row.SetAnchor(AnchorPreset.BottomLeft, new Vector2(300, 100));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = RectOffset.All(10);
        group.spacing = 20;
        group.childAlignment = alignment;
        var a = Child(row, "A", 50, 30);
        var b = Child(row, "B", 70, 20);

        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector2(10 + x, y), OnScreen(a).position);
        // B follows A's width of 50 and the spacing of 20.
        Assert.Equal(10 + x + 70, OnScreen(b).x, 2);
    }

    [Fact]
    public void InactiveAndIgnoringChildrenTakeNoPlaceAndAReversedColumnStartsWithTheLast()
    {
        using var ui = new InterfaceFixture();
        var column = Child(ui.Canvas.transform, "Column", 100, 300);
        column.SetAnchor(AnchorPreset.BottomLeft, new Vector2(100, 300));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.reverseArrangement = true;
        var a = Child(column, "A", 100, 50);
        var hidden = Child(column, "Hidden", 100, 50);
        hidden.gameObject.SetActive(false);
        var free = Child(column, "Free", 100, 50);
        // The corner is set by hand and must survive the pass, which shows that the column leaves
        // an ignoring child alone.
        free.SetAnchor(AnchorPreset.BottomLeft, new Vector2(20, 20));
        Sized(free).ignoreLayout = true;
        var b = Child(column, "B", 100, 40);

        Canvas.ForceUpdateCanvases();

        // B was added last, so it takes the top: 300 - 40 = 260. A comes directly below at 210,
        // with no gap for the hidden or the ignoring child between them.
        Assert.Equal(260, OnScreen(b).y, 2);
        Assert.Equal(210, OnScreen(a).y, 2);
        Assert.Equal(Vector2.Zero, OnScreen(free).position);
    }

    // A column of full-width rows, each a row of a fixed label and a flexible field: widening the window
    // widens the fields, the labels keep their size.
    [Fact]
    public void NestedContainersFollowTheirParentWhenTheScreenChanges()
    {
        using var ui = new InterfaceFixture();
        ui.Device.World.Device.ScreenWidth = 800;
        ui.Device.World.Device.ScreenHeight = 600;
        var column = Child(ui.Canvas.transform, "Column");
        column.Stretch(RectOffset.All(20));
        var outer = column.gameObject.AddComponent<VerticalLayoutGroup>();
        outer.spacing = 10;
        outer.stretchChildren = true;
        var fields = new List<RectTransform>();
        for (var i = 0; i < 2; i++)
        {
            var row = Sized(Child(column, "Row " + i), height: 50).GetComponent<RectTransform>()!;
            row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
            Child(row, "Label", 120, 50);
            fields.Add(Sized(Child(row, "Field"), flexWidth: 1, flexHeight: 1).GetComponent<RectTransform>()!);
        }
        ui.Device.Step();
        // The column spans 20 to 780, so a row is 760 wide and the label with its gap takes 130,
        // leaving 630 from x 150. The second row's bottom is 580 - 50 - 10 - 50 = 470.
        AssertRect(new Rect(150, 470, 630, 50), OnScreen(fields[1]));

        ui.Device.World.Device.ScreenWidth = 1000;
        ui.Device.World.Device.ScreenHeight = 500;
        // One step has to settle both levels: the rows need their new width from the column before
        // they can size their fields.
        ui.Device.Step();

        // The row is now 1000 - 40 = 960 wide, less 130 for the label and gap. The top edge moved
        // down to 480, so the rows start at 430 and 370.
        AssertRect(new Rect(150, 430, 830, 50), OnScreen(fields[0]));
        AssertRect(new Rect(150, 370, 830, 50), OnScreen(fields[1]));
    }

    // 400 x 300 with 10 padding and 20 x 12 spacing: the first and the fifth of five cells.
    [Theory]
    [InlineData(3, 100, 50, TextAnchor.UpperLeft, 10, 240, 130, 178, 100, 50)]
    [InlineData(0, 100, 50, TextAnchor.UpperLeft, 10, 240, 130, 178, 100, 50)]
    [InlineData(3, 0, 0, TextAnchor.UpperLeft, 10, 156, 143.333f, 10, 113.333f, 134)]
    [InlineData(2, 100, 50, TextAnchor.MiddleCenter, 90, 187, 90, 63, 100, 50)]
    public void AGridFillsRowsLeftToRightThenDown(int columns, float cellWidth, float cellHeight, TextAnchor alignment, float firstX, float firstY, float x, float y, float w, float h)
    {
        using var ui = new InterfaceFixture();
        var grid = Child(ui.Canvas.transform, "Grid");
        grid.SetAnchor(AnchorPreset.BottomLeft, new Vector2(400, 300));
        var group = grid.gameObject.AddComponent<GridLayoutGroup>();
        group.padding = RectOffset.All(10);
        group.spacing = new Vector2(20, 12);
        group.columns = columns;
        group.childAlignment = alignment;
        group.cellSize = new Vector2(cellWidth, cellHeight);
        var cells = Enumerable.Range(0, 5).Select(i => Child(grid, "Cell " + i)).ToList();

        Canvas.ForceUpdateCanvases();

        AssertRect(new Rect(firstX, firstY, w, h), OnScreen(cells[0]));
        AssertRect(new Rect(x, y, w, h), OnScreen(cells[4]));
    }

    [Theory]
    [InlineData(AnchorPreset.TopLeft, 20, 500, 200, 80)]
    [InlineData(AnchorPreset.Top, 300, 500, 200, 80)]
    [InlineData(AnchorPreset.BottomRight, 580, 20, 200, 80)]
    [InlineData(AnchorPreset.Centre, 300, 260, 200, 80)]
    [InlineData(AnchorPreset.StretchBottom, 20, 20, 760, 80)]
    [InlineData(AnchorPreset.StretchRight, 580, 20, 200, 560)]
    [InlineData(AnchorPreset.Stretch, 20, 20, 760, 560)]
    public void AnchorPresetsHangAnElementFromItsParentLessTheMargin(AnchorPreset preset, float x, float y, float w, float h)
    {
        using var ui = new InterfaceFixture();
        ui.Device.World.Device.ScreenWidth = 800;
        ui.Device.World.Device.ScreenHeight = 600;
        ui.Device.Step();
        var element = Child(ui.Canvas.transform, "Element");

        element.SetAnchor(preset, new Vector2(200, 80), RectOffset.All(20));

        // No step comes between SetAnchor and this read, so the rectangle has to follow from the
        // anchors at once.
        AssertRect(new Rect(x, y, w, h), OnScreen(element));
    }

    [Fact]
    public void AButtonPlacedByAColumnTakesTheClickWhereItIsDrawn()
    {
        using var ui = new InterfaceFixture();
        var canvas = ReferenceCanvas(ui);
        ui.Device.World.Device.ScreenWidth = 1920;
        ui.Device.World.Device.ScreenHeight = 1080;
        var column = Child(canvas, "Column");
        column.SetAnchor(AnchorPreset.BottomLeft, new Vector2(300, 300), RectOffset.All(40));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 16;
        group.childAlignment = TextAnchor.LowerLeft;
        var clicks = new List<string>();
        foreach (var name in new[] { "Top", "Bottom" })
        {
            var rt = Child(column, name, 300, 64);
            rt.gameObject.AddComponent<Image>();
            // The loop variable is new in each pass, so each listener records its own button's
            // name.
            rt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks.Add(name));
        }
        ui.Device.Step();

        // The lower button: 40 from the corner on the reference screen and 64 high, times 1.5: 60 to 156 up.
        ui.Tap(new Vector2(100, 100));

        Assert.Equal(["Bottom"], clicks);
    }

    // Laid out every frame, a settled screen must cost no garbage: only a change moves (and allocates).
    [Fact]
    public void ASettledLayoutAllocatesNothingWhenLaidOutAgain()
    {
        using var ui = new InterfaceFixture();
        var column = Child(ui.Canvas.transform, "Column");
        column.Stretch(RectOffset.All(10));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 4;
        group.stretchChildren = true;
        var rows = new List<HorizontalLayoutGroup>();
        for (var i = 0; i < 20; i++)
        {
            var row = Child(column, "Row " + i, 10, 30);
            rows.Add(row.gameObject.AddComponent<HorizontalLayoutGroup>());
            Child(row, "Label", 100, 30);
            Sized(Child(row, "Value"), flexWidth: 1);
        }
        // The first pass moves the rows into place and may allocate, so it has to run before the
        // counter is read.
        ui.Device.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 10; frame++)
        {
            group.SetLayout();
            // The list is held as a List, whose enumerator is a struct, so the loop adds no
            // garbage of its own to the count.
            foreach (var row in rows)
            {
                row.SetLayout();
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AContainerShownLaterIsLaidOutBeforeThePointersOfItsFirstFrame()
    {
        using var ui = new InterfaceFixture();
        var column = Child(ui.Canvas.transform, "Column");
        column.SetAnchor(AnchorPreset.BottomLeft, new Vector2(200, 200));
        column.gameObject.AddComponent<VerticalLayoutGroup>().childAlignment = TextAnchor.LowerLeft;
        var button = Child(column, "Button", 200, 50);
        button.gameObject.AddComponent<Image>();
        var clicks = 0;
        button.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        column.gameObject.SetActive(false);
        // The column goes through a frame while inactive, so its button has not been placed when
        // it is shown.
        ui.Device.Step();

        column.gameObject.SetActive(true);
        // The press is handled in the column's first active frame. It counts only if the layout
        // has already put the button at the bottom, from 0 to 50 high.
        ui.Tap(new Vector2(100, 25));

        Assert.Equal(1, clicks);
    }
}
