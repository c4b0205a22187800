using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Appearance;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The character editor: the player's character on a stage in the middle, the look's controls on the left
/// (gender, build and size, skin and hair colour, hair and eye arrows, beard, moustache and glasses with their
/// colour), the wardrobe of owned garments and the country scarves on the right, Save at the bottom. A new
/// player comes here from the first-start screen and goes on to the first race; Back leads to the title
/// screen. Objects are named for tests.
/// </summary>
public static partial class CharacterEditorScene
{
    public const string Name = "Character Editor";

    /// <summary>The texts' table: Localization/Editor.json.</summary>
    public const string Table = "Editor";

    static readonly Color Card = new(1f, 0.98f, 0.93f, 0.94f);
    static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    static readonly Color Action = new(0.12f, 0.38f, 0.62f);
    static readonly Color Quiet = new(0.35f, 0.45f, 0.55f);

    public static void Build(SceneBuilder scene)
    {
        var L = ContentStringTables.Texts(scene.World, Table);
        // The editor waits for sign-in; opened first, it brings the cloud start-up up itself.
        IntroScene.CloudStartUp(scene.World);
        Stage();
        var rig = CharacterModel.Build(null, CharacterWardrobe.Create());
        rig.gameObject.name = "Editor Character";
        // The character turns a little towards the controls on the left, so both face and side read.
        rig.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.25f);
        rig.loadsPlayerLook = true;

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Editor Canvas", 0.5f).transform;
        LookPanel(canvas, rig, L);
        WardrobePanel(canvas, rig, L);
        Footer(canvas, rig, L);
    }

    static void Stage()
    {
        SceneryKit.Camera("Main Camera", IslandBackdrop.Sky, new Vector3(0, 0.95f, 2.3f), new Vector3(0, 0.72f, 0));
        SceneryKit.Sun(new Vector3(40, 160, 0));
        SceneryKit.Solid(PrimitiveType.Cylinder, "Stage", new Vector3(0, -0.05f, 0), new Vector3(1.6f, 0.05f, 1.6f), new Color(0.93f, 0.85f, 0.66f));
        SceneryKit.Block("Back Wall", new Vector3(0, 1.5f, -2.5f), new Vector3(12, 5, 0.2f), new Color(0.62f, 0.82f, 0.9f));
    }

    // Top left: gender, the four sliders, hair and eye arrows, the props and the glasses colour.
    static void LookPanel(Transform canvas, CharacterCustomization rig, Func<string, string> L)
    {
        var panel = Containers.Column(canvas, "Look Panel", 6, new RectOffset(16, 16, 12, 12))
            .Hang(AnchorPreset.TopLeft, new Vector2(360, 600), new RectOffset(20, 0, 80, 0));
        panel.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(panel, "Heading", L("title"), 30, Ink).rectTransform.Fixed(height: 40);

        var gender = Containers.Row(panel, "Gender Row", 10).Fixed(height: 44);
        ButtonIn(gender, "Boy Button", L("boy"), Action).onClick.AddListener(() => rig.ChangeGender(true));
        ButtonIn(gender, "Girl Button", L("girl"), Action).onClick.AddListener(() => rig.ChangeGender(false));

        rig.customizationSliderUI = SliderRow(panel, "Build", L("build"), 0, 1, whole: false, 0.2f);
        rig.customizationSliderUI.onValueChanged.AddListener(rig.UpdateCustomizationSlider);
        rig.scaleSliderUI = SliderRow(panel, "Size", L("size"), 0.6f, 0.9f, whole: false, 0.74f);
        rig.scaleSliderUI.onValueChanged.AddListener(rig.UpdateScaleSlider);
        rig.skinColorSliderUI = SliderRow(panel, "Skin", L("skin"), 0, rig.skinMaterials.Count - 1, whole: true, 4);
        rig.skinColorSliderUI.onValueChanged.AddListener(rig.UpdateSkinColorSlider);
        rig.hairColorSliderUI = SliderRow(panel, "Hair Colour", L("hair_colour"), 0, rig.hairMaterials.Count - 1, whole: true, 0);
        rig.hairColorSliderUI.onValueChanged.AddListener(rig.UpdateHairColorSlider);

        var hair = Arrows(panel, "Hair", L("hair"));
        rig.hairSelector!.leftButton = hair.Left;
        rig.hairSelector.rightButton = hair.Right;
        var eyes = Arrows(panel, "Eyes", L("eyes"));
        eyes.Left.onClick.AddListener(rig.OnPreviousEyeMaterial);
        eyes.Right.onClick.AddListener(rig.OnNextEyeMaterial);

        var props = Containers.Row(panel, "Props Row", 4).Fixed(height: 40);
        rig.beardToggle = ToggleIn(props, "Beard", L("beard"));
        rig.moustacheToggle = ToggleIn(props, "Moustache", L("moustache"));
        rig.glassesToggle = ToggleIn(props, "Glasses", L("glasses"));
        rig.glassesColorSlider = SliderRow(panel, "Glasses Colour", L("glasses_colour"), 0, rig.glassesMaterials.Count - 1, whole: true, 0);
    }

    // A caption above a bar whose fill follows the value.
    static Slider SliderRow(Transform panel, string name, string caption, float min, float max, bool whole, float value)
    {
        Widgets.Label(panel, name + " Label", caption, 20, Ink).rectTransform.Fixed(height: 24);
        var bar = Widgets.Panel(panel, name + " Slider", new Color(0.78f, 0.8f, 0.82f)).Fixed(height: 26);
        var fill = Widgets.Mark(bar, "Fill", Action).Fill();
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.minValue = min;
        slider.maxValue = Math.Max(min, max);
        slider.wholeNumbers = whole;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    sealed record ArrowPair(Button Left, Button Right);

    static ArrowPair Arrows(Transform panel, string name, string caption)
    {
        var row = Containers.Row(panel, name + " Row", 8).Fixed(height: 44);
        var left = Widgets.Button(row, name + " Previous", "<", Quiet).Fixed(width: 60).GetComponent<Button>()!;
        Widgets.Label(row, name + " Label", caption, 22, Ink, TextAnchor.MiddleCenter).rectTransform.Flexible();
        var right = Widgets.Button(row, name + " Next", ">", Quiet).Fixed(width: 60).GetComponent<Button>()!;
        return new ArrowPair(left, right);
    }

    static Toggle ToggleIn(Transform row, string name, string caption)
    {
        var cell = Containers.Row(row, name + " Cell", 4).Flexible();
        var box = Widgets.Panel(cell, name + " Toggle", Color.white).Fixed(26, 26);
        var check = Widgets.Mark(box, "Checkmark", new Color(0.1f, 0.6f, 0.3f)).Fill(RectOffset.All(5));
        Widgets.Label(cell, name + " Label", caption, 14, Ink).rectTransform.Flexible();
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = check.GetComponent<Image>();
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    static Button ButtonIn(Transform row, string name, string label, Color colour, int size = 24) =>
        Widgets.Button(row, name, label, colour, size).Flexible().GetComponent<Button>()!;

    // Bottom: Save with its status line, Back to the title screen; on a first start, on to the first race.
    static void Footer(Transform canvas, CharacterCustomization rig, Func<string, string> L)
    {
        var back = Widgets.BackButton(canvas, L, Quiet);
        back.onClick.AddListener(() => SceneManager.LoadScene(TitleScreenScene.Name));

        var bar = Containers.Row(canvas, "Save Bar", 16, align: TextAnchor.MiddleCenter).Hang(AnchorPreset.Bottom, new Vector2(290, 56), new RectOffset(0, 0, 0, 16));
        var save = ButtonIn(bar, "Save Button", L("save"), new Color(0.18f, 0.55f, 0.3f), 28);
        var race = ButtonIn(bar, "Race Button", L("race"), Action, 28);
        race.onClick.AddListener(() => SceneManager.LoadScene(QuadCircuitScene.Name));
        // The first race waits for a new player only: once it is over, the title screen is the way on.
        race.gameObject.SetActive(PlayerPrefs.GetInt("Tilbo", 0) == 0);
        save.onClick.AddListener(rig.SaveCustomizationToFirestore);

        var status = Widgets.Label(canvas, "Save Status", "", 16, Ink, TextAnchor.MiddleCenter);
        status.rectTransform.Hang(AnchorPreset.Bottom, new Vector2(390, 30), new RectOffset(0, 0, 0, 76));
        rig.LookSaved += cloud => status.text = L(cloud ? "saved" : "saved_here");
    }
}
