using System.Numerics;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// A one-line text entry. Pressing it focuses it (it becomes the selected object); while focused, typed
/// characters go in at the caret (control characters are ignored, and nothing beyond
/// <see cref="characterLimit"/>), Backspace/Delete remove, Left/Right/Home/End move the caret, and Enter or
/// a press elsewhere ends the edit (raising <see cref="onEndEdit"/>).
/// </summary>
public sealed class InputField : Selectable
{
    string content = string.Empty;
    int caret;
    int limit;
    Image? caretImage;

    /// <summary>Shows the entered text.</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown instead while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    public InterfaceEvent<string> onValueChanged { get; } = new();

    public InterfaceEvent<string> onEndEdit { get; } = new();

    public bool isFocused { get; private set; }

    public bool readOnly { get; set; }

    /// <summary>The most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            text = content;
        }
    }

    /// <summary>Setting it (cut to the limit, control characters dropped) raises <see cref="onValueChanged"/> when it changes.</summary>
    public string text
    {
        get => content;
        set => SetText(value, notify: true);
    }

    /// <summary>The caret's index in the text.</summary>
    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, content.Length);
    }

    public void SetTextWithoutNotify(string input) => SetText(input, notify: false);

    /// <summary>Focuses the field with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }
        isFocused = true;
        caret = content.Length;
        InputState.Of(World).BeginTextEntry(this);
    }

    /// <summary>Ends the edit, raising <see cref="onEndEdit"/> when the field was focused.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
        {
            return;
        }
        isFocused = false;
        InputState.Of(World).EndTextEntry(this);
        onEndEdit.Invoke(content);
    }

    public override void OnSelect(BaseEventData eventData) => ActivateInputField();

    public override void OnDeselect(BaseEventData eventData) => DeactivateInputField();

    protected override void OnDisable() => DeactivateInputField();

    protected override void Start() => Show();

    // Editing keys held down act again after a pause and then at a steady rate, as in any text box.
    const float RepeatDelay = 0.5f;
    const float RepeatInterval = 0.05f;
    readonly Dictionary<KeyCode, float> nextRepeat = new();

    bool Repeats(InputState state, KeyCode key)
    {
        var now = Timing.Time.unscaledTime;
        if (state.WentDown(key))
        {
            nextRepeat[key] = now + RepeatDelay;
            return true;
        }
        if (!state.IsHeld(key))
        {
            nextRepeat.Remove(key);
            return false;
        }
        if (nextRepeat.TryGetValue(key, out var due) && now >= due)
        {
            nextRepeat[key] = due + RepeatInterval;
            return true;
        }
        return false;
    }

    protected override void Update()
    {
        if (!isFocused || readOnly || !IsInteractable())
        {
            return;
        }
        var state = InputState.Of(World);
        foreach (var c in state.Typed)
        {
            Insert(c);
        }
        if (Repeats(state, KeyCode.Backspace) && caret > 0)
        {
            Remove(caret - 1);
        }
        if (Repeats(state, KeyCode.Delete) && caret < content.Length)
        {
            Remove(caret);
        }
        if (Repeats(state, KeyCode.LeftArrow))
        {
            caretPosition = caret - 1;
        }
        if (Repeats(state, KeyCode.RightArrow))
        {
            caretPosition = caret + 1;
        }
        if (state.WentDown(KeyCode.Home))
        {
            caret = 0;
        }
        if (state.WentDown(KeyCode.End))
        {
            caret = content.Length;
        }
        if (state.WentDown(KeyCode.Return))
        {
            var system = EventSystem.current;
            if (system?.currentSelectedGameObject == gameObject)
            {
                system.SetSelectedGameObject(null);
            }
            DeactivateInputField();
        }
    }

    protected override void LateUpdate()
    {
        Show();
        PlaceCaret();
    }

    void Insert(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c) || (limit > 0 && content.Length >= limit))
        {
            return;
        }
        content = content.Insert(caret, c.ToString());
        caret++;
        Show();
        onValueChanged.Invoke(content);
    }

    void Remove(int index)
    {
        content = content.Remove(index, 1);
        caret = Math.Min(index, content.Length);
        Show();
        onValueChanged.Invoke(content);
    }

    void SetText(string? input, bool notify)
    {
        var next = TextLayout.PlainText(input).Replace("\n", string.Empty, StringComparison.Ordinal);
        if (limit > 0 && next.Length > limit)
        {
            next = next[..limit];
        }
        if (next == content)
        {
            return;
        }
        content = next;
        caret = Math.Min(caret, content.Length);
        Show();
        if (notify)
        {
            onValueChanged.Invoke(content);
        }
    }

    void Show()
    {
        if (textComponent is not null)
        {
            textComponent.text = content;
        }
        if (placeholder is not null)
        {
            placeholder.enabled = content.Length == 0;
        }
    }

    // A thin bar after the character before the caret, blinking twice a second while focused.
    void PlaceCaret()
    {
        if (textComponent is null)
        {
            return;
        }
        if (caretImage is null || !caretImage.IsAlive())
        {
            var go = new GameObject("Caret", typeof(RectTransform));
            go.transform.SetParent(textComponent.transform, false);
            caretImage = go.AddComponent<Image>();
            caretImage.raycastTarget = false;
        }
        var blinkOn = (World.Time.UnscaledTime * 2 % 2) < 1.2;
        caretImage.enabled = isFocused && blinkOn;
        caretImage.color = textComponent.color;
        var r = textComponent.rectTransform.rect;
        var metrics = InterfaceSystem.Of(World).FontMetrics;
        var x = r.xMin + TextLayout.Measure(content[..caret], textComponent.fontSize, metrics);
        var rt = caretImage.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(2, metrics.LineHeight(textComponent.fontSize));
        rt.localPosition = new Vector3(MathF.Min(x, r.xMax), r.center.Y, 0);
    }
}
