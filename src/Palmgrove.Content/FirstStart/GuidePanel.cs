using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.FirstStart;

/// <summary>The guide Pirra saying a line: her portrait beside a speech bubble with her name, 560 × 250 on the reference screen.</summary>
public static class GuidePanel
{
    public static readonly Vector2 Size = new(560, 250);

    static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    static readonly Color Card = new(1f, 0.98f, 0.93f, 0.96f);
    static readonly Color Action = new(0.12f, 0.38f, 0.62f);

    /// <summary>The guide under <paramref name="parent"/>, hidden; the caller hangs it where it belongs.</summary>
    public static RectTransform Build(Transform parent, string name, string guide, string line)
    {
        var panel = Containers.Box(parent, name);
        panel.sizeDelta = Size;
        var portrait = ScreenLayout.Panel(panel, "Portrait", new Rect(0, 60, 130, 130), new Color(0.98f, 0.78f, 0.45f));
        ScreenLayout.Panel(portrait, "Hair", new Rect(0, 90, 130, 40), new Color(0.45f, 0.25f, 0.12f));
        ScreenLayout.Panel(portrait, "Left Eye", new Rect(34, 62, 14, 14), Ink);
        ScreenLayout.Panel(portrait, "Right Eye", new Rect(82, 62, 14, 14), Ink);
        ScreenLayout.Panel(portrait, "Smile", new Rect(44, 30, 42, 8), new Color(0.75f, 0.25f, 0.25f));
        var bubble = ScreenLayout.Panel(panel, "Bubble", new Rect(150, 0, 410, 250), Card);
        ScreenLayout.Label(bubble, "Name", new Rect(20, 196, 370, 40), guide, 26, Action, TextAnchor.MiddleLeft);
        ScreenLayout.Label(bubble, "Line", new Rect(20, 16, 370, 176), line, 26, Ink, TextAnchor.UpperLeft);
        panel.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>An OK button in the guide's bubble that puts the guide away.</summary>
    public static Button AddOk(RectTransform guide, string label)
    {
        var bubble = guide.Find("Bubble")!;
        var ok = ScreenLayout.Panel(bubble, "Ok Button", new Rect(270, 16, 120, 48), Action);
        ScreenLayout.Label(ok, "Label", new Rect(0, 0, 120, 48), label, 24, Color.white, TextAnchor.MiddleCenter);
        var button = ok.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => guide.gameObject.SetActive(false));
        return button;
    }
}
