using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// Base of the controls: an <see cref="interactable"/> switch (and the canvas groups above) decides whether
/// it takes input; pressing it makes it the selected object. Its <see cref="targetGraphic"/> is dimmed while
/// it doesn't take input.
/// </summary>
public abstract class Selectable : MonoBehaviour, IPointerDownHandler, ISelectHandler, IDeselectHandler
{
    static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    bool interactableValue = true;
    Color? undimmed;

    protected Selectable()
    {
    }

    public bool interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            RefreshTint();
        }
    }

    /// <summary>The graphic that shows the control's state (tinted while not interactable).</summary>
    public Graphic? targetGraphic { get; set; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Whether the control takes input: interactable, and no canvas group above turns input off.</summary>
    public bool IsInteractable()
    {
        if (!interactableValue)
        {
            return false;
        }
        for (var t = transform; t is not null; t = t.parent)
        {
            foreach (var group in t.gameObject.GetComponents<CanvasGroup>())
            {
                if (group.isActiveAndEnabled && !group.interactable)
                {
                    return false;
                }
            }
        }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;

    protected override void Awake()
    {
        gameObject.AddComponent<RectTransform>();
        targetGraphic ??= GetComponent<Graphic>();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsInteractable())
        {
            eventData.eventSystem.SetSelectedGameObject(gameObject);
        }
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
    }

    void RefreshTint()
    {
        if (targetGraphic is null)
        {
            return;
        }
        if (!interactableValue && undimmed is null)
        {
            undimmed = targetGraphic.color;
            targetGraphic.color = undimmed.Value * DisabledTint;
        }
        else if (interactableValue && undimmed is { } original)
        {
            targetGraphic.color = original;
            undimmed = null;
        }
    }
}
