namespace Palmgrove.Platform.Interface;

/// <summary>A control that raises <see cref="onClick"/> when a pointer is pressed and released over it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public InterfaceEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
