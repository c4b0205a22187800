/*
 * Builds the option list on demand from ordinary elements and tears it down on close, so the
 * control holds only the chosen index and references to the open list and its blocker. Show copies
 * the options into buttons under the root canvas, so later changes to options appear only when the
 * list is next opened. Picking an item runs Choose, which goes through the value setter and then
 * Hide. Both ways of setting the value end in Set, which clamps, updates the caption and decides
 * whether listeners hear of it.
 */
using System.Numerics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// A drop-down list: a click opens the options below the control, on top of the canvas; a click on an
/// option selects it (raising <see cref="onValueChanged"/> when it differs) and closes the list, as does a
/// click anywhere else. <see cref="captionText"/> shows the selected option.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int current;
    GameObject? list;
    GameObject? blocker;

    public List<OptionData> options { get; } = new();

    public Text? captionText { get; set; }

    public InterfaceEvent<int> onValueChanged { get; } = new();

    public bool IsExpanded => list.IsAlive();

    /// <summary>The selected option's index, kept within the options (0 without any).</summary>
    public int value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    public void AddOptions(List<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        options.AddRange(texts.Select(t => new OptionData(t)));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        options.AddRange(items);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Resets the index directly rather than through Set, so listeners are not told.
        current = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the selected option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (captionText is not null)
        {
            // The options list is public and can shrink without the index following; an index past
            // the end then gives an empty caption.
            captionText.text = current < options.Count ? options[current].text : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable())
        {
            if (IsExpanded)
            {
                Hide();
            }
            else
            {
                Show();
            }
        }
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        var root = GetComponentInParent<Canvas>()?.rootCanvas;
        if (IsExpanded || root is null || options.Count == 0)
        {
            return;
        }
        // Corners come in world units, while sizeDelta is in canvas units, so sizes are divided by
        // the root's scale: a control 320 wide at scale 2 gives a width of 160.
        var scale = root.transform.lossyScale.X is var s && s > 0 ? s : 1f;
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var width = (corners[3].X - corners[0].X) / scale;
        var itemHeight = (corners[1].Y - corners[0].Y) / scale;

        // Stretched over the whole root canvas and fully transparent, it catches presses outside
        // the list. It is created first, so the list follows it among the root's children.
        blocker = Element("Blocker", root.transform);
        var blockerRect = (RectTransform)blocker.transform;
        blockerRect.anchorMin = Vector2.Zero;
        blockerRect.anchorMax = Vector2.One;
        blockerRect.sizeDelta = Vector2.Zero;
        blockerRect.anchoredPosition = Vector2.Zero;
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        list = Element("Dropdown List", root.transform);
        var listRect = (RectTransform)list.transform;
        // With its pivot at the top left, the list hangs down from the control's bottom-left
        // corner, corners[0].
        listRect.pivot = new Vector2(0, 1);
        listRect.sizeDelta = new Vector2(width, itemHeight * options.Count);
        listRect.position = corners[0];
        list.AddComponent<Image>().color = new Color(0.95f, 0.95f, 0.95f, 1f);
        var fontSize = captionText?.fontSize ?? 14;
        for (var i = 0; i < options.Count; i++)
        {
            // The click handler needs its own copy: lambdas share a for loop's variable, so each
            // item would otherwise choose options.Count.
            var index = i;
            var item = Element("Item " + i + ": " + options[i].text, list.transform);
            var itemRect = (RectTransform)item.transform;
            itemRect.anchorMin = new Vector2(0, 1);
            itemRect.anchorMax = new Vector2(1, 1);
            itemRect.pivot = new Vector2(0.5f, 1);
            itemRect.sizeDelta = new Vector2(0, itemHeight);
            // Items stack downward from the list's top: at a height of 30, item 2 sits at -60.
            itemRect.anchoredPosition = new Vector2(0, -itemHeight * i);
            item.AddComponent<Image>().color = i == current ? new Color(0.8f, 0.87f, 1f, 1f) : new Color(0.95f, 0.95f, 0.95f, 1f);
            item.AddComponent<Button>().onClick.AddListener(() => Choose(index));
            var label = Element("Item Label", item.transform);
            var labelRect = (RectTransform)label.transform;
            labelRect.anchorMin = Vector2.Zero;
            labelRect.anchorMax = Vector2.One;
            labelRect.sizeDelta = new Vector2(-20, 0);
            labelRect.anchoredPosition = Vector2.Zero;
            var text = label.AddComponent<Text>();
            text.text = options[i].text;
            text.fontSize = fontSize;
            text.color = Color.black;
            text.alignment = TextAnchor.MiddleLeft;
            // Pointers pass through the label to the item's own image.
            text.raycastTarget = false;
        }
    }

    /// <summary>Closes the list of options.</summary>
    public void Hide()
    {
        Destroy(list);
        Destroy(blocker);
        // Clearing the reference makes IsExpanded false at once, so the next click opens a fresh
        // list.
        list = null;
        blocker = null;
    }

    /// <summary>
    /// The list hangs under the root canvas, not under this control, so it would stay on screen if
    /// it were not closed here.
    /// </summary>
    protected override void OnDisable() => Hide();

    protected override void Start() => RefreshShownValue();

    void Choose(int index)
    {
        // Listeners run inside this assignment, while the list is still open.
        value = index;
        Hide();
    }

    static GameObject Element(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        return go;
    }

    void Set(int input, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty case is split off because
        // Math.Clamp throws when the maximum is below the minimum.
        var next = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (next == current)
        {
            return;
        }
        // Index and caption change before the event, so a listener reading value sees the new
        // choice.
        current = next;
        RefreshShownValue();
        if (notify)
        {
            onValueChanged.Invoke(next);
        }
    }
}
