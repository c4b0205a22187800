using System.Numerics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// The root of an interface screen. A root screen-space canvas covers the screen: its rectangle is the
/// screen size divided by the scale (see <see cref="CanvasScaler"/>), and its world space is screen pixels.
/// Canvases draw and take pointers by <see cref="sortingOrder"/>, higher on top. A world-space canvas is a
/// rectangle in the 3D scene placed by its transform: it is drawn as the screen's camera sees it (the
/// last-drawn camera that paints a whole view, else <see cref="Camera.main"/>), under every screen-space
/// canvas, and farther world-space canvases draw first.
/// </summary>
public sealed class Canvas : MonoBehaviour
{
    float scaleFactorValue = 1f;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int sortingOrder { get; set; }

    /// <summary>A world-space canvas's event camera: pointers are cast through it, or through the screen's camera when none is set.</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Pixels per canvas unit; set by the scaler when the object has one.</summary>
    public float scaleFactor
    {
        get => scaleFactorValue;
        set => scaleFactorValue = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    public bool isRootCanvas => transform.parent is null || transform.parent.gameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The outermost canvas this one is part of.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Lays every canvas of the current World out to the screen now (the frame does it before pointer events).</summary>
    public static void ForceUpdateCanvases() => InterfaceSystem.Of(World.Current).LayoutCanvases();

    protected override void Awake() => gameObject.AddComponent<RectTransform>();

    protected override void OnEnable()
    {
        InterfaceSystem.Of(World).Register(this);
        LayoutToScreen(World.Device.ScreenWidth, World.Device.ScreenHeight);
    }

    protected override void OnDisable() => InterfaceSystem.Of(World).Unregister(this);

    internal void LayoutToScreen(int screenWidth, int screenHeight)
    {
        if (renderMode == RenderMode.WorldSpace || !isRootCanvas || transform is not RectTransform rt)
        {
            return;
        }
        if (gameObject.GetComponent<CanvasScaler>() is { } scaler)
        {
            scaleFactor = scaler.ScaleFor(screenWidth, screenHeight);
        }
        var scale = scaleFactor;
        var size = new Vector2(screenWidth / scale, screenHeight / scale);
        if (rt.pivot != new Vector2(0.5f, 0.5f))
        {
            rt.pivot = new Vector2(0.5f, 0.5f);
        }
        if (rt.sizeDelta != size || rt.anchorMin != rt.anchorMax)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.SetRootSize(size);
        }
        // A screen canvas stands on the screen whatever object it hangs under (a player's own controls under
        // the player that walks and turns): the parent's pose and scale are taken out.
        var parentScale = rt.parent is { } parent ? parent.lossyScale : Vector3.One;
        var scale3 = parentScale.X != 0f && parentScale.Y != 0f && parentScale.Z != 0f
            ? new Vector3(scale / parentScale.X, scale / parentScale.Y, 1f / parentScale.Z)
            : new Vector3(scale, scale, 1f);
        if (rt.localScale != scale3)
        {
            rt.localScale = scale3;
        }
        var centre = new Vector3(screenWidth / 2f, screenHeight / 2f, 0f);
        if (rt.parent is null)
        {
            if (rt.localPosition != centre || rt.localRotation != Quaternion.Identity)
            {
                rt.SetLocalPositionAndRotation(centre, Quaternion.Identity);
            }
        }
        else if (rt.position != centre || rt.rotation != Quaternion.Identity)
        {
            rt.SetPositionAndRotation(centre, Quaternion.Identity);
        }
    }
}
