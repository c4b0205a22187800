using System.Numerics;
using Palmgrove.Content.FirstStart;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Levels.Dialogs;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The scene the game starts in. It brings the cloud services up (sign-in and the version gate stay for the
/// whole run) and holds the first-start screen: on a new device the intro over the island, the guide asking
/// the player's name, and the player's first steps; on every later start it goes straight on to the title
/// screen. Objects are named for tests.
/// </summary>
public static class IntroScene
{
    public const string Name = "Intro";

    /// <summary>The texts' table: Localization/FirstStart.json.</summary>
    public const string Table = "FirstStart";

    static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    static readonly Color Card = new(1f, 0.98f, 0.93f, 0.96f);
    static readonly Color Field = Color.white;
    static readonly Color Action = new(0.12f, 0.38f, 0.62f);
    static readonly Color Google = new(0.86f, 0.27f, 0.22f);
    static readonly Color Warning = new(0.78f, 0.12f, 0.10f);

    public static void Build(SceneBuilder scene)
    {
        var L = ContentStringTables.Texts(scene.World, Table);

        var camera = IslandBackdrop.Build();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var cloud = CloudStartUp(scene.World, L);

        var canvas = ScreenLayout.Canvas("First Start Canvas", 0.5f).transform;
        var intro = Intro(canvas, camera.transform, L);
        var hello = Guide(canvas, "Guide Hello", L("guide"), DialogSequence.Of(Table, "hello"));
        var welcome = Guide(canvas, "Guide Welcome", L("guide"), DialogSequence.Of(Table, "welcome"));
        var question = NameQuestion(canvas, L);
        var opening = Cover(canvas, "Opening Editor", L("waiting"));
        var waiting = Cover(canvas, "Waiting", L("waiting"));

        var voice = new GameObject("Question Voice");
        voice.AddComponent<AudioSource>().clip = GuideVoice.Question();
        voice.SetActive(false);

        var manager = new GameObject("First Start").AddComponent<InputFieldManager>();
        manager.cinematicaIntro = intro;
        manager.chicaCanvas1 = hello;
        manager.chicaCanvas2 = welcome;
        manager.comoTeLLamas = question.Panel;
        manager.nameInputField = question.Name;
        manager.genderDropdown = question.Gender;
        manager.saveButton = question.Save;
        manager.googleSignInButton = question.Google;
        manager.firstLegacyText = question.FirstText;
        manager.secondLegacyText = question.SecondText;
        manager.invalidName = question.Invalid;
        manager.errorText = question.Error;
        manager.customizationScreen = opening;
        var editor = new GameObject("Character Editor Door").AddComponent<CharacterEditorDoor>();
        editor.editorScene = CharacterEditorScene.Name;
        manager.characterCustomization = editor;
        manager.audioComoTeLlamas = voice;
        manager.loadingAuthPanel = waiting;
        manager.firebaseInitializer = cloud;
        manager.sceneToLoad = TitleScreenScene.Name;
    }

    /// <summary>
    /// The cloud start-up, kept for the whole run: sign-in state, the version gate with its popup and the
    /// connectivity watch. A scene
    /// opened first (with --scene) brings it up too; one already running from an earlier scene stays the only one.
    /// </summary>
    internal static FirebaseInitializer CloudStartUp(World world) => CloudStartUp(world, ContentStringTables.Texts(world, Table));

    static FirebaseInitializer CloudStartUp(World world, Func<string, string> L)
    {
        InternetWatch.Build(world);
        var services = new GameObject("Cloud Services");
        services.tag = InternetWatch.ResetTag;
        var checker = services.AddComponent<VersionChecker>();
        var popupCanvas = ScreenLayout.Canvas("Update Popup", 0.5f, services.transform);
        popupCanvas.sortingOrder = 100;
        var cover = Widgets.Panel(popupCanvas.transform, "Cover", new Color(0f, 0f, 0f, 0.6f)).Fill();
        var card = Containers.Column(cover, "Card", 30, RectOffset.All(30)).Hang(AnchorPreset.Centre, new Vector2(600, 280));
        card.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(card, "Message", L("update"), 28, Ink, TextAnchor.MiddleCenter).rectTransform.Flexible();
        var buttons = Containers.Row(card, "Buttons", 20).Fixed(height: 70);
        var update = Button(buttons, "Update Button", L("update_button"), Action);
        update.rectTransform.Flexible();
        update.onClick.AddListener(checker.GoToUpdateURL);
        var quit = Button(buttons, "Quit Button", L("quit"), Warning);
        quit.rectTransform.Flexible();
        quit.onClick.AddListener(checker.ExitApp);
        popupCanvas.gameObject.SetActive(false);
        checker.updatePopup = popupCanvas.gameObject;

        var initializer = services.AddComponent<FirebaseInitializer>();
        initializer.versionCheckerScript = checker;
        // The boot's own word in the log on whether the cloud services can be used at all.
        new GameObject("Dependency Check").AddComponent<FirebaseManager>();
        return initializer;
    }

    static GameObject Intro(Transform canvas, Transform view, Func<string, string> L)
    {
        var intro = Containers.Column(canvas, "Intro", 0, new RectOffset(0, 0, 80, 0)).Fill();
        var titles = intro.gameObject.AddComponent<CanvasGroup>();
        titles.blocksRaycasts = false;
        Widgets.Label(intro, "Title", "Palmgrove", 110, Color.white, TextAnchor.MiddleCenter).rectTransform.Fixed(height: 140);
        Widgets.Label(intro, "Tagline", L("tagline"), 32, Color.white, TextAnchor.MiddleCenter).rectTransform.Fixed(height: 50);
        var flyover = intro.gameObject.AddComponent<IntroFlyover>();
        flyover.view = view;
        flyover.titles = titles;
        // The first-start screen shows it only on a device's first start.
        intro.gameObject.SetActive(false);
        return intro.gameObject;
    }

    // Top left of the screen, clear of the name question on the right.
    static GameObject Guide(Transform canvas, string name, string guide, DialogSequence line) =>
        GuidePanel.Build(canvas, name, guide, line).Hang(AnchorPreset.TopLeft, GuidePanel.Size, new RectOffset(40, 0, 50, 0)).gameObject;

    sealed record Question(GameObject Panel, InputField Name, Dropdown Gender, Button Save, Button Google, GameObject FirstText, GameObject SecondText, GameObject Invalid, Text Error);

    static Question NameQuestion(Transform canvas, Func<string, string> L)
    {
        // A device without an account chooser can't offer Google accounts: the card then only asks the name,
        // and is shorter by the Google row from below, so everything above stays where it is.
        var chooser = GoogleSignIn.DefaultInstance.IsAvailable;
        var height = chooser ? 480 : 310;
        var panel = Containers.Column(canvas, "Name Question", 0, new RectOffset(30, 30, 20, 24))
            .Hang(AnchorPreset.TopRight, new Vector2(580, height), new RectOffset(0, 40, 130, 0));
        panel.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(panel, "Question", L("question"), 38, Ink, TextAnchor.MiddleLeft).rectTransform.Fixed(height: 60);

        Gap(panel, 16);
        var field = Widgets.Panel(panel, "Name Field", Field).Fixed(height: 64);
        var fieldText = Widgets.Label(field, "Text", string.Empty, 30, Ink, TextAnchor.MiddleLeft);
        fieldText.rectTransform.Fill(new RectOffset(14, 14, 0, 0));
        var hint = Widgets.Label(field, "Placeholder", L("name"), 30, Color.gray, TextAnchor.MiddleLeft);
        hint.rectTransform.Fill(new RectOffset(14, 14, 0, 0));
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = fieldText;
        input.placeholder = hint;
        // Room for spaces around a name: the name rule counts what is left without them.
        input.characterLimit = 32;

        Gap(panel, 20);
        var choice = Containers.Row(panel, "Gender And Save", 20).Fixed(height: 60);
        var gender = Widgets.Panel(choice, "Gender Dropdown", Field).Fixed(width: 240);
        var caption = Widgets.Label(gender, "Caption", string.Empty, 28, Ink, TextAnchor.MiddleLeft);
        caption.rectTransform.Fill(new RectOffset(14, 14, 0, 0));
        var dropdown = gender.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.AddOptions([L("male"), L("female")]);
        var save = Button(choice, "Save Button", L("save"), Action);
        save.rectTransform.Flexible();

        Gap(panel, 10);
        // The notice keeps its place while hidden, so the rows under it don't move when it shows.
        var notice = Containers.Box(panel, "Invalid Name Place").Fixed(height: 40);
        var invalid = Widgets.Label(notice, "Invalid Name", L("invalid"), 22, Warning, TextAnchor.MiddleLeft).rectTransform.Fill().gameObject;
        // Why the name or the Google account could not be used, in the same place (the two never show together).
        var error = Widgets.Label(notice, "Save Error", string.Empty, 18, Warning, TextAnchor.MiddleLeft);
        error.rectTransform.Fill();
        error.gameObject.SetActive(false);

        Gap(panel, 30);
        var google = Button(panel, "Google Button", L("google"), Google);
        google.rectTransform.Fixed(height: 60);
        google.gameObject.SetActive(chooser);
        // The two explanations share one place at the card's foot, whichever rows stand above.
        var first = Legacy(panel, "First Legacy Text", chooser ? L("legacy1") : string.Empty);
        var second = Legacy(panel, "Second Legacy Text", L("legacy2"));
        second.SetActive(false);

        panel.gameObject.SetActive(false);
        return new Question(panel.gameObject, input, dropdown, save, google, first, second, invalid, error);
    }

    static GameObject Legacy(Transform panel, string name, string text)
    {
        var label = Widgets.Label(panel, name, text, 20, Ink, TextAnchor.UpperLeft);
        label.rectTransform.Unmanaged().Hang(AnchorPreset.StretchBottom, new Vector2(0, 64), new RectOffset(30, 30, 0, 24));
        return label.gameObject;
    }

    static void Gap(Transform column, float height) => Containers.Box(column, "Gap").Fixed(height: height);

    // Lies over everything and swallows pointers while the player waits.
    static GameObject Cover(Transform canvas, string name, string message)
    {
        var cover = Widgets.Panel(canvas, name, new Color(0f, 0f, 0f, 0.55f)).Fill();
        Widgets.Label(cover, "Message", message, 40, Color.white, TextAnchor.MiddleCenter).rectTransform.Hang(AnchorPreset.StretchMiddle, new Vector2(0, 80));
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }

    static Button Button(Transform parent, string name, string label, Color colour) =>
        Widgets.Button(parent, name, label, colour).gameObject.GetComponent<Button>()!;
}
