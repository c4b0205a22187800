/*
 * Drives pointers through InterfaceFixture, which supplies a headless device and screen, and
 * checks which interface element receives each press, release, drag, click and selection. A test
 * builds elements from a position and a size, gives them an Image so that a pointer can hit them,
 * and then presses, moves and releases at screen points. Results are read from click counters or
 * from the recorder components nested in the class, whose string lists fix both the order and the
 * values of events. The last test swaps the fixture's input for a keyboard and mouse source, so it
 * also covers the desktop mapping.
 */
using System.Numerics;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Interface;

public sealed class PointerEventTests
{
    /// <summary>
    /// The centre of A, which spans 100 to 200 on both axes. OnB is the centre of B (x 400 to 500),
    /// and Outside misses both.
    /// </summary>
    static readonly Vector2 OnA = new(150, 150);
    static readonly Vector2 OnB = new(450, 150);
    static readonly Vector2 Outside = new(800, 600);

    /// <summary>
    /// Leaves a gap from x = 200 to x = 400 between the two buttons, so a point on one can't touch
    /// the other.
    /// </summary>
    static (Button A, Button B) TwoButtons(InterfaceFixture ui)
    {
        var a = ui.Element("A", 100, 100, 100, 100);
        a.AddComponent<Image>();
        var b = ui.Element("B", 400, 100, 100, 100);
        b.AddComponent<Image>();
        return (a.AddComponent<Button>(), b.AddComponent<Button>());
    }

