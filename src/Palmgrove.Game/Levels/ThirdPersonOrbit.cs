using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Levels;

/// <summary>
/// The orbit of a third-person camera, shared by the networked camera and its offline twin: the player turns
/// it by a touch drag or the mouse within pitch limits, zooms with the wheel, toggles an aim view that hides
/// the character's body, and the camera comes in front of walls between the torso and where it would stand.
/// On the desktop Esc frees a locked cursor, so the on-screen buttons can be clicked, and the mouse stops
/// turning the camera until the player clicks into the view again.
/// </summary>
public sealed class ThirdPersonOrbit
{
    /// <summary>Touch steps turn the camera by this much of the sensitivity.</summary>
    public const float TouchFactor = 0.05f;

    /// <summary>A wheel notch moves the camera by this much (forward brings it closer).</summary>
    public const float ZoomFactor = -5f;

    /// <summary>The camera stands this far off a wall it was pulled in before, horizontally.</summary>
    public const float WallGap = 0.3f;

    /// <summary>Layers 1 and 2: the walls the camera comes in front of.</summary>
    public const int WallLayers = 6;

    /// <summary>Walls with these tags never pull the camera in.</summary>
    public const string PostProcessingTag = "PostProcessing", ColliderTag = "Collider";

    /// <summary>The smallest smoothing time used: a zero or negative one would divide by nothing.</summary>
    public const float MinSmoothing = 1e-4f;

    public static readonly Vector2 NormalLimits = new(-15f, 60f);
    public static readonly Vector2 AimLimits = new(-60f, 60f);

    public ThirdPersonOrbit(MonoBehaviour host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
    }

    /// <summary>The component on the camera object.</summary>
    public MonoBehaviour host { get; }

    public float posicionCamara = 8f;
    public float suavizadoCamara = 0.1f;
    public float x;
    public float y;
    public float sensibilidadCamara = 12f;
    public Vector3 smooth;
    public Vector3 targetPosCamera;
    public Transform? targetObject;
    public Transform? aimingPos;
    public bool aiming;
    public GameObject? rootPlayer;
    public Transform? playerTorso;
    public Vector2 limitesCamara = NormalLimits;
    public FixedTouchField? touchField;
    public bool android;
    public Vector3 rotacion;

    /// <summary>True after Esc freed the cursor, until a click into the view takes it back.</summary>
    public bool cursorFree { get; private set; }

    Transform transform => host.transform;

    int lockedFrames;

    /// <summary>The smoothing time the rotation uses: <see cref="suavizadoCamara"/>, never below <see cref="MinSmoothing"/>.</summary>
    public float SmoothingTime => float.IsFinite(suavizadoCamara) ? MathF.Max(MinSmoothing, suavizadoCamara) : MinSmoothing;

    /// <summary>Every frame: turning, the pitch clamp, the smoothed rotation and the aim toggles.</summary>
    public void Rotate(float dt)
    {
        if (android)
        {
            var step = touchField is not null && touchField ? touchField.TouchDist : Vector2.Zero;
            x -= step.Y * sensibilidadCamara * TouchFactor;
            y += step.X * sensibilidadCamara * TouchFactor;
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = false;
        }
        else
        {
            MouseTurn();
        }
        x = Math.Clamp(x, limitesCamara.X, limitesCamara.Y);
        rotacion = Vec3.SmoothDamp(rotacion, new Vector3(x, y, 0f), ref smooth, SmoothingTime, float.PositiveInfinity, dt);
        transform.eulerAngles = rotacion;
        if (Input.GetMouseButtonDown(1))
        {
            if (android)
            {
                return;
            }
            Aiming();
        }
        if (Input.GetButtonDown("Fire2"))
        {
            Aiming();
        }
    }

    void MouseTurn()
    {
        // Esc, or the window giving the cursor back by itself (the desktop does on Esc), frees it.
        if (Input.GetKeyDown(KeyCode.Escape) || (lockedFrames > 0 && Cursor.lockState != CursorLockMode.Locked))
        {
            cursorFree = true;
            lockedFrames = 0;
        }
        else if (cursorFree && Input.GetMouseButtonDown(0) && !OverButton())
        {
            cursorFree = false;
        }
        if (cursorFree)
        {
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
            return;
        }
        // The window recentres the cursor as it locks it, by the next frame's input: that jump is no turn of
        // the player's.
        lockedFrames = Cursor.lockState == CursorLockMode.Locked ? lockedFrames + 1 : 0;
        if (lockedFrames > 1)
        {
            x -= Input.GetAxis("Mouse Y") * sensibilidadCamara;
            y += Input.GetAxis("Mouse X") * sensibilidadCamara;
        }
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
    }

    // A click on a button (ready, jump, dash) is for the button; a click anywhere else, the touch area
    // included, takes the cursor back for turning.
    static bool OverButton()
    {
        if (EventSystem.current is not { } events)
        {
            return false;
        }
        var at = Input.mousePosition;
        var hits = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { position = new Vector2(at.X, at.Y) }, hits);
        return hits.Any(h => h.gameObject is { } hit && hit.GetComponentInParent<Selectable>() is not null);
    }

    /// <summary>Toggles the aim view: the character's body is hidden while aiming.</summary>
    public void Aiming()
    {
        aiming = !aiming;
        if (rootPlayer is null || !rootPlayer)
        {
            return;
        }
        foreach (var renderer in rootPlayer.GetComponentsInChildren<Renderer>())
        {
            renderer.enabled = !aiming;
        }
    }

    /// <summary>After every frame's updates: zoom, where the camera would stand, the pull-in before walls.</summary>
    public void Place()
    {
        var wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f)
        {
            posicionCamara += wheel * ZoomFactor;
        }
        // The character may have turned its object, and this camera with it, since the rotation update.
        transform.eulerAngles = rotacion;
        if (aiming)
        {
            targetPosCamera = aimingPos is not null && aimingPos ? aimingPos.position : transform.position;
            limitesCamara = AimLimits;
        }
        else
        {
            var centre = targetObject is not null && targetObject ? targetObject.position : Vector3.Zero;
            targetPosCamera = centre - (transform.forward * posicionCamara);
            limitesCamara = NormalLimits;
        }
        if (playerTorso is not null && playerTorso && !aiming
            && Physics.Linecast(playerTorso.position, targetPosCamera, out var hit, WallLayers, QueryTriggerInteraction.UseGlobal, playerTorso.root.gameObject)
            && !hit.collider.CompareTag(PostProcessingTag) && !hit.collider.CompareTag(ColliderTag))
        {
            targetPosCamera = new Vector3(hit.point.X + (hit.normal.X * WallGap), hit.point.Y, hit.point.Z + (hit.normal.Z * WallGap));
        }
        transform.position = targetPosCamera;
    }
}
