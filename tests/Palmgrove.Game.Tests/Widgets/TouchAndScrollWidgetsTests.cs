/*
 * Drives the touch, drag, scroll and sticker widgets with scripted fingers and a scripted mouse on
 * a simulated canvas. The nested `Screen` owns the world, input source, event system and canvas;
 * tests place elements by pixel rectangle, attach widgets, and run one frame before sending input.
 * Its gesture helpers change the input and then advance frames, so a test can assert straight
 * after them. Image manipulators share the static `activeManipulator`, which is why several tests
 * follow who holds it after a lift, a hide or a destroy.
 */
using System.Numerics;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Widgets;

public sealed class TouchAndScrollWidgetsTests
{
    // A screen-space canvas with an event system; elements are placed by their bottom-left corner in screen pixels.
    sealed class Screen : IDisposable
    {
        public Screen()
        {
            // `W` is created by its property initializer, which runs before this body, so the
            // world already exists when the scripted source is put into it.
            Input = new ScriptedInputSource();
            InputState.Of(W.World).Source = Input;
            new GameObject("EventSystem").AddComponent<EventSystem>();
            Canvas = new GameObject("Canvas", typeof(RectTransform));
            Canvas.AddComponent<Canvas>();
        }

        public TestWorld W { get; } = new();

        public ScriptedInputSource Input { get; }

        public GameObject Canvas { get; }