    /// <summary>
    /// The columns are a label, the press point, the release point and the clicks expected on A and
    /// on B. B expects 0 in each row, even where the release lands on it, because the press went
    /// elsewhere.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int, int> Presses => new()
    {
        { "press and release on A", OnA, OnA, 1, 0 },
        { "press on A, release outside", OnA, Outside, 0, 0 },
        { "press on A, release on B", OnA, OnB, 0, 0 },
        { "press outside, release on A", Outside, OnA, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void ButtonClicksOnlyOnReleaseOverTheElementThatGotTheDown(string _, Vector2 press, Vector2 release, int clicksA, int clicksB)
    {
        using var ui = new InterfaceFixture();
        var (a, b) = TwoButtons(ui);
        var countA = 0;
        var countB = 0;
        a.onClick.AddListener(() => countA++);
        b.onClick.AddListener(() => countB++);

        ui.Press(press);
        // Jump without passing the drag threshold in between: buttons have no drag handler anyway.
        ui.MoveTo(release);
        // Checked before the release, so a click raised on the press or during the move fails here
        // instead of being mistaken for a click on release.
        Assert.Equal(0, countA + countB);
        ui.Release();

        Assert.Equal(clicksA, countA);
        Assert.Equal(clicksB, countB);
    }

    [Fact]
    public void UpGoesToTheElementThatGotTheDownWherever()
    {
        using var ui = new InterfaceFixture();
        TwoButtons(ui);
        var probe = ui.Element("Probe", 600, 100, 100, 100);
        probe.AddComponent<Image>();
        var recorder = probe.AddComponent<PointerRecorder>();

        // The probe spans x 600 to 700, so the press lands on it. The move then takes finger 3
        // over button B, and the release still has to reach the probe with the same pointer id.
        ui.Press(new Vector2(650, 150), finger: 3);
        ui.MoveTo(OnB, finger: 3);
        ui.Release(finger: 3);

        Assert.Equal(["down 3", "up 3"], recorder.Events);
    }

    [Fact]
    public void NonInteractableButtonsAndButtonsUnderANonInteractableGroupDontClick()
    {
        using var ui = new InterfaceFixture();
        var (a, b) = TwoButtons(ui);
        var clicks = 0;
        a.onClick.AddListener(() => clicks++);
        b.onClick.AddListener(() => clicks++);
        a.interactable = false;
        // The group sits on B's own object while B's own flag stays untouched, so the two ways of
        // switching a button off are tested apart.
        b.gameObject.AddComponent<CanvasGroup>().interactable = false;

        ui.Tap(OnA);
        ui.Tap(OnB);

        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void ACanvasGroupThatBlocksRaycastsKeepsPointersFromWhatIsBehind(bool blocks, int expectedClicks)
    {
        using var ui = new InterfaceFixture();
        var (a, _) = TwoButtons(ui);
        var clicks = 0;
        a.onClick.AddListener(() => clicks++);
        // A panel drawn after (over) the button.
        var panel = ui.Element("Panel", 0, 0, 300, 300);
        // The panel covers 0 to 300 on both axes and so lies over OnA. Its image can take hits by
        // itself, which leaves blocksRaycasts as the one thing that differs between the two cases.
        panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        panel.AddComponent<CanvasGroup>().blocksRaycasts = blocks;

        ui.Tap(OnA);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void LaterSiblingsAndHigherSortingOrdersAreHitFirst()
    {
        using var ui = new InterfaceFixture();
        var back = ui.Element("Back", 100, 100, 100, 100);
        back.AddComponent<Image>();
        var front = ui.Element("Front", 100, 100, 100, 100);
        front.AddComponent<Image>();
        // A separate root canvas, so that Overlay's place in front comes from the sorting order
        // and not from its place among the siblings.
        var top = new GameObject("Top Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        top.sortingOrder = 5;
        var overlay = ui.Element("Overlay", 100, 100, 50, 50, top.transform);
        overlay.AddComponent<Image>();
        ui.Device.Step();

        // (120, 120) lies inside all three elements. The later query at (180, 180) is outside
        // Overlay, which ends at 150, so only Front and Back remain.
        var hits = InterfaceSystem.Of(ui.Device.World).GraphicsAt(new Vector2(120, 120)).Select(g => g.name);
        Assert.Equal(["Overlay", "Front", "Back"], hits);

        // No step runs between this reorder and the next query, so the new sibling order must
        // count at once.
        front.transform.SetAsFirstSibling();
        hits = InterfaceSystem.Of(ui.Device.World).GraphicsAt(new Vector2(180, 180)).Select(g => g.name);
        Assert.Equal(["Back", "Front"], hits);
    }

    [Fact]
    public void DragStartsPastTheThresholdAndTakesThePressFromAClick()
    {
        using var ui = new InterfaceFixture();
        var panel = ui.Element("Panel", 100, 100, 300, 300);
        panel.AddComponent<Image>();
        var recorder = panel.AddComponent<DragRecorder>();
        // The button is a child of the panel and has no drag handler, so a drag that begins on it
        // goes to the panel's recorder.
        var button = ui.Element("Button", 150, 150, 50, 50, panel.transform);
        button.AddComponent<Image>();
        var clicks = 0;
        button.AddComponent<Button>().onClick.AddListener(() => clicks++);

        ui.Press(new Vector2(160, 160), finger: 1);
        // Five units from the press is still under the threshold, so nothing is recorded yet.
        ui.MoveTo(new Vector2(165, 160), finger: 1);
        Assert.Empty(recorder.Events);
        ui.MoveTo(new Vector2(180, 160), finger: 1);
        ui.MoveTo(new Vector2(190, 170), finger: 1);
        ui.Release(finger: 1);

        // The first drag delta is 180 − 165 = 15, counted from the previous move and not from the
        // press at 160. The release at (190, 170) is still over the button, which spans 150 to
        // 200, so the missing click is due to the drag alone.
        Assert.Equal(["begin 1 (180, 160)", "drag (15, 0)", "drag (10, 10)", "end (190, 170)"], recorder.Events);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void PressingAControlSelectsItAndPressingNothingClearsTheSelection()
    {
        using var ui = new InterfaceFixture();
        var (a, _) = TwoButtons(ui);
        var system = EventSystem.current!;

        ui.Tap(OnA);
        Assert.Same(a.gameObject, system.currentSelectedGameObject);

        ui.Tap(Outside);
        Assert.Null(system.currentSelectedGameObject);
    }

    [Fact]
    public void ScreenPointsConvertToTheRectanglesLocalUnits()
    {
        using var ui = new InterfaceFixture();
        var element = ui.Element("E", 100, 100, 200, 100);
        var rt = (RectTransform)element.transform;
        // Moving the pivot keeps the anchored position: the pivot now sits at (100, 100).
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.localScale = new Vector3(2, 2, 1);

        // With the pivot at (100, 100) and a scale of 2, the point gives ((220 − 100) / 2, (170 −
        // 100) / 2) = (60, 35).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(220, 170), null, out var local));
        Assert.Equal(new Vector2(60, 35), local);

        // A zero scale flattens the rectangle to a point, so no local position can be worked out
        // and the conversion reports false.
        rt.localScale = Vector3.Zero;
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(220, 170), null, out _));
    }

    sealed class PointerRecorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down " + eventData.pointerId);

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up " + eventData.pointerId);
    }

    /// <summary>
    /// Logs the position at the begin and the end but the delta for each drag, so one list shows
    /// where the drag started, how far each move went and where it stopped.
    /// </summary>
    sealed class DragRecorder : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();

        public void OnBeginDrag(PointerEventData eventData) => Events.Add($"begin {eventData.pointerId} ({eventData.position.X}, {eventData.position.Y})");

        public void OnDrag(PointerEventData eventData) => Events.Add($"drag ({eventData.delta.X}, {eventData.delta.Y})");

        public void OnEndDrag(PointerEventData eventData) => Events.Add($"end ({eventData.position.X}, {eventData.position.Y})");
    }

    // The desktop's keys and mouse through its mapping, as the window gives them.
    sealed class DesktopKeys : IInputSource
    {
        /// <summary>
        /// Handed to the mapping at each poll, so a key stays down over as many steps as the test
        /// leaves it in the set.
        /// </summary>
        public readonly HashSet<KeyCode> Held = new();
        public Vector2 Mouse;

        public void Poll(RawInput raw) =>
            DesktopInputMapping.Map(new DesktopDevice { ScreenWidth = 1280, ScreenHeight = 720, Keys = Held, MousePosition = Mouse }, raw);
    }

    // Space holds a thumb on the glass for the throttle: it counts as a touch but presses nothing, not even a button
    // lying in the corner it stands at; the mouse on the same button clicks it.
    [Fact]
    public void ATouchHeldBySpaceCountsButPressesNoButton()
    {
        using var ui = new InterfaceFixture();
        var corner = ui.Element("Corner", 0, 0, 300, 120);
        corner.AddComponent<Image>();
        var clicks = 0;
        corner.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // The mouse rests on the centre of the 300 × 120 corner button from the start, so adding
        // Mouse0 later is enough to press it.
        var keys = new DesktopKeys { Mouse = new Vector2(150, 60) };
        InputState.Of(ui.Device.World).Source = keys;

        keys.Held.Add(KeyCode.Space);
        ui.Device.Step();
        Assert.Equal(1, Palmgrove.Platform.Input.Input.touchCount);
        // The touch is counted, yet the event system must not place its finger over any element,
        // although the button lies in that corner.
        Assert.False(EventSystem.current!.IsPointerOverGameObject(DesktopInputMapping.FirstKeyFinger));
        keys.Held.Remove(KeyCode.Space);
        // Clicks come on release, so the count is read only after steps have run with the key up.
        ui.Device.Steps(2);
        Assert.Equal(0, clicks);

        // Shows that the button can be clicked where it lies, so the zero above can't come from a
        // button that is out of reach.
        keys.Held.Add(KeyCode.Mouse0);
        ui.Device.Step();
        keys.Held.Remove(KeyCode.Mouse0);
        ui.Device.Steps(2);
        Assert.Equal(1, clicks);
    }
}
