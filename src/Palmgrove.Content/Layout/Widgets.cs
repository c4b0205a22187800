using System.Numerics;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Layout;

/// <summary>The elements that go into <see cref="Containers"/>: they take the place their container or anchor gives them.</summary>
public static class Widgets
{
    /// <summary>An element filled with <paramref name="colour"/>.</summary>
    public static RectTransform Panel(Transform parent, string name, Color colour)
    {
        var rt = Containers.Box(parent, name);
        rt.gameObject.AddComponent<Image>().color = colour;
        return rt;
    }

    /// <summary>A picture-less coloured mark that pointers pass through.</summary>
    public static RectTransform Mark(Transform parent, string name, Color colour)
    {
        var rt = Panel(parent, name, colour);
        rt.gameObject.GetComponent<Image>()!.raycastTarget = false;
        return rt;
    }

    /// <summary>A text that pointers pass through, white unless told otherwise.</summary>
    public static Text Label(Transform parent, string name, string content, int size, Color? colour = null, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = Containers.Box(parent, name).gameObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        // A wording longer than the one the label was laid out for (another language's) shrinks to fit, down to
        // three fifths of the size, rather than being cut off; one that fits keeps its size.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = Math.Max(1, size * 3 / 5);
        text.color = colour ?? Color.white;
        text.alignment = alignment;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A coloured button with its text centred over the whole of it (the text object is named "Label").</summary>
    public static RectTransform Button(Transform parent, string name, string label, Color colour, int size = 28)
    {
        var rt = Panel(parent, name, colour);
        rt.gameObject.AddComponent<Button>();
        Label(rt, "Label", label, size, Color.white, TextAnchor.MiddleCenter).rectTransform.Fill();
        return rt;
    }

    /// <summary>
    /// Shows what <paramref name="build"/> makes up from entries on <paramref name="text"/>, made up again whenever the
    /// player changes the language.
    /// </summary>
    public static Text Compose(Text text, Func<string> build)
    {
        LocalizationService.Of(text.World).Compose(text, build);
        return text;
    }

    /// <summary>The "&lt; Back" button at the top left of a screen, its caption following the language; it does what the caller adds.</summary>
    public static Button BackButton(Transform parent, Func<string, string> L, Color colour)
    {
        var back = Button(parent, "Back Button", string.Empty, colour, 24).Hang(AnchorPreset.TopLeft, new Vector2(160, 50), new RectOffset(20, 0, 20, 0));
        Compose(back.Find("Label")!.GetComponent<Text>()!, () => "< " + L("back"));
        return back.GetComponent<Button>()!;
    }

    /// <summary>
    /// Makes <paramref name="view"/> slide <paramref name="rows"/> up and down under it, its top held at the view's
    /// top and its foot at most <paramref name="overflow"/> above it (the list's height beyond the view's). A screen
    /// whose list grows leaves it out and sets the scroll's bound as the list fills.
    /// </summary>
    public static VerticalScroll ListScroll(RectTransform view, RectTransform rows, float? overflow = null)
    {
        var scroll = view.gameObject.AddComponent<VerticalScroll>();
        scroll.target = rows;
        scroll.usarLimiteMinimo = true;
        scroll.minY = 0;
        scroll.usarLimiteMaximo = true;
        if (overflow is { } most)
        {
            scroll.maxY = most;
        }
        return scroll;
    }
}