        /// <summary>
        /// Anchors sit at the parent's bottom-left corner and the pivot at the element's centre, so
        /// the position is the corner plus half the size: `Rect(100, 100, 200, 200)` is placed at
        /// (200, 200). With a `parent`, the rectangle counts from that parent's corner instead of
        /// the canvas's. The `Image` gives the pointer something to hit.
        /// </summary>
        public RectTransform Element(string name, Rect at, Transform? parent = null)
        {
            var go = new GameObject(name, typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            rt.SetParent(parent ?? Canvas.transform, false);
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(at.width, at.height);
            rt.anchoredPosition = new Vector2(at.x + (at.width / 2), at.y + (at.height / 2));
            go.AddComponent<Image>();
            return rt;
        }

        /// <summary>
        /// Runs `set` inside the build scope, so a widget has its targets and limits before its
        /// first frame; without `set` it keeps its defaults, which the missing-target tests use.
        /// </summary>
        public T Add<T>(GameObject on, Action<T>? set = null) where T : MonoBehaviour, new()
        {
            using (W.World.Objects.BeginBuild())
            {
                var c = on.AddComponent<T>();
                set?.Invoke(c);
                return c;
            }
        }

        /// <summary>
        /// Puts the finger at `at` and runs one frame; the tests call it again with the same id to
        /// move a finger that is already down.
        /// </summary>
        public void Finger(int id, Vector2 at)
        {
            Input.TouchDown(id, at);
            W.Step();
        }

        /// <summary>
        /// Runs two frames after the release, so the caller can assert on the released state at
        /// once.
        /// </summary>
        public void Lift(int id)
        {
            Input.TouchUp(id);
            W.Steps(2);
        }

        // The mouse: pressed at `from`, moved by `step` each frame for `frames` frames, then released.
        public void MouseDrag(Vector2 from, Vector2 step, int frames)
        {
            Input.MousePosition = from;
            Input.KeyDown(KeyCode.Mouse0);
            // The press gets a frame of its own before the pointer moves, so the first `step`
            // counts as travel from `from` and the whole drag covers `step` × `frames`.
            W.Step();
            for (var i = 0; i < frames; i++)
            {
                Input.MousePosition += step;
                W.Step();
            }
            Input.KeyUp(KeyCode.Mouse0);
            W.Step();
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void TheFirstImageUnderAFingerHoldsItUntilItLiftsAndDraggingMovesByTheFramesTravel()
    {
        using var s = new Screen();
        var front = s.Add<TouchImageManipulator>(s.Element("Front", new Rect(100, 100, 200, 200)).gameObject);
        var back = s.Add<TouchImageManipulator>(s.Element("Back", new Rect(150, 150, 200, 200)).gameObject);
        s.W.Step();

        // The point lies in both images, as one spans 100 to 300 and the other 150 to 350 on each
        // axis. The one added first has to win, and the other must not move with it.
        s.Finger(0, new Vector2(200, 200));
        Assert.Same(front, TouchImageManipulator.activeManipulator);
        Assert.True(front.isDragging);
        var start = front.transform.position;
        var backStart = back.transform.position;
        s.Finger(0, new Vector2(203, 201));
        // (3, 1) screen units × 1/60 s × 50.
        Assert.Equal(start + new Vector3(2.5f, 50f / 60f, 0), front.transform.position);
        Assert.Equal(backStart, back.transform.position);

        s.Lift(0);
        Assert.Null(TouchImageManipulator.activeManipulator);
        Assert.False(front.isDragging);

        // Over the back image only: the back one takes the next touch.
        s.Finger(1, new Vector2(340, 340));
        // Point (340, 340) is outside the first image, which ends at 300, so the earlier hold must
        // not keep the first one selected.
        Assert.Same(back, TouchImageManipulator.activeManipulator);
        Assert.False(front.isSelected);
    }

    [Fact]
    public void TwoFingersPinchTheScaleAndTwistTheHeldImage()
    {
        using var s = new Screen();
        var image = s.Add<TouchImageManipulator>(s.Element("Photo", new Rect(0, 0, 600, 600)).gameObject);
        s.W.Step();
        // Both fingers start inside the 600 × 600 image, 200 apart on a level line, which is the
        // reference for the pinch and the twist.
        s.Finger(0, new Vector2(200, 300));
        s.Finger(1, new Vector2(400, 300));
        // The fingers spread 100 apart and turn the line between them by 90 degrees counter-clockwise.
        s.Input.TouchMove(0, new Vector2(300, 150)).TouchMove(1, new Vector2(300, 450));
        // Both moves are queued before this single frame, so the widget compares the two finished
        // positions and never sees one finger moved alone. The distance goes from 200 to 300, and
        // those 100 units add 0.1 to the scale, or 0.001 per unit.
        s.W.Step();
        Assert.Equal(1.1f, image.transform.localScale.X, 4);
        Assert.Equal(90f, image.transform.localEulerAngles.Z, 2);

        // A zero vector has no direction, so the twist is defined as 0. In the next case the turn
        // from up to right is clockwise, hence −90.
        Assert.Equal(0f, TouchImageManipulator.TwistDegrees(Vector2.Zero, Vector2.UnitX));
        Assert.Equal(-90f, TouchImageManipulator.TwistDegrees(Vector2.UnitY, Vector2.UnitX), 3);
    }

    [Fact]
    public void AHeldImageThatIsHiddenOrDestroyedLetsGoSoOthersCanBeTaken()
    {
        using var s = new Screen();
        var first = s.Add<TouchImageManipulator>(s.Element("First", new Rect(0, 0, 100, 100)).gameObject);
        var second = s.Add<TouchImageManipulator>(s.Element("Second", new Rect(200, 0, 100, 100)).gameObject);
        s.W.Step();

        // Hidden while held: its finger lifts where it cannot see it.
        s.Finger(0, new Vector2(50, 50));
        Assert.Same(first, TouchImageManipulator.activeManipulator);
        // An inactive widget gets no frames, so it cannot notice the lift that follows. If it kept
        // `activeManipulator`, the second image could not be taken below.
        first.gameObject.SetActive(false);
        s.Lift(0);
        first.gameObject.SetActive(true);
        s.Finger(1, new Vector2(250, 50));
        Assert.Same(second, TouchImageManipulator.activeManipulator);
        s.Lift(1);

        // Destroyed while held.
        s.Finger(2, new Vector2(250, 50));
        EngineObject.Destroy(second.gameObject);
        s.Lift(2);
        // The destroyed image was the holder, so the first image can take this touch only if the
        // hold was released on destruction.
        s.Finger(3, new Vector2(50, 50));
        Assert.Same(first, TouchImageManipulator.activeManipulator);
        Assert.Empty(s.W.Logs.Errors);
    }

    [Fact]
    public void TheImageEditorAddsTheChosenPictureAndIgnoresAnIndexItDoesNotHave()
    {
        using var s = new Screen();
        var pictures = new List<Sprite?> { Picture("a"), Picture("b") };
        var editor = s.Add<Imageeditor>(s.Canvas, e =>
        {
            e.canvasTransform = s.Canvas.transform;
            e.sprites = pictures;
            // The template builds a sticker from code; its copies are named "Sticker(Clone)",
            // which is how the test finds them among the canvas's children.
            e.imagePrefab = new GameObjectTemplate("Sticker", go => go.AddComponent<RectTransform>().gameObject.AddComponent<Image>());
        });
        s.W.Step();
        editor.SpawnImage(1);
        // Index 2 equals the list's count and −1 lies below it, so both ends of the range are
        // refused, with one warning each and no sticker.
        editor.SpawnImage(2);
        editor.SpawnImage(-1);
        var stickers = s.Canvas.transform.Cast<Transform>().Where(t => t.name == "Sticker(Clone)").ToList();
        Assert.Single(stickers);
        Assert.Same(pictures[1], stickers[0].GetComponent<Image>()!.sprite);
        Assert.Equal(2, s.W.Logs.Warnings.Count());
        Assert.Empty(s.W.Logs.Errors);

        var bare = s.Add<Imageeditor>(new GameObject("Bare Editor"));
        s.W.Step();
        bare.SpawnImage(0);
        Assert.Equal(1, s.W.Logs.Count("Canvas Transform is not assigned."));
    }

    static Sprite Picture(string name) => Sprite.Create(new Texture2D(4, 4) { name = name }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));

    [Fact]
    public void ADraggedPanelFollowsThePointerUpAndDownButNeverBelowItsFloor()
    {
        using var s = new Screen();
        var panel = s.Element("Panel", new Rect(100, 100, 300, 300));
        var rest = panel.localPosition;
        var floor = rest.Y - 50;
        // `upperLimitY` acts as the lowest local y the panel may reach, here 50 below its rest
        // position.
        s.Add<DragController>(panel.gameObject, d => (d.movablePanel, d.upperLimitY) = (panel, floor));
        s.W.Step();

        s.Finger(0, new Vector2(200, 200));
        // The drag begins once the finger has moved past the event system's threshold, where the finger is then.
        s.Finger(0, new Vector2(200, 215));
        // The finger goes from y 215 to 315, so the panel rises 100 and not the 115 counted from
        // the first touch. The 60 units sideways must leave x alone.
        s.Finger(0, new Vector2(260, 315));
        Assert.Equal(new Vector3(rest.X, rest.Y + 100, rest.Z), panel.localPosition);
        s.Finger(0, new Vector2(260, -2000));
        // The finger ends far below the screen, so the panel is held exactly at the floor instead
        // of following.
        Assert.Equal(new Vector3(rest.X, floor, rest.Z), panel.localPosition);
        s.Lift(0);
    }

    [Theory]
    // Horizontal with its defaults always stops 200 either side of where it started.
    [InlineData(true, false, false, 50, 600, 200)]
    [InlineData(true, false, false, -50, -600, -200)]
    // Vertical with both switches off goes as far as dragged; each switch holds only its own side.
    [InlineData(false, false, false, 50, 600, 600)]
    [InlineData(false, true, false, -50, -600, -200)]
    [InlineData(false, false, true, 50, 600, 200)]
    [InlineData(false, false, true, -50, -600, -600)]
    public void ScrollsSlideAlongTheirAxisWithinTheirLimits(bool horizontal, bool lowerSwitch, bool upperSwitch, float step, float dragged, float expected)
    {
        using var s = new Screen();
        var content = s.Element("Content", new Rect(0, 0, 100, 100));
        var origin = content.localPosition;
        if (horizontal)
        {
            s.Add<HorizontalScroll>(s.Canvas, h => h.target = content);
        }
        else
        {
            s.Add<VerticalScroll>(s.Canvas, v => (v.target, v.usarLimiteMinimo, v.usarLimiteMaximo) = (content, lowerSwitch, upperSwitch));
        }
        s.W.Step();
        var axis = horizontal ? Vector2.UnitX : Vector2.UnitY;
        // The frame count is the distance over the step, and the signs cancel: −600 / −50 is 12
        // frames. The drag starts at (640, 360), away from the content, because the scroll sits on
        // the canvas and moves its `target` from there.
        s.MouseDrag(new Vector2(640, 360), axis * step, (int)(dragged / step));
        var moved = content.localPosition - origin;
        Assert.Equal(expected, horizontal ? moved.X : moved.Y, 3);
        // The other axis is compared exactly, since a scroll must not touch it at all.
        Assert.Equal(0f, horizontal ? moved.Y : moved.X);
    }

    /// <summary>
    /// One notch is worth 60 units: ten notches would give 600 and are held at 200, while a notch
    /// the other way would give −60 and is held at 0. The view spans x 400 to 700 and y 200 to 500,
    /// so x 900 and y 650 both miss it.
    /// </summary>
    [Theory]
    // A notch towards the player shows what lies further down (the column rises) until the upper limit holds it.
    [InlineData(false, 500, 300, -1, 60)]
    [InlineData(false, 500, 300, -10, 200)]
    [InlineData(false, 500, 300, 1, 0)]
    // Outside the view the wheel leaves the list be.
    [InlineData(false, 900, 300, -1, 0)]
    // A row slides left for a notch towards the player, or by the sideways wheel.
    [InlineData(true, 500, 300, -1, -60)]
    [InlineData(true, 500, 650, -1, 0)]
    public void TheWheelOverAScrollsViewSlidesItANotchAtATimeWithinItsLimits(bool horizontal, float x, float y, float notches, float expected)
    {
        using var s = new Screen();
        // The scroll is attached to the view and the content is its child, so the area that
        // catches the wheel stays put while the content slides.
        var view = s.Element("View", new Rect(400, 200, 300, 300));
        var content = s.Element("Content", new Rect(0, 0, 300, 600), view);
        var origin = content.localPosition;
        if (horizontal)
        {
            s.Add<HorizontalScroll>(view.gameObject, h => h.target = content);
        }
        else
        {
            s.Add<VerticalScroll>(view.gameObject, v => (v.target, v.usarLimiteMinimo, v.minY, v.usarLimiteMaximo, v.maxY) = (content, true, 0f, true, 200f));
        }
        s.W.Step();
        s.Input.MousePosition = new Vector2(x, y);
        s.Input.Scroll(new Vector2(0, notches));
        s.W.Steps(2);
        var moved = content.localPosition - origin;
        Assert.Equal(expected, horizontal ? moved.X : moved.Y, 3);
    }

    [Fact]
    public void OnlyADragThatMovedFarInOneFrameClearsTheSelection()
    {
        using var s = new Screen();
        var content = s.Element("Content", new Rect(0, 0, 100, 100));
        var chosen = s.Element("Chosen", new Rect(500, 500, 50, 50)).gameObject;
        s.Add<VerticalScroll>(s.Canvas, v => v.target = content);
        s.Add<HorizontalScroll>(s.Canvas, h => h.target = content);
        s.W.Step();
        var events = EventSystem.current!;

        events.SetSelectedGameObject(chosen);
        // 60 units in all, never more than 10 in a frame.
        s.MouseDrag(new Vector2(100, 100), new Vector2(10, 10), 6);
        Assert.Same(chosen, events.currentSelectedGameObject);

        // One frame of 11 units is enough, although the whole drag is far shorter than the 60
        // before it.
        s.MouseDrag(new Vector2(100, 100), new Vector2(11, 0), 1);
        Assert.Null(events.currentSelectedGameObject);
    }

    [Fact]
    public void WidgetsWithoutTheirTargetWarnOnceAndDoNothing()
    {
        using var s = new Screen();
        s.Add<HorizontalScroll>(s.Canvas);
        s.Add<VerticalScroll>(s.Canvas);
        var drag = s.Element("Drag Handle", new Rect(0, 0, 100, 100));
        s.Add<DragController>(drag.gameObject);
        s.W.Step();
        // The second round repeats the same gestures, so a widget that warned per drag would push
        // the count past three, one for each widget.
        for (var round = 0; round < 2; round++)
        {
            s.MouseDrag(new Vector2(50, 50), new Vector2(0, 30), 5);
            s.Finger(0, new Vector2(50, 50));
            s.Finger(0, new Vector2(50, 90));
            s.Finger(0, new Vector2(50, 120));
            s.Lift(0);
        }
        Assert.Equal(3, s.W.Logs.Warnings.Count());
        Assert.Empty(s.W.Logs.Errors);
    }
}
