/*
 * Builds the club founding scene in one pass. Build sets up the world objects and one canvas, then
 * fills the canvas from two sides: Designer returns the scarf editor, which gets the material of
 * the model in the world, and Founding lays out the name, cost and button panel and hands its
 * widgets to a ClubCreationScript. The two sides share the canvas, the text lookup and the
 * colours, and Founding is given no reference to the editor. Cover makes the hidden full-screen
 * messages that Founding passes on.
 */
using System.Numerics;
using Palmgrove.Content.FirstStart;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Content.Social;
using Palmgrove.Game.Levels.Dialogs;
using Palmgrove.Game.Social;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The club step of the first start (and the way to found a club later): the scarf designer on the left, the scarf
/// on a model at the top right, and under it the club's name, the cost, the balance and the found button, with a
/// way to the club picker instead. Objects are named for tests.
/// </summary>
public static partial class CreateClubScene
{
    public const string Name = "Create Club";

    /// <summary>The texts' table: Localization/Clubs.json.</summary>
    public const string Table = "Clubs";

    /// <summary>
    /// The fourth number is opacity, so a card lets a little of the sky and scenery show through;
    /// the colours below give none.
    /// </summary>
    internal static readonly Color Card = new(1f, 0.98f, 0.93f, 0.94f);
    internal static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    internal static readonly Color Action = new(0.18f, 0.55f, 0.3f);
    internal static readonly Color Quiet = new(0.35f, 0.45f, 0.55f);
    internal static readonly Color Alarm = new(0.75f, 0.15f, 0.12f);

    public static void Build(SceneBuilder scene)
    {
        var L = ContentStringTables.Texts(scene.World, Table);
        IntroScene.CloudStartUp(scene.World);
        SceneryKit.Camera("Main Camera", IslandBackdrop.Sky, new Vector3(0, 0, -5), Vector3.Zero);
        SceneryKit.Sun(new Vector3(30, 20, 0));
        // The camera looks from z -5 towards the origin, so a block at x 3.1, y 1.55 lands in the
        // upper right, above the founding panel. It is only 0.08 deep, a flat board for the scarf.
        var model = SceneryKit.Block("Scarf Model", new Vector3(3.1f, 1.55f, 0), new Vector3(3.2f, 1.6f, 0.08f), Color.white);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Create Club Canvas", 0.5f).transform;
        var editor = Designer(canvas, L);
        // This is the only tie between the designer and the model: the editor reaches the block
        // through its material, so it has to be set once both exist.
        editor.scarfMaterial = model.GetComponent<MeshRenderer>()!.material;
        Founding(canvas, L);
    }

