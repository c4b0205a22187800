using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface.Layout;

/// <summary>
/// A container that places its active child elements inside its own rectangle less <see cref="padding"/>.
/// The interface lays every enabled container out each frame before pointers are delivered and before
/// drawing (outer containers first, so nested ones see the size they were given), and
/// <see cref="Canvas.ForceUpdateCanvases"/> does it at once. A child only moves when its place changes.
/// Children are held at their parent's bottom-left anchor; a child with an ignoring
/// <see cref="LayoutElement"/> is left alone.
/// </summary>
public abstract class LayoutGroup : MonoBehaviour
{
    // Below this a child's place counts as unchanged, so float noise doesn't move it every frame.
    const float Tolerance = 0.001f;

    protected LayoutGroup()
    {
    }

    /// <summary>Space kept clear inside the container's edges.</summary>
    public RectOffset padding { get; set; }

    /// <summary>Where the children sit in the space they leave over.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    // Nesting depth in the hierarchy, refreshed by each layout pass to order outer containers first.
    internal int Depth { get; set; }

    /// <summary>Places the children now.</summary>
    public void SetLayout()
    {
        if (transform is RectTransform)
        {
            Arrange(rectTransform.rect.size);
        }
    }

    /// <summary>Places the children inside a rectangle of <paramref name="size"/>.</summary>
    protected abstract void Arrange(Vector2 size);

    protected override void Awake() => gameObject.AddComponent<RectTransform>();

    protected override void OnEnable() => InterfaceSystem.Of(World).Register(this);

    protected override void OnDisable() => InterfaceSystem.Of(World).Unregister(this);

    /// <summary>The child at <paramref name="index"/> when the container places it: an active element that doesn't ignore layout.</summary>
    protected RectTransform? LaidOutChild(int index, out LayoutElement? element)
    {
        element = null;
        if (transform.GetChild(index) is not RectTransform child || !child.gameObject.activeSelf)
        {
            return null;
        }
        element = child.gameObject.GetComponent<LayoutElement>();
        if (element is { isActiveAndEnabled: false })
        {
            element = null;
        }
        return element is { ignoreLayout: true } ? null : child;
    }

    /// <summary>The fixed extent of a child along <paramref name="axis"/> (0 across, 1 up): the element's preferred size, else its own; a flexible child's own size doesn't count.</summary>
    protected static float FixedSize(RectTransform child, LayoutElement? element, int axis)
    {
        if (element is not null && element.Preferred(axis) >= 0f)
        {
            return element.Preferred(axis);
        }
        if (element is not null && element.Flexible(axis) > 0f)
        {
            return 0f;
        }
        return axis == 0 ? child.rect.width : child.rect.height;
    }

    /// <summary>How far along the spare space <paramref name="alignment"/> puts things: 0 at the left, 1 at the right.</summary>
    protected static float AcrossFraction(TextAnchor alignment) => (int)alignment % 3 * 0.5f;

    /// <summary>How far along the spare space <paramref name="alignment"/> puts things: 0 at the top, 1 at the bottom.</summary>
    protected static float DownFraction(TextAnchor alignment) => (int)alignment / 3 * 0.5f;

    /// <summary>Gives <paramref name="child"/> the rectangle <paramref name="at"/>, measured from the container's bottom-left corner.</summary>
    protected static void Place(RectTransform child, Rect at)
    {
        if (child.anchorMin != Vector2.Zero)
        {
            child.anchorMin = Vector2.Zero;
        }
        if (child.anchorMax != Vector2.Zero)
        {
            child.anchorMax = Vector2.Zero;
        }
        if (Differs(child.sizeDelta, at.size))
        {
            child.sizeDelta = at.size;
        }
        var position = at.position + (child.pivot * at.size);
        if (Differs(child.anchoredPosition, position))
        {
            child.anchoredPosition = position;
        }
    }

    static bool Differs(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) > Tolerance || MathF.Abs(a.Y - b.Y) > Tolerance;
}
