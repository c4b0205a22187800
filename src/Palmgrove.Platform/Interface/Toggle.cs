namespace Palmgrove.Platform.Interface;

/// <summary>An on/off control: a click flips <see cref="isOn"/>, which shows or hides <see cref="graphic"/> (the check mark).</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool on = true;

    public Graphic? graphic { get; set; }

    public InterfaceEvent<bool> onValueChanged { get; } = new();

    /// <summary>Setting a new value raises <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable())
        {
            isOn = !on;
        }
    }

    protected override void Start() => ShowCheck();

    void Set(bool value, bool notify)
    {
        if (on == value)
        {
            return;
        }
        on = value;
        ShowCheck();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    void ShowCheck()
    {
        if (graphic is not null)
        {
            graphic.enabled = on;
        }
    }
}
