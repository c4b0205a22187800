/*
 * Checks an orbiting camera: its pitch limits, smoothing, touch turning, wall avoidance, aim view,
 * zoom and hold on the cursor. Rig builds a character with its anchor points and an offline camera
 * around it; Drag and Click then supply mouse input frame by frame. With the mouse, the first
 * frame locks the cursor, and movement turns the camera only while it stays locked. The aim view
 * is a toggle that changes the pitch limits, hides the body and places the camera at the aim
 * point, and a change to it needs a frame before its effects can be read.
 */
using System.Numerics;
using Palmgrove.Game.Levels;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Device;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using static Palmgrove.Game.Tests.Levels.ThirdPersonStage;

namespace Palmgrove.Game.Tests.Levels;

public sealed class ThirdPersonOrbitTests
{
    const float Frame = 1f / 60f;

    // A character's points at the origin and the offline camera orbiting them 9 units out.
    static ThirdPersonCameraOffline Rig(float smoothing = 0.05f)
    {
        var hero = new GameObject("Hero");
        Capsule(hero);
        var centre = Child(hero, "Camera Target", new Vector3(0, 1.7f, 0));
        var torso = Child(hero, "Torso", new Vector3(0, 1.2f, 0));
        // Lies to the right of the character and 1.2 behind it, clearly apart from the orbit
        // position, so the wall test can tell the two views apart.
        var aim = Child(hero, "Aim Point", new Vector3(0.6f, 1.75f, -1.2f));
        var body = new GameObject("Body");
        body.transform.SetParent(hero.transform, false);
        // Gives the aim view a renderer to switch off, which the tests read back through enabled.
        body.AddComponent<MeshRenderer>();
        var camera = new GameObject("Camera").AddComponent<ThirdPersonCameraOffline>();
        var orbit = camera.orbit;
        orbit.targetObject = centre;
        orbit.playerTorso = torso;
        orbit.aimingPos = aim;
        orbit.rootPlayer = body;
        // Nine units straight back puts an unobstructed camera at z = -9.
        orbit.posicionCamara = 9f;
        orbit.suavizadoCamara = smoothing;
        return camera;
    }

    static Transform Child(GameObject parent, string name, Vector3 at)
    {
        var point = new GameObject(name);
        // Parented without keeping the world position, so the offset set next is measured from the
        // character.
        point.transform.SetParent(parent.transform, false);
        point.transform.localPosition = at;
        return point.transform;
    }

