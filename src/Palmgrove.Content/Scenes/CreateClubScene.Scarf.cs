using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Social;
using Palmgrove.Game.Social;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

// The scarf designer: the scarf, the design and end arrows, the shield and stripe switches, the colour buttons and
// the colour editor that opens beside the button pressed.
public static partial class CreateClubScene
{
    static customizeScarf Designer(Transform canvas, Func<string, string> L)
    {
        var panel = Containers.Column(canvas, "Designer Panel", 8, new RectOffset(20, 20, 14, 14))
            .Hang(AnchorPreset.TopLeft, new Vector2(600, 690), new RectOffset(20, 0, 15, 0));
        panel.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(panel, "Heading", L("scarf"), 28, Ink).rectTransform.Fixed(height: 36);
        // The designer shows the scarf at 1.3 times its size, a little above the stage's middle.
        var stage = Containers.Box(panel, "Scarf Stage").Fixed(height: ScarfDesign.Size.Y * 1.3f + 24);
        var editor = panel.gameObject.AddComponent<customizeScarf>();
        var scarf = ScarfDesign.Build(stage, editor);
        scarf.anchorMin = scarf.anchorMax = new Vector2(0.5f, 0.5f);
        scarf.localPosition = new Vector3(0, 10, 0);
        scarf.localScale = new Vector3(1.3f);

        var design = ArrowRow(panel, "Design", L("design"));
        design.Left.onClick.AddListener(editor.PreviousScarf);
        design.Right.onClick.AddListener(editor.NextScarf);
        var ends = ArrowRow(panel, "Ends", L("stripe_type"));
        ends.Left.onClick.AddListener(editor.PreviousTypeStrip);
        ends.Right.onClick.AddListener(editor.NextTypeStrip);

        var switches = Containers.Row(panel, "Switches", 8).Fixed(height: 44);
        for (var i = 0; i <= 4; i++)
        {
            var index = i;
            var label = i == 0 ? L("shield") : "| " + i;
            var button = Widgets.Button(switches, i == 0 ? "Shield Switch" : "Stripe Switch " + i, label, Quiet, 22).Flexible();
            // Green while its layer shows, red while it doesn't.
            var check = button.gameObject.AddComponent<CheckButton>();
            check.check = (i == 0 ? editor.shieldImage : editor.stripes[i - 1])!.activeSelf;
            var onClick = button.GetComponent<Button>()!.onClick;
            onClick.AddListener(() => editor.Stripe(index));
            onClick.AddListener(check.ToggleCheck);
        }
        MovableShield(editor);
        Badges(panel, scarf, editor, L);

        var main = Containers.Row(panel, "Main Colours", 8).Fixed(height: 44);
        Widgets.Label(main, "Label", L("main_colours"), 22, Ink).rectTransform.Fixed(width: 130);
        foreach (var (number, parts) in new[] { (1, editor.color1Objects), (2, editor.color2Objects), (3, editor.color3Objects) })
        {
            editor.scarfMainColors.Add(ColourButton(main, "Colour " + number, number, parts, editor));
        }

        var endColours = Containers.Box(panel, "End Colours").Fixed(height: 44);
        editor.fourCheckers = Group(endColours, "Four Colours", [4, 5, 6, 7], editor, L);
        editor.twoColorPickers = Group(endColours, "Two Colours", [4, 5], editor, L);
        editor.threeColorPickers = Group(endColours, "Three Colours", [4, 5, 6], editor, L);

        ColourEditor(canvas, editor, L);
        return editor;
    }

    // The shield can be dragged about the scarf with one finger and sized with two; the picture is taken again once
    // it is let go. It doesn't turn: the scarf's picture is painted from upright rectangles, so a turned shield would
    // be saved otherwise than it shows.
    static void MovableShield(customizeScarf editor)
    {
        var shield = editor.shieldImage!;
        // Clear, but there to be pressed: its parts let pointers through to the scarf.
        shield.AddComponent<Image>().color = Color.clear;
        var manipulator = shield.AddComponent<TouchImageManipulator>();
        manipulator.rotateSpeed = 0f;
        manipulator.Released += editor.screenShotUpdate;
    }

