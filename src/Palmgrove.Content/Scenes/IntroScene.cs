using Palmgrove.Content.FirstStart;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;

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
        var cloud = CloudStartUp(L);

        var canvas = ScreenLayout.Canvas("First Start Canvas", 0.5f).transform;
        var intro = Intro(canvas, camera.transform, L);
        var hello = Guide(canvas, "Guide Hello", L("guide"), L("hello"));
        var welcome = Guide(canvas, "Guide Welcome", L("guide"), L("welcome"));
        var question = NameQuestion(canvas, L);
        var ready = ReadyScreen(canvas, L);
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
        manager.customizationScreen = ready;
        manager.audioComoTeLlamas = voice;
        manager.loadingAuthPanel = waiting;
        manager.firebaseInitializer = cloud;
        manager.sceneToLoad = TitleScreenScene.Name;
    }

    // Kept for the whole run: sign-in state and the version gate with its popup.
    static FirebaseInitializer CloudStartUp(Func<string, string> L)
    {
        var services = new GameObject("Cloud Services");
        var checker = services.AddComponent<VersionChecker>();
        var popupCanvas = ScreenLayout.Canvas("Update Popup", 0.5f, services.transform);
        popupCanvas.sortingOrder = 100;
        var cover = ScreenLayout.Panel(popupCanvas.transform, "Cover", new Rect(0, 0, 1280, 720), new Color(0f, 0f, 0f, 0.6f));
        var card = ScreenLayout.Panel(cover, "Card", new Rect(340, 220, 600, 280), Card);
        ScreenLayout.Label(card, "Message", new Rect(30, 130, 540, 120), L("update"), 28, Ink, TextAnchor.MiddleCenter);
        Button(card, "Update Button", new Rect(30, 30, 260, 70), L("update_button"), Action).onClick.AddListener(checker.GoToUpdateURL);
        Button(card, "Quit Button", new Rect(310, 30, 260, 70), L("quit"), Warning).onClick.AddListener(checker.ExitApp);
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
        var intro = ScreenLayout.Element(canvas, "Intro", new Rect(0, 0, 1280, 720));
        var titles = intro.gameObject.AddComponent<CanvasGroup>();
        titles.blocksRaycasts = false;
        ScreenLayout.Label(intro, "Title", new Rect(0, 500, 1280, 140), "Palmgrove", 110, Color.white, TextAnchor.MiddleCenter);
        ScreenLayout.Label(intro, "Tagline", new Rect(0, 450, 1280, 50), L("tagline"), 32, Color.white, TextAnchor.MiddleCenter);
        var flyover = intro.gameObject.AddComponent<IntroFlyover>();
        flyover.view = view;
        flyover.titles = titles;
        // The first-start screen shows it only on a device's first start.
        intro.gameObject.SetActive(false);
        return intro.gameObject;
    }

    // Top left of the screen, clear of the name question on the right.
    static GameObject Guide(Transform canvas, string name, string guide, string line) =>
        GuidePanel.Build(canvas, name, guide, line).Hang(AnchorPreset.TopLeft, GuidePanel.Size, new RectOffset(40, 0, 50, 0)).gameObject;

    sealed record Question(GameObject Panel, InputField Name, Dropdown Gender, Button Save, Button Google, GameObject FirstText, GameObject SecondText, GameObject Invalid);

    static Question NameQuestion(Transform canvas, Func<string, string> L)
    {
        // A device without an account chooser can't offer Google accounts: the card then only asks the name,
        // and is shorter by the Google row from below, so everything above stays where it is.
        var chooser = GoogleSignIn.DefaultInstance.IsAvailable;
        var lift = chooser ? 0 : 170;
        var panel = ScreenLayout.Panel(canvas, "Name Question", new Rect(660, 110 + lift, 580, 480 - lift), Card);
        ScreenLayout.Label(panel, "Question", new Rect(30, 400 - lift, 520, 60), L("question"), 38, Ink, TextAnchor.MiddleLeft);

        var field = ScreenLayout.Panel(panel, "Name Field", new Rect(30, 320 - lift, 520, 64), Field);
        var fieldText = ScreenLayout.Label(field, "Text", new Rect(14, 0, 492, 64), string.Empty, 30, Ink, TextAnchor.MiddleLeft);
        var hint = ScreenLayout.Label(field, "Placeholder", new Rect(14, 0, 492, 64), L("name"), 30, Color.gray, TextAnchor.MiddleLeft);
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = fieldText;
        input.placeholder = hint;
        // Room for spaces around a name: the name rule counts what is left without them.
        input.characterLimit = 32;

        var gender = ScreenLayout.Panel(panel, "Gender Dropdown", new Rect(30, 240 - lift, 240, 60), Field);
        var caption = ScreenLayout.Label(gender, "Caption", new Rect(14, 0, 212, 60), string.Empty, 28, Ink, TextAnchor.MiddleLeft);
        var dropdown = gender.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.AddOptions([L("male"), L("female")]);

        var save = Button(panel, "Save Button", new Rect(290, 240 - lift, 260, 60), L("save"), Action);
        var invalid = ScreenLayout.Label(panel, "Invalid Name", new Rect(30, 190 - lift, 520, 40), L("invalid"), 22, Warning, TextAnchor.MiddleLeft).gameObject;

        var google = Button(panel, "Google Button", new Rect(30, 100, 520, 60), L("google"), Google);
        google.gameObject.SetActive(chooser);
        var first = ScreenLayout.Label(panel, "First Legacy Text", new Rect(30, 24, 520, 64), chooser ? L("legacy1") : string.Empty, 20, Ink, TextAnchor.UpperLeft).gameObject;
        var second = ScreenLayout.Label(panel, "Second Legacy Text", new Rect(30, 24, 520, 64), L("legacy2"), 20, Ink, TextAnchor.UpperLeft).gameObject;
        second.SetActive(false);

        panel.gameObject.SetActive(false);
        return new Question(panel.gameObject, input, dropdown, save, google, first, second, invalid);
    }

    // Where the player goes once named: the first race, or the title screen.
    static GameObject ReadyScreen(Transform canvas, Func<string, string> L)
    {
        var panel = ScreenLayout.Panel(canvas, "Ready Screen", new Rect(660, 110, 580, 300), Card);
        ScreenLayout.Label(panel, "Heading", new Rect(30, 210, 520, 60), L("ready"), 36, Ink, TextAnchor.MiddleLeft);
        Button(panel, "Race Button", new Rect(30, 110, 520, 70), L("race"), Action).onClick.AddListener(() => SceneManager.LoadScene(QuadCircuitScene.Name));
        Button(panel, "Title Screen Button", new Rect(30, 24, 520, 60), L("title"), new Color(0.35f, 0.45f, 0.55f)).onClick.AddListener(() => SceneManager.LoadScene(TitleScreenScene.Name));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    // Lies over everything and swallows pointers while the player waits.
    static GameObject Cover(Transform canvas, string name, string message)
    {
        var cover = ScreenLayout.Panel(canvas, name, new Rect(0, 0, 1280, 720), new Color(0f, 0f, 0f, 0.55f));
        ScreenLayout.Label(cover, "Message", new Rect(0, 320, 1280, 80), message, 40, Color.white, TextAnchor.MiddleCenter);
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }

    static Button Button(Transform parent, string name, Rect at, string label, Color colour)
    {
        var rt = ScreenLayout.Panel(parent, name, at, colour);
        var button = rt.gameObject.AddComponent<Button>();
        ScreenLayout.Label(rt, "Label", new Rect(0, 0, at.width, at.height), label, 28, Color.white, TextAnchor.MiddleCenter);
        return button;
    }
}
