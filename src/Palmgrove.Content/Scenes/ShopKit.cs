using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

/// <summary>What both shops show alike: their colours, Back to the title screen and the balance beside it.</summary>
public static class ShopKit
{
    public static readonly Color Card = new(1f, 0.98f, 0.93f, 0.94f);
    public static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    public static readonly Color Go = new(0.18f, 0.55f, 0.3f);
    public static readonly Color Quiet = new(0.35f, 0.45f, 0.55f);

    /// <summary>Back at the top left and the balance row beside it, with the text that shows the balance.</summary>
    public static (RectTransform Back, RectTransform Balance, Text Laurels) BackAndBalance(Transform canvas, Func<string, string> L)
    {
        var back = Widgets.BackButton(canvas, L, Quiet);
        back.onClick.AddListener(() => SceneManager.LoadScene(TitleScreenScene.Name));

        var balance = Containers.Row(canvas, "Laurels Row", 10).Hang(AnchorPreset.TopLeft, new Vector2(320, 50), new RectOffset(200, 0, 20, 0));
        balance.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(balance, "Laurels Label", L("laurels"), 24, Ink).rectTransform.Fixed(width: 140);
        var laurels = Widgets.Label(balance, "Laurels Text", "", 26, Ink);
        laurels.rectTransform.Flexible();
        return ((RectTransform)back.transform, balance, laurels);
    }
}
