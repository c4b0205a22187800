using System.Numerics;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Social;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Scenes;

// The club's name typed on the desktop's keyboard while the guide comes in over the bottom left corner, where the
// desktop's Space otherwise holds a touch.
public sealed class CreateClubSceneTypingTests
{
    // The window's keyboard and mouse as the desktop maps them, keys held and characters typed by the test.
    sealed class DesktopKeyboard(InputState state) : IInputSource
    {
        public readonly HashSet<KeyCode> Keys = new();
        public string Typed = string.Empty;
        public Vector2 Mouse;

        public void Poll(RawInput raw)
        {
            DesktopInputMapping.Map(new DesktopDevice
            {
                ScreenWidth = 1280,
                ScreenHeight = 720,
                Keys = Keys,
                MousePosition = Mouse,
                Typed = Typed,
                TextEntry = state.TextEntry,
            }, raw);
            Typed = string.Empty;
        }
    }

    static Vector2 Centre(GameObject o)
    {
        var corners = new Vector3[4];
        ((RectTransform)o.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    // Each character down, typed and up again, a frame apart, as a quick typist's keys come.
    static void TypeKeys(TestWorld device, DesktopKeyboard keyboard, string text)
    {
        foreach (var c in text)
        {
            var key = c == ' ' ? KeyCode.Space : KeyCode.A;
            keyboard.Keys.Add(key);
            keyboard.Typed = c.ToString();
            device.Step();
            keyboard.Keys.Remove(key);
            device.Step();
        }
    }

    [Fact]
    public void ANameTypedWhileTheGuideComesInKeepsEveryCharacter()
    {
        var (device, _) = SceneDevice.Open(CreateClubScene.Name);
        using var __ = device;
        var state = InputState.Of(device.World);
        var keyboard = new DesktopKeyboard(state);
        state.Source = keyboard;
        var field = GameObject.Find("Create Club Canvas/Founding Panel/Club Name Field")!;
        var input = field.GetComponent<InputField>()!;
        keyboard.Mouse = Centre(field);
        keyboard.Keys.Add(KeyCode.Mouse0);
        device.Step();
        keyboard.Keys.Remove(KeyCode.Mouse0);
        device.Steps(2);
        Assert.True(input.isFocused);
        Assert.True(state.TextEntry);

        TypeKeys(device, keyboard, "Mar");
        var founding = EngineObject.FindObjectOfType<ClubCreationScript>()!;
        founding.ActivarChicas(0);
        Assert.True(founding.chicas[0]!.activeInHierarchy);
        TypeKeys(device, keyboard, "ea Roja");

        Assert.Equal("Marea Roja", input.text);
        Assert.True(input.isFocused);
        // Still there: the guide's bubble goes on only for a real tap on it.
        Assert.True(founding.chicas[0]!.activeInHierarchy);

        // Once the field lets go of the keyboard, Space holds its touch again.
        keyboard.Keys.Add(KeyCode.Return);
        device.Step();
        keyboard.Keys.Remove(KeyCode.Return);
        device.Step();
        Assert.False(state.TextEntry);
        keyboard.Keys.Add(KeyCode.Space);
        device.Step();
        Assert.Contains(state.Touches, t => t.fingerId == DesktopInputMapping.FirstKeyFinger);
    }
}
