using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Game.Levels.Dialogs;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.FirstStart;

/// <summary>
/// The guide Pirra saying her lines: her portrait beside a speech bubble with her name, 560 × 250 on the
/// reference screen. The lines type out in the bubble; a tap on the bubble finishes a line, or goes on once
/// it is whole, and after the last one she goes.
/// </summary>
public static class GuidePanel
{
    public static readonly Vector2 Size = new(560, 250);

    static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    static readonly Color Card = new(1f, 0.98f, 0.93f, 0.96f);
    static readonly Color Action = new(0.12f, 0.38f, 0.62f);

    /// <summary>The guide under <paramref name="parent"/>, hidden; the caller hangs it where it belongs.</summary>
    public static RectTransform Build(Transform parent, string name, string guide, DialogSequence lines)
    {
        var panel = Containers.Row(parent, name, 20, stretch: false);
        panel.sizeDelta = Size;
        // The face is a small drawing on the portrait, placed from its bottom-left corner.
        var portrait = Widgets.Panel(panel, "Portrait", new Color(0.98f, 0.78f, 0.45f)).Fixed(130, 130);
        Widgets.Panel(portrait, "Hair", new Color(0.45f, 0.25f, 0.12f)).Hang(AnchorPreset.StretchTop, new Vector2(0, 40));
        ScreenLayout.Panel(portrait, "Left Eye", new Rect(34, 62, 14, 14), Ink);
        ScreenLayout.Panel(portrait, "Right Eye", new Rect(82, 62, 14, 14), Ink);
        ScreenLayout.Panel(portrait, "Smile", new Rect(44, 30, 42, 8), new Color(0.75f, 0.25f, 0.25f));
        var bubble = Containers.Column(panel, "Bubble", 4, new RectOffset(20, 20, 14, 16)).Flexible();
        bubble.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(bubble, "Name", guide, 26, Action, TextAnchor.MiddleLeft).rectTransform.Fixed(height: 40);
        var line = Widgets.Label(bubble, "Line", string.Empty, 26, Ink, TextAnchor.UpperLeft);
        line.rectTransform.Flexible();
        // The bubble takes the taps: a screen-wide tap area would hold back the screen's own buttons.
        var tap = bubble.gameObject.AddComponent<Button>();
        var dialog = panel.gameObject.AddComponent<DialogPlayer>();
        tap.onClick.AddListener(dialog.OnTap);
        dialog.dialogSequence = lines;
        dialog.dialogTexts = [line];
        dialog.tapPanel = bubble.gameObject;
        dialog.audioSource = panel.gameObject.AddComponent<AudioSource>();
        dialog.typingClip = ProceduralClips.Click();
        panel.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>An OK button in the guide's bubble that puts the guide away.</summary>
    public static Button AddOk(RectTransform guide, string label)
    {
        var bubble = guide.Find("Bubble")!;
        // Over the foot of the line, at the bubble's bottom-right corner.
        var ok = Widgets.Button(bubble, "Ok Button", label, Action, 24).Unmanaged().Hang(AnchorPreset.BottomRight, new Vector2(120, 48), new RectOffset(0, 20, 0, 16));
        var button = ok.gameObject.GetComponent<Button>()!;
        button.onClick.AddListener(() => guide.gameObject.SetActive(false));
        return button;
    }
}
