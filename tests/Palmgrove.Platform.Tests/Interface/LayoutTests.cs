/*
 * Checks rectangles that follow from anchors, at a scaled canvas and under a resized parent, and
 * the exchange of a plain transform for a RectTransform. The first two tests use the interface
 * fixture, while the last needs only a bare world because nothing is drawn or clicked.
 */
using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Interface;

public sealed class LayoutTests
{
    [Theory]
    [InlineData(1600, 1200, 2f)]
    [InlineData(800, 300, 0.70710677f)]
    public void ScaleWithScreenSizeFitsTheReferenceResolutionAndCornerAnchorsFollow(int width, int height, float scale)
    {
        using var ui = new InterfaceFixture();
        var scaler = ui.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(800, 600);
        scaler.matchWidthOrHeight = 0.5f;
        var badge = new GameObject("Badge", typeof(RectTransform));
        badge.transform.SetParent(ui.Canvas.transform, false);
        var rt = (RectTransform)badge.transform;
        // Anchors and pivot share the top-right corner, so anchoredPosition is the distance
        // between the two corners.
        rt.anchorMin = rt.anchorMax = Vector2.One;
        rt.pivot = Vector2.One;
        rt.sizeDelta = new Vector2(100, 50);
        rt.anchoredPosition = new Vector2(-10, -10);
        badge.AddComponent<Image>();

        ui.Device.World.Device.ScreenWidth = width;
        ui.Device.World.Device.ScreenHeight = height;
        ui.Device.Step();

        Assert.Equal(scale, ui.Canvas.scaleFactor, 4);
        // The badge's Image is the only thing drawn, so the list must hold exactly one item, with
        // its corners in screen pixels. At scale 2 its top right is (1580, 1180) and its size 200
        // x 100.
        var item = Assert.Single(InterfaceSystem.Of(ui.Device.World).BuildDrawList());
        var expectedTopRight = new Vector2(width - (10 * scale), height - (10 * scale));
        Assert.Equal(expectedTopRight.X, item.TopRight.X, 2);
        Assert.Equal(expectedTopRight.Y, item.TopRight.Y, 2);
        Assert.Equal(100 * scale, item.TopRight.X - item.TopLeft.X, 2);
        Assert.Equal(50 * scale, item.TopRight.Y - item.BottomRight.Y, 2);
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentsSize()
    {
        using var ui = new InterfaceFixture();
        var panel = (RectTransform)ui.Element("Panel", 0, 0, 400, 200).transform;
        var fill = (RectTransform)new GameObject("Fill", typeof(RectTransform)).transform;
        fill.SetParent(panel, false);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        // With stretched anchors sizeDelta is added to the parent's size, so -20 makes the element
        // 20 smaller on both axes.
        fill.sizeDelta = new Vector2(-20, -20);
        fill.anchoredPosition = Vector2.Zero;

        // Resized after the child is set up and without a step, so the child's rectangle must be
        // worked out from the parent when it is read.
        panel.sizeDelta = new Vector2(600, 300);

        Assert.Equal(new Vector2(580, 280), fill.rect.size);
        var corners = new Vector3[4];
        fill.GetWorldCorners(corners);
        // The 20 units are split evenly between opposite sides, giving 10 at the lower corner and
        // 600 - 10 = 590 at the far one.
        Assert.Equal(new Vector3(10, 10, 0), corners[0]);
        Assert.Equal(new Vector3(590, 290, 0), corners[2]);
    }

    [Fact]
    public void AddingARectTransformReplacesThePlainOneInPlace()
    {
        using var w = new TestWorld();
        var parent = new GameObject("Parent");
        var go = new GameObject("Element");
        go.transform.SetParent(parent.transform, false);
        var child = new GameObject("Child");
        child.transform.SetParent(go.transform, false);
        go.transform.localPosition = new Vector3(1, 2, 3);
        // Kept so that the test can see what becomes of the old transform once it is replaced.
        var plain = go.transform;

        var rect = go.AddComponent<RectTransform>();

        // The new transform has to take over the links in both directions, to the parent and to
        // the child, along with the local position.
        Assert.Same(rect, go.transform);
        Assert.Same(rect, go.GetComponent<Transform>());
        Assert.Same(parent.transform, rect.parent);
        Assert.Same(rect, parent.transform.GetChild(0));
        Assert.Same(rect, child.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), rect.localPosition);
        // The variable still refers to an object, so this relies on the type's own == treating a
        // replaced transform as null; a plain reference check would fail.
        Assert.True(plain == null);
        // Asking again returns the transform already there, so the links are not rebuilt.
        Assert.Same(rect, go.AddComponent<RectTransform>());
        Assert.Same(child, GameObject.Find("Parent/Element/Child"));
    }
}