    // Moves the mouse by (dx, dy) pixels in each of the next frames.
    static void Drag(TestWorld w, ScriptedInputSource keys, float dx, float dy, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Moves relative to the current position, so each frame sees exactly this step; a step
            // of (0, 0) stands for a still mouse.
            keys.MousePosition += new Vector2(dx, dy);
            w.Step(Frame);
        }
    }

    /// <summary>
    /// One pixel turns 1.2 degrees, with the sign reversed, so -3 pixels give 3.6. A drag of 100
    /// pixels would give 120 degrees and is cut off at the limit of the view.
    /// </summary>
    [Theory]
    // Mouse down: the camera tips down to the upper limit; up: to the lower one, which the aim view widens.
    [InlineData(false, -100f, 60f)]
    [InlineData(false, 100f, -15f)]
    [InlineData(true, -100f, 60f)]
    [InlineData(true, 100f, -60f)]
    [InlineData(false, -3f, 3.6f)]
    public void MouseTurnsThePitchWithinTheLimitsOfTheView(bool aiming, float dy, float expectedPitch)
    {
        using var w = new TestWorld();
        var keys = Keys(w);
        // Placed before the first frame, so that the drag below is the only mouse movement the
        // camera sees.
        keys.MousePosition = new Vector2(640, 360);
        var camera = Rig();
        w.Step(Frame);
        if (aiming)
        {
            camera.Aiming();
        }
        // The view has to change in a frame of its own, so that the drag already meets the limits
        // of the aim view.
        w.Step(Frame);
        Drag(w, keys, 0, dy, 1);
        w.Steps(2);
        Drag(w, keys, 0, 0, 1);
        Assert.Equal(expectedPitch, camera.orbit.x, 3);
        // The shown rotation approaches the requested one gradually; a second is ample for it to
        // arrive, to the looser precision checked next.
        w.Steps(60);
        Assert.Equal(expectedPitch, camera.orbit.rotacion.X, 1);
        Assert.Equal(CursorLockMode.Locked, InputState.Of(w.World).CursorLock);
    }

    [Fact]
    public void LeavingTheAimViewSnapsALowPitchBackToTheNormalLimit()
    {
        using var w = new TestWorld();
        var keys = Keys(w);
        var camera = Rig();
        w.Step(Frame);
        camera.Aiming();
        w.Step(Frame);
        Drag(w, keys, 0, 100, 1);
        w.Steps(30);
        Assert.Equal(-60f, camera.orbit.x, 3);
        Assert.False(camera.orbit.rootPlayer!.GetComponent<MeshRenderer>()!.enabled);
        // The same call leaves the aim view again.
        camera.Aiming();
        // Two frames are enough to apply the normal limit of -15, but too few for the smoothing to
        // carry the shown rotation up from about -60.
        w.Step(Frame);
        w.Step(Frame);
        Assert.Equal(-15f, camera.orbit.x, 3);
        Assert.True(camera.orbit.rotacion.X < -15f, "the shown pitch follows smoothly");
        Assert.True(camera.orbit.rootPlayer!.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void AQuarterScreenDragTurnsTheYawByItsShareOfTheSensitivityUntilTheFingerLifts()
    {
        using var w = new TestWorld();
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var field = new GameObject("Touch Field").AddComponent<FixedTouchField>();
        var camera = Rig();
        camera.orbit.android = true;
        camera.orbit.touchField = field;
        // Read from the screen, so the drag is a quarter of its width at any resolution.
        var width = Screen.width;
        PointerEventData At(int id, float x) => new(events) { pointerId = id, position = new Vector2(x, 300) };

        field.OnPointerDown(At(0, 100));
        field.OnDrag(At(0, 100 + (width / 4f)));
        // The distance is a percentage of the screen width: a quarter gives 25.
        Assert.Equal(25f, field.TouchDist.X, 3);
        w.Step(Frame);
        // Each frame turns by 0.6 of the touch distance, so 25 gives 15 degrees, and a second
        // frame brings it to 30.
        Assert.Equal(15f, camera.orbit.y, 3);
        // A finger held still keeps the last step.
        w.Step(Frame);
        Assert.Equal(30f, camera.orbit.y, 3);

        // A second finger takes over: the first one's drags no longer count, and either lifting stops the turn.
        field.OnPointerDown(At(1, 600));
        field.OnDrag(At(0, 900));
        Assert.Equal(25f, field.TouchDist.X, 3);
        // Finger 0 no longer steers, yet lifting it clears the distance, and the three frames that
        // follow add no turn.
        field.OnPointerUp(At(0, 900));
        Assert.Equal(Vector2.Zero, field.TouchDist);
        w.Steps(3);
        Assert.Equal(30f, camera.orbit.y, 3);
        Assert.NotEqual(CursorLockMode.Locked, InputState.Of(w.World).CursorLock);
    }

    /// <summary>
    /// Cases for the wall test: the first three change the wall's layer, the next two its tag while
    /// it stays on layer 1, and the last keeps an untagged wall on layer 1 but turns the aim view
    /// on.
    /// </summary>
    public enum Wall
    {
        Layer1,
        Layer2,
        DefaultLayer,
        TaggedCollider,
        TaggedPostProcessing,
        WhileAiming,
    }

    [Theory]
    [InlineData(Wall.Layer1, true)]
    [InlineData(Wall.Layer2, true)]
    [InlineData(Wall.DefaultLayer, false)]
    [InlineData(Wall.TaggedCollider, false)]
    [InlineData(Wall.TaggedPostProcessing, false)]
    [InlineData(Wall.WhileAiming, false)]
    public void AWallBetweenTorsoAndCameraPullsTheCameraInFrontOfIt(Wall wall, bool pulledIn)
    {
        using var w = new TestWorld();
        Keys(w);
        var camera = Rig();
        // Behind the character, across the line from the torso back to the camera 9 units out.
        var box = new GameObject("Wall")
        {
            layer = wall switch { Wall.Layer2 => 2, Wall.DefaultLayer => 0, _ => 1 },
            tag = wall switch { Wall.TaggedCollider => ThirdPersonOrbit.ColliderTag, Wall.TaggedPostProcessing => ThirdPersonOrbit.PostProcessingTag, _ => Tags.Untagged },
        };
        // The wall covers x from -5 to 5, y from -1 to 5 and z from -4.25 to -3.75, so it crosses
        // the whole line from the torso to the camera.
        box.transform.position = new Vector3(0, 2, -4);
        box.transform.localScale = new Vector3(10, 6, 0.5f);
        box.AddComponent<BoxCollider>();
        w.Step(Frame);
        if (wall == Wall.WhileAiming)
        {
            camera.Aiming();
        }
        w.Steps(3);
        var at = camera.transform.position;
        if (pulledIn)
        {
            // The wall's near face is at -4 + 0.25 = -3.75, and the gap moves the camera from
            // there towards the character.
            Assert.Equal(-3.75f + ThirdPersonOrbit.WallGap, at.Z, 3);
            Assert.Equal(0f, at.X, 3);
            // The camera slides along the line from the torso, at 1.2, to its free position, at
            // 1.7, so its height must lie between them.
            Assert.InRange(at.Y, 1.2f, 1.7f);
        }
        else if (wall == Wall.WhileAiming)
        {
            Assert.Equal(camera.orbit.aimingPos!.position, at);
        }
        else
        {
            // The wall is ignored: the camera keeps its full distance at the height of the orbit
            // centre.
            Assert.Equal(-9f, at.Z - 0f, 3);
            Assert.Equal(1.7f, at.Y, 3);
        }
    }

    /// <summary>
    /// NaN is the case to watch when changing the floor: it compares false with every number, so a
    /// plain less-than test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(1e-6f)]
    public void ASmoothingTimeBelowItsFloorTurnsTheCameraAtOnceWithoutBreakingIt(float smoothing)
    {
        using var w = new TestWorld();
        var keys = Keys(w);
        var camera = Rig(smoothing);
        // Read before any frame has run, so the floor is applied by the property itself and does
        // not wait for an update.
        Assert.Equal(ThirdPersonOrbit.MinSmoothing, camera.orbit.SmoothingTime);
        w.Step(Frame);
        Drag(w, keys, 20, -10, 1);
        var r = camera.orbit.rotacion;
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y), $"rotation {r}");
        // After the single frame of the drag the shown rotation already matches the requested one,
        // as the floor is too short to leave a visible lag.
        Assert.Equal(camera.orbit.x, r.X, 2);
        Assert.Equal(camera.orbit.y, r.Y, 2);
        Assert.True(float.IsFinite(camera.transform.position.Z));
    }

    [Theory]
    // Esc as the game reads it, or the window handing the cursor back on a tap too short for a frame to see.
    [InlineData(false)]
    [InlineData(true)]
    public void EscFreesTheCursorForTheButtonsUntilAClickIntoTheView(bool byTheWindow)
    {
        using var w = new TestWorld();
        var keys = Keys(w);
        keys.MousePosition = new Vector2(640, 360);
        // The event system and the canvas are needed for the button to receive clicks, and for a
        // click on it to differ from one into the view.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var buttonObject = new GameObject("Ready", typeof(RectTransform));
        buttonObject.transform.SetParent(canvas.transform, false);
        var rect = (RectTransform)buttonObject.transform;
        // With anchors and pivot at zero, the position is measured from the lower left corner: the
        // button covers x from 1000 to 1200 and y from 50 to 130.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(1000, 50);
        rect.sizeDelta = new Vector2(200, 80);
        buttonObject.AddComponent<Image>();
        var pressed = 0;
        buttonObject.AddComponent<Button>().onClick.AddListener(() => pressed++);
        var camera = Rig();
        w.Step(Frame);
        var state = InputState.Of(w.World);
        Assert.Equal(CursorLockMode.Locked, state.CursorLock);

        w.Step(Frame);
        if (byTheWindow)
        {
            // Stands for the window releasing the cursor by itself, with no Esc key for the game
            // to read.
            state.CursorLock = CursorLockMode.None;
            w.Step(Frame);
        }
        else
        {
            Tap(w, keys, KeyCode.Escape);
        }
        Assert.Equal(CursorLockMode.None, state.CursorLock);
        Assert.True(state.CursorVisible);
        // Taken once the cursor is free. The 18 steps of (25, -15) then bring the pointer from
        // (640, 360) to (1090, 90), inside the button.
        var yaw = camera.orbit.y;
        // The mouse goes to the button without turning the camera, and the click presses it.
        Drag(w, keys, 25, -15, 18);
        Assert.Equal(yaw, camera.orbit.y);
        Click(w, keys);
        Assert.Equal(1, pressed);
        // The click went to the button, so it must not lock the cursor again.
        Assert.Equal(CursorLockMode.None, state.CursorLock);

        // A click beside the button takes the cursor back; the mouse turns the camera again.
        keys.MousePosition = new Vector2(300, 400);
        // This frame uses up the pointer's jump while the cursor is still free; otherwise the jump
        // could count as a turn once it is locked.
        w.Step(Frame);
        Click(w, keys);
        Assert.Equal(CursorLockMode.Locked, state.CursorLock);
        Drag(w, keys, 10, 0, 1);
        // Ten pixels at 1.2 degrees each make 12, added to the yaw held since the cursor was
        // freed.
        Assert.Equal(yaw + 12f, camera.orbit.y, 3);
    }

    // The desktop's left click: the mouse button and touch 0 where the pointer is.
    static void Click(TestWorld w, ScriptedInputSource keys)
    {
        // Press and release fall in separate frames, so each is seen as its own event, and the
        // last frame lets the release take effect.
        keys.KeyDown(KeyCode.Mouse0).TouchDown(0, keys.MousePosition);
        w.Step(Frame);
        keys.KeyUp(KeyCode.Mouse0).TouchUp(0);
        w.Step(Frame);
    }

    [Theory]
    // The right mouse button and Fire2 (Alt) are two ways to the aim view: one press toggles it once.
    [InlineData(KeyCode.Mouse1, false, true)]
    [InlineData(KeyCode.LeftAlt, false, true)]
    // With touch turning the right mouse button does nothing, and that frame's Fire2 is skipped too.
    [InlineData(KeyCode.Mouse1, true, false)]
    [InlineData(KeyCode.LeftAlt, true, true)]
    public void TheAimButtonsToggleTheAimViewOnce(KeyCode key, bool touch, bool aims)
    {
        using var w = new TestWorld();
        var keys = Keys(w);
        var camera = Rig();
        // Set before the first frame, so the camera never runs with mouse turning in the touch
        // cases.
        camera.orbit.android = touch;
        w.Step(Frame);
        Tap(w, keys, key);
        // If one press were counted through both inputs, the two toggles would cancel out and
        // aiming would read false.
        Assert.Equal(aims, camera.orbit.aiming);
    }

    [Fact]
    public void ScrollingForwardBringsTheCameraCloserWithoutBound()
    {
        using var w = new TestWorld();
        var keys = Keys(w);
        var camera = Rig();
        w.Step(Frame);
        keys.Scroll(new Vector2(0, 100));
        w.Step(Frame);
        // The scroll of 100 takes off 100 * 0.1 * 5 = 50, which leaves a distance of -41.
        Assert.Equal(9f - (100 * 0.1f * 5f), camera.orbit.posicionCamara, 3);
        // A negative distance puts the camera on the far side of the orbit centre, at positive Z.
        Assert.True(camera.transform.position.Z > 0f, "in front of the orbit centre");
    }
}