    static void Founding(Transform canvas, Func<string, string> L)
    {
        var panel = Containers.Column(canvas, "Founding Panel", 10, new RectOffset(20, 20, 16, 16))
            .Hang(AnchorPreset.TopRight, new Vector2(440, 400), new RectOffset(0, 20, 300, 0));
        panel.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(panel, "Heading", L("create_club"), 30, Ink).rectTransform.Fixed(height: 40);
        var field = Widgets.Panel(panel, "Club Name Field", Color.white).Fixed(height: 56);
        // The typed text and the hint fill the same area with the same 12 unit side margins, so
        // they start at the same spot; the InputField gets both below.
        var text = Widgets.Label(field, "Text", string.Empty, 26, Ink);
        text.rectTransform.Fill(new RectOffset(12, 12, 0, 0));
        var hint = Widgets.Label(field, "Placeholder", L("club_name"), 26, Color.gray);
        hint.rectTransform.Fill(new RectOffset(12, 12, 0, 0));
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = text;
        input.placeholder = hint;
        input.characterLimit = 40;

        var costRow = Containers.Row(panel, "Cost Row", 8).Fixed(height: 34);
        Widgets.Label(costRow, "Cost Label", L("cost"), 22, Quiet).rectTransform.Fixed(width: 120);
        // Written in the invariant culture, so the number looks the same whatever the machine's
        // region. The same constant becomes requiredLaurels below, which keeps the price shown and
        // the price asked equal.
        Widgets.Label(costRow, "Cost", ClubCreationScript.FoundingCost.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, Ink).rectTransform.Fixed(width: 80);
        Widgets.Label(costRow, "Laurels Label", L("laurels"), 22, Quiet).rectTransform.Fixed(width: 100);
        // A dash stands here until a balance is written; the script gets the label through its
        // laurelText list.
        var laurels = Widgets.Label(costRow, "Laurels", "-", 24, Ink);
        laurels.rectTransform.Flexible();

        var create = Widgets.Button(panel, "Create Club Button", L("create"), Action).Fixed(height: 60).GetComponent<Button>()!;
        var warning = Widgets.Label(panel, "Warning", string.Empty, 20, Alarm, TextAnchor.MiddleCenter);
        warning.rectTransform.Fixed(height: 28);
        var error = Widgets.Label(panel, "Error", string.Empty, 18, Alarm, TextAnchor.MiddleCenter);
        error.rectTransform.Fixed(height: 44);
        var join = Widgets.Button(panel, "Join Instead Button", L("join_instead"), Quiet, 24).Fixed(height: 50);
        join.GetComponent<Button>()!.onClick.AddListener(() => SceneManager.LoadScene(SelectClubScene.Name));

        // Only this cover gets a close text. The other two have no button, so the player can't
        // dismiss them and whatever shows them must also hide them or leave the scene.
        var noLaurels = Cover(canvas, "No Laurels Panel", L("not_enough"), L("close"));
        var loading = Cover(canvas, "Loading Panel", L("founding"), null);
        var welcome = Cover(canvas, "Founded Panel", L("welcome"), null);
        var guide = GuidePanel.Build(canvas, "Guide Club", L("guide"), DialogSequence.Of(Table, "guide_club"));
        guide.Hang(AnchorPreset.BottomLeft, GuidePanel.Size, new RectOffset(20, 0, 0, 20));
        GuidePanel.AddOk(guide, "OK");

        var founding = panel.gameObject.AddComponent<ClubCreationScript>();
        founding.clubNameInput = input;
        // The same label is handed over twice, as an object to show or hide and as a text to
        // write.
        founding.warningText = warning.gameObject;
        founding.warningLabel = warning;
        founding.errorText = error;
        founding.loadingPanel = loading;
        founding.noLaurelsPanel = noLaurels;
        founding.createButton = create;
        founding.laurelText.Add(laurels);
        founding.requiredLaurels = ClubCreationScript.FoundingCost;
        founding.arrayOfFinalLoad.Add(welcome);
        founding.chicas.Add(guide.gameObject);
        founding.titleSceneName = TitleScreenScene.Name;
        // The texts lose their keys here and are known only by position: the blank one is 0,
        // "name_empty" 1, "name_control" 2 and so on to "name_taken" at 6. Inserting or reordering
        // entries shifts the numbers of those after them.
        founding.warningMessages.AddRange(["", L("name_empty"), L("name_control"), L("name_markup"), L("name_long"), L("name_no_id"), L("name_taken")]);
        founding.noScarfMessage = L("no_scarf");
        founding.notSignedInMessage = L("not_signed_in");
    }

    /// <summary>A full-screen cover with a card and, when <paramref name="close"/> is given, a button that hides it.</summary>
    internal static GameObject Cover(Transform canvas, string name, string message, string? close)
    {
        var cover = Widgets.Panel(canvas, name, new Color(0f, 0f, 0f, 0.55f)).Fill();
        // The extra 80 units make room for the button (56) and the column's gap (20). After 24 of
        // padding above and below, the message keeps about the same height: 92 without a button,
        // 96 with one.
        var card = Containers.Column(cover, "Card", 20, RectOffset.All(24)).Hang(AnchorPreset.Centre, new Vector2(560, close is null ? 140 : 220));
        card.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(card, "Message", message, 28, Ink, TextAnchor.MiddleCenter).rectTransform.Flexible();
        if (close is not null)
        {
            var button = Widgets.Button(card, "Close Button", close, Quiet).Fixed(height: 56);
            // Closing hides the cover and doesn't destroy it, so the reference returned to the
            // caller stays usable and it can be shown again.
            button.GetComponent<Button>()!.onClick.AddListener(() => cover.gameObject.SetActive(false));
        }
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }
}
