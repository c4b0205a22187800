using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

/// <summary>
/// Lets the player drag an image with one finger and pinch-scale and twist it with two. One manipulator holds the
/// touch at a time: the first whose image is under a new touch takes it, and the others ignore touches until it lets
/// go. It lets go when its one finger lifts, when no touch remains, or when it is hidden or destroyed.
/// </summary>
public sealed class TouchImageManipulator : MonoBehaviour
{
    const float NearZero = 1e-4f;

    public float moveSpeed = 50f;
    public float scaleSpeed = 0.001f;
    public float rotateSpeed = 1f;

    public bool isSelected;
    public bool isDragging;
    public Vector2 lastTouchPosition;
    public int originalSiblingIndex;
    public GraphicRaycaster? raycaster;
    public EventSystem? eventSystem;

    bool warned;

    /// <summary>Raised each time this manipulator lets go of its image, so what shows the image can take it in again.</summary>
    public event Action? Released;

    /// <summary>The manipulator that holds the touch on this device, if any; a destroyed one reads as none.</summary>
    public static TouchImageManipulator? activeManipulator
    {
        get => WorldState.Get<TouchImageManipulator>();
        set => WorldState.Set(value);
    }

    protected override void Start()
    {
        raycaster = GetComponentInParent<GraphicRaycaster>() ?? FindObjectOfType<GraphicRaycaster>();
        eventSystem = EventSystem.current;
    }

    // A hidden or destroyed image sees no more touches, so it would never see its finger lift.
    protected override void OnDisable()
    {
        if (WorldState.Get<TouchImageManipulator>() == this)
        {
            isDragging = false;
            activeManipulator = null;
            Released?.Invoke();
        }
    }

    protected override void Update()
    {
        var count = Input.touchCount;
        if (count == 0)
        {
            // A touch can vanish without an end phase (focus lost, a scene change); holding on would lock every image.
            if (activeManipulator == this)
            {
                Release();
            }
            return;
        }
        if (Input.GetTouch(0).phase == TouchPhase.Began)
        {
            TestTouch(Input.GetTouch(0).position);
        }
        if (!isSelected || activeManipulator != this)
        {
            return;
        }
        if (count == 1)
        {
            Drag(Input.GetTouch(0));
        }
        else if (count == 2)
        {
            Pinch(Input.GetTouch(0), Input.GetTouch(1));
        }
    }

    void TestTouch(Vector2 point)
    {
        var holder = activeManipulator;
        if (holder is not null && holder != this)
        {
            return;
        }
        if (!raycaster && !eventSystem)
        {
            if (!warned)
            {
                warned = true;
                Debug.LogWarning(name + " finds no interface raycaster or event system; it cannot be picked up.");
            }
            return;
        }
        var hits = new List<RaycastResult>();
        var data = new PointerEventData(eventSystem!) { position = point };
        if (raycaster)
        {
            raycaster!.Raycast(data, hits);
        }
        else
        {
            eventSystem!.RaycastAll(data, hits);
        }
        isSelected = false;
        foreach (var hit in hits)
        {
            if (hit.gameObject == gameObject)
            {
                isSelected = true;
                originalSiblingIndex = transform.GetSiblingIndex();
                activeManipulator = this;
                break;
            }
        }
    }

    void Drag(Touch touch)
    {
        switch (touch.phase)
        {
            case TouchPhase.Began:
                isDragging = true;
                lastTouchPosition = touch.position;
                break;
            case TouchPhase.Moved when isDragging:
                var step = (touch.position - lastTouchPosition) * Time.deltaTime * moveSpeed;
                transform.position += new Vector3(step.X, step.Y, 0f);
                lastTouchPosition = touch.position;
                break;
            case TouchPhase.Ended:
                Release();
                break;
        }
    }

    void Pinch(Touch first, Touch second)
    {
        var p0 = first.position;
        var p1 = second.position;
        var q0 = p0 - first.deltaPosition;
        var q1 = p1 - second.deltaPosition;
        var stretch = Vector2.Distance(p0, p1) - Vector2.Distance(q0, q1);
        transform.localScale *= 1f + (stretch * scaleSpeed);
        transform.Rotate(0f, 0f, TwistDegrees(q1 - q0, p1 - p0) * rotateSpeed);
    }

    /// <summary>The signed angle in degrees from <paramref name="before"/> to <paramref name="after"/>, counter-clockwise positive; 0 when either is too short to have a direction.</summary>
    public static float TwistDegrees(Vector2 before, Vector2 after)
    {
        if (before.Length() < NearZero || after.Length() < NearZero)
        {
            return 0f;
        }
        return MathF.Atan2((before.X * after.Y) - (before.Y * after.X), Vector2.Dot(before, after)) * (180f / MathF.PI);
    }

    void Release()
    {
        isDragging = false;
        transform.SetSiblingIndex(originalSiblingIndex);
        activeManipulator = null;
        Released?.Invoke();
    }
}
