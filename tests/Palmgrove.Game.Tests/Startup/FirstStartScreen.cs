/*
 * Builds a complete first-start screen on a TestWorld so that tests can drive it by taps and
 * direct calls. NewDevice makes a device that knows the title scene and connects it to the
 * fixture's cloud; Open then lays out the objects, wires them to the InputFieldManager and runs
 * one frame. Whatever that frame should find, such as preferences, a signed-in user or an account
 * chooser, has to be set up between the two calls.
 */
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Startup;

/// <summary>The first-start screen as a scene would lay it out, every reference set, on one test device.</summary>
sealed class FirstStartScreen
{
    public const string TitleScene = "Title Screen";

    FirstStartScreen(TestWorld device) => Device = device;

    public TestWorld Device { get; }
    public InputFieldManager Manager { get; private set; } = null!;
    public FirebaseInitializer Initializer { get; private set; } = null!;
    public CountingEditor Editor { get; private set; } = null!;

    /// <summary>A device whose catalog has the title scene (marked by an object named "Title").</summary>
    public static TestWorld NewDevice(CloudFixture fixture, string name = "device")
    {
        // The scene's single object lets a test prove that the scene was really built, beyond its
        // name being the active one.
        var w = new TestWorld(name, new SceneCatalog().Add(TitleScene, _ => new GameObject("Title")));
        fixture.Cloud.Connect(w.World);
        return w;
    }

    /// <summary>Builds the screen and runs its first frame.</summary>
    public static FirstStartScreen Open(TestWorld device, string oauthWebClientId = "")
    {
        var screen = new FirstStartScreen(device);
        // The scope stays open until the last reference is set, because the manager is added
        // before its fields are filled.
        using (device.World.Objects.BeginBuild())
        {
            screen.Initializer = new GameObject("Firebase").AddComponent<FirebaseInitializer>();
            screen.Editor = new GameObject("Editor").AddComponent<CountingEditor>();
            var go = new GameObject("Onboarding");
            var m = go.AddComponent<InputFieldManager>();
            m.nameInputField = new GameObject("Name", typeof(RectTransform)).AddComponent<InputField>();
            m.genderDropdown = new GameObject("Gender", typeof(RectTransform)).AddComponent<Dropdown>();
            // The order matters: index 0 is saved as male and index 1 as not male.
            m.genderDropdown.AddOptions(["Hombre", "Mujer"]);
            m.saveButton = new GameObject("Save", typeof(RectTransform)).AddComponent<Button>();
            m.googleSignInButton = new GameObject("Google", typeof(RectTransform)).AddComponent<Button>();
            m.cinematicaIntro = new GameObject("Intro");
            m.chicaCanvas1 = new GameObject("Guide1");
            m.chicaCanvas2 = new GameObject("Guide2");
            m.comoTeLLamas = new GameObject("Question");
            m.invalidName = new GameObject("Invalid");
            // These three start inactive, so finding one active means the manager showed it. The
            // other objects start active, and the manager itself has to hide those that a first
            // start must not show yet, such as the question and the invalid-name notice.
            m.customizationScreen = Hidden("Editor screen");
            m.audioComoTeLlamas = Hidden("Question audio");
            m.loadingAuthPanel = Hidden("Waiting");
            m.firstLegacyText = new GameObject("Text1");
            m.secondLegacyText = new GameObject("Text2");
            m.firebaseInitializer = screen.Initializer;
            m.characterCustomization = screen.Editor;
            m.oauthWebClientId = oauthWebClientId;
            screen.Manager = m;
        }
        device.Step();
        return screen;
    }

    static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>Presses a button on the device's main thread, as a tap would.</summary>
    public Task Press(Button button) => Device.RunAsync(() =>
    {
        // Only the click itself is covered by the returned task. A sign-in or save that it starts
        // may still be running afterwards, so callers pump the world until they see its effect.
        button.onClick.Invoke();
        return Task.CompletedTask;
    });

    public Task<DocumentSnapshot> Document() => Device.RunAsync(() => FirestorePlayerData.PlayerDoc.GetSnapshotAsync());

    /// <summary>
    /// Takes the editor's place and counts reload requests: 1 after a save that went through, 0
    /// after one refused for its name.
    /// </summary>
    public sealed class CountingEditor : MonoBehaviour, ICharacterEditor
    {
        public int Reloads { get; private set; }

        public void ReloadEverything() => Reloads++;
    }
}
