using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

/// <summary>
/// Slides <see cref="target"/> up and down while the primary pointer button is held; each limit holds only when its
/// switch is on, so with both off it goes as far as the player drags.
/// A screen uses it for a list taller than its view: put the rows under a masked view, make the column the target,
/// switch on <see cref="usarLimiteMinimo"/> with <see cref="minY"/> 0 (the list's top stays at the view's top) and
/// <see cref="usarLimiteMaximo"/> with <see cref="maxY"/> the overflow (column height − view height). A press
/// anywhere starts it, and the mouse wheel turned over this object's own rectangle slides it too; a drag that moved
/// more than <see cref="umbralArrastre"/> pixels in one frame clears the selection when it ends.
/// </summary>
public sealed class VerticalScroll : MonoBehaviour
{
    public RectTransform? target;
    public float sensibilidad = 1f;
    public bool usarLimiteMinimo;
    public float minY = -200f;
    public bool usarLimiteMaximo;
    public float maxY = 200f;
    public float umbralArrastre = 10f;

    public bool arrastrando;
    public bool arrastreLargo;
    public Vector3 ultimaPosMouse;
    public Vector3 origenLocal;

    bool warned;

    protected override void Start()
    {
        if (target)
        {
            origenLocal = target!.localPosition;
        }
    }

    protected override void Update()
    {
        if (!ScrollAxis.Missing(target, name, ref warned))
        {
            ScrollAxis.Follow(
                target!, transform as RectTransform, origenLocal, sideways: false, sensibilidad, umbralArrastre, usarLimiteMinimo ? minY : null, usarLimiteMaximo ? maxY : null,
                ref arrastrando, ref arrastreLargo, ref ultimaPosMouse);
        }
    }
}
