using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>Something an interface element draws: a tinted rectangle, picture or text. Graphics are what pointers hit.</summary>
public abstract class Graphic : MonoBehaviour
{
    protected Graphic()
    {
    }

    /// <summary>The tint; its alpha multiplies with the canvas groups above.</summary>
    public virtual Color color { get; set; } = Color.white;

    /// <summary>False lets pointers pass through this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The nearest canvas above (or on) this element, or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    protected override void Awake() => gameObject.AddComponent<RectTransform>();

    /// <summary>Adds what this graphic draws, in screen pixels, to a frame's draw list; <paramref name="eye"/> is the camera a world-space canvas is seen through, null on screen-space ones.</summary>
    internal abstract void AddDrawItems(List<InterfaceDrawItem> items, in InterfaceDrawItem quad, Camera? eye);
}
