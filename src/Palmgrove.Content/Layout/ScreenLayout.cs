using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Layout;

/// <summary>
/// Building blocks of the screens made in code: a canvas on the 1280 × 720 reference screen, and elements
/// placed by a rectangle measured from their parent's bottom-left corner. Screens are laid out with
/// <see cref="Containers"/> and hung by <see cref="Sizing"/> so they follow the window; a fixed rectangle is
/// for small drawings inside an element (a face on a portrait).
/// </summary>
public static class ScreenLayout
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>A screen-space canvas scaled with the screen; <paramref name="matchWidthOrHeight"/> 0.5 weighs both sides.</summary>
    public static Canvas Canvas(string name, float matchWidthOrHeight = 0f, Transform? parent = null)
    {
        var canvasObject = new GameObject(name, typeof(RectTransform));
        if (parent is not null)
        {
            canvasObject.transform.SetParent(parent, false);
        }
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>An element anchored at its parent's bottom-left corner, covering <paramref name="at"/>.</summary>
    public static RectTransform Element(Transform parent, string name, Rect at) => Place(Containers.Box(parent, name), at);

    /// <summary>An element filled with <paramref name="colour"/>.</summary>
    public static RectTransform Panel(Transform parent, string name, Rect at, Color colour) => Place(Widgets.Panel(parent, name, colour), at);

    /// <summary>A text that pointers pass through, white unless told otherwise.</summary>
    public static Text Label(Transform parent, string name, Rect at, string content, int size, Color? colour = null, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = Widgets.Label(parent, name, content, size, colour, alignment);
        Place(text.rectTransform, at);
        return text;
    }

    static RectTransform Place(RectTransform rt, Rect at)
    {
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = at.size;
        rt.anchoredPosition = at.position;
        return rt;
    }
}