    sealed record Arrows(Button Left, Button Right);

    static Arrows ArrowRow(Transform panel, string name, string caption)
    {
        var row = Containers.Row(panel, name + " Row", 8).Fixed(height: 44);
        var left = Widgets.Button(row, name + " Previous", "<", Quiet).Fixed(width: 70).GetComponent<Button>()!;
        Widgets.Label(row, name + " Label", caption, 22, Ink, TextAnchor.MiddleCenter).rectTransform.Flexible();
        var right = Widgets.Button(row, name + " Next", ">", Quiet).Fixed(width: 70).GetComponent<Button>()!;
        return new Arrows(left, right);
    }

    static GameObject Group(Transform parent, string name, int[] numbers, customizeScarf editor, Func<string, string> L)
    {
        var row = Containers.Row(parent, name, 8).Fill();
        Widgets.Label(row, "Label", L("stripe_colours"), 22, Ink).rectTransform.Fixed(width: 130);
        var lists = new[] { editor.stripe1colorObjects, editor.stripe2colorObjects, editor.stripe3colorObjects, editor.stripe4colorObjects };
        foreach (var number in numbers)
        {
            ColourButton(row, "Colour " + number, number, lists[number - 4], editor);
        }
        return row.gameObject;
    }

    // A swatch painted in its colour; pressing it opens the colour editor for that colour.
    static GameObject ColourButton(Transform row, string name, int number, List<GameObject?> parts, customizeScarf editor)
    {
        var frame = Widgets.Panel(row, name, Ink).Fixed(width: 70);
        var swatch = Widgets.Panel(frame, "Swatch", Color.white).Fill(RectOffset.All(3));
        swatch.GetComponent<Image>()!.raycastTarget = false;
        parts.Add(swatch.gameObject);
        var button = frame.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => editor.OpenColorEditor(number));
        return frame.gameObject;
    }

    static void ColourEditor(Transform canvas, customizeScarf editor, Func<string, string> L)
    {
        var panel = Containers.Column(canvas, "Colour Editor", 6, new RectOffset(16, 16, 12, 12))
            .Hang(AnchorPreset.Centre, new Vector2(360, 290));
        // It opens upwards from beside the button pressed, so it stays on the screen over the lower rows of buttons.
        panel.pivot = new Vector2(0, 0);
        panel.gameObject.AddComponent<Image>().color = new Color(0.93f, 0.95f, 0.97f, 0.98f);
        editor.sliderHue = HsvSlider(panel, "Hue", L("hue"));
        editor.sliderSaturation = HsvSlider(panel, "Saturation", L("saturation"));
        editor.sliderValue = HsvSlider(panel, "Value", L("value"));
        foreach (var slider in new[] { editor.sliderHue, editor.sliderSaturation, editor.sliderValue })
        {
            slider.onValueChanged.AddListener(_ => editor.OnHSVSliderChanged());
        }
        editor.closeColorEditorButton = Widgets.Button(panel, "Close Colour Editor", L("close"), Action, 24).Fixed(height: 50).GetComponent<Button>()!;
        editor.colorEditorPanel = panel.gameObject;
    }

    static Slider HsvSlider(Transform panel, string name, string caption)
    {
        Widgets.Label(panel, name + " Label", caption, 20, Ink).rectTransform.Fixed(height: 24);
        var bar = Widgets.Panel(panel, name + " Slider", new Color(0.78f, 0.8f, 0.82f)).Fixed(height: 30);
        var fill = Widgets.Mark(bar, "Fill", Quiet).Fill();
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.minValue = 0;
        slider.maxValue = 1;
        return slider;
    }
}
