/*
 * Plays short dialogs on a simulated device and checks the text, sound, bubble and pictures frame
 * by frame. Build puts the two-language string table, a recording audio output and a fully wired
 * dialog into a Stage, and disposing of the Stage disposes of its device. Tests then alternate
 * between running frames, usually until the line is whole, and invoking the tap button. That order
 * matters, because a tap during typing finishes the line, while a tap on a whole line goes on to
 * the next.
 */
using System.Numerics;
using Palmgrove.Game.Levels.Dialogs;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Levels.Dialogs;

public sealed class DialogPlayerTests
{
    const string Table = "Talk";
    const float Frame = 1f / 60f;

    /// <summary>
    /// Records the pitch of each sound started, in order, and plays nothing. The returned voice
    /// number is the count so far, so voices are numbered from 1 and stay distinct.
    /// </summary>
    sealed class Heard : IAudioOutput
    {
        public List<float> Pitches { get; } = [];

        public int Start(AudioClip clip, float volume, float pitch)
        {
            Pitches.Add(pitch);
            return Pitches.Count;
        }

        public void Update(int voice, float volume, float pitch)
        {
        }

        public void Stop(int voice)
        {
        }
    }

    sealed record Stage(TestWorld Device, DialogPlayer Dialog, Text Text, Button Tap, RectTransform Bubble, GameObject[] PerLine, Heard Heard) : IDisposable
    {
        public void Dispose() => Device.Dispose();
    }

    /// <summary>
    /// Wires the dialog after adding its component, so the fields are filled before the first frame
    /// is stepped. The null among the texts makes the tests also cover an unassigned slot. Key
    /// "three" exists only in English and holds three rows; since the text overflows sideways
    /// instead of wrapping, rows come from its line breaks alone.
    /// </summary>
    static Stage Build(string[] keys, int perLineObjects = 0, bool start = true)
    {
        var device = new TestWorld("dialog");
        var tables = LocalizationService.Of(device.World);
        tables.Set(Table, "en", "one", "Hi there");
        tables.Set(Table, "es", "one", "Hola amigo");
        tables.Set(Table, "en", "two", "Off we go");
        tables.Set(Table, "es", "two", "Vamos ya");
        tables.Set(Table, "en", "three", "a\nb\nc");
        var heard = new Heard();
        AudioSystem.Of(device.World).Output = heard;

        var root = new GameObject("Dialog", typeof(RectTransform));
        var text = new GameObject("Line", typeof(RectTransform)).AddComponent<Text>();
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.transform.SetParent(root.transform, false);
        var tap = new GameObject("Tap", typeof(RectTransform)).AddComponent<Button>();
        var bubble = new GameObject("Bubble", typeof(RectTransform)).GetComponent<RectTransform>()!;
        bubble.sizeDelta = new Vector2(400, 50);
        var perLine = Enumerable.Range(0, perLineObjects).Select(i => new GameObject("Picture " + i)).ToArray();
        var dialog = root.AddComponent<DialogPlayer>();
        dialog.dialogSequence = DialogSequence.Of(Table, keys);
        dialog.dialogTexts = [text, null];
        dialog.tapPanel = tap.gameObject;
        dialog.imageRects = [bubble];
        dialog.indexObjects = perLine;
        dialog.audioSource = root.AddComponent<AudioSource>();
        dialog.typingClip = ProceduralClips.Click();
        if (!start)
        {
            root.SetActive(false);
        }
        return new Stage(device, dialog, text, tap, bubble, perLine, heard);
    }

    static void Frames(Stage s, int frames) => s.Device.Steps(frames, Frame);

    // Runs frames until the line is whole, recording the text after each frame.
    static List<string> TypeOut(Stage s)
    {
        var seen = new List<string>();
        // At least one frame runs even when nothing is typing yet, because typing may only begin
        // during that frame. The cap of 600 frames, ten seconds, ends the loop if a line never
        // finishes.
        for (var i = 0; i < 600 && (s.Dialog.isTyping || seen.Count == 0); i++)
        {
            s.Device.Step(Frame);
            seen.Add(s.Text.text);
        }
        return seen;
    }

    [Fact]
    public void ALineTypesOutLetterByLetterAndATapFinishesItBeforeTheNextTapGoesOn()
    {
        using var s = Build(["one", "two"]);
        var seen = TypeOut(s);
        Assert.Equal("Hi there", seen[^1]);
        Assert.False(s.Dialog.isTyping);
        // Every text on the way is the start of the line, one letter longer at most each frame (0.03 s a letter).
        Assert.All(seen, t => Assert.StartsWith(t, "Hi there", StringComparison.Ordinal));
        // Distinct drops the frames in which no letter was added, leaving the empty text and the
        // eight prefixes. The frame count below follows from 8 × 0.03 × 60 = 14.4, so 15 to 18
        // frames pass.
        Assert.Equal(["", "H", "Hi", "Hi ", "Hi t", "Hi th", "Hi the", "Hi ther", "Hi there"], seen.Distinct());
        Assert.InRange(seen.Count, 8 * 0.03f * 60, (8 * 0.03f * 60) + 4);

        s.Tap.onClick.Invoke();
        // Four frames are about 0.07 s, time for some two letters, so the second line is still
        // being typed when the next tap comes.
        Frames(s, 4);
        Assert.Equal(1, s.Dialog.currentIndex);
        Assert.True(s.Dialog.isTyping);
        Assert.NotEqual("Off we go", s.Text.text);

        s.Tap.onClick.Invoke();
        Assert.Equal("Off we go", s.Text.text);
        Assert.False(s.Dialog.isTyping);
        Assert.Equal(1, s.Dialog.currentIndex);
        // Half a second is longer than the nine letters need, so a typing routine that was still
        // running would have overwritten the finished text by now.
        Frames(s, 30);
        Assert.Equal("Off we go", s.Text.text);

        s.Tap.onClick.Invoke();
        Frames(s, 1);
        Assert.False(s.Dialog.gameObject.activeSelf);
        Assert.False(s.Tap.gameObject.activeSelf);
        Assert.Equal(1, s.Device.Logs.Count("Fin del diálogo."));
    }

    [Fact]
    public void TheClickSoundsOnEverySecondLetterThatIsNotASpaceEachWithItsOwnPitch()
    {
        using var s = Build(["one"]);
        TypeOut(s);
        // "Hi there": letters 2, 4, 6, 8 are 'i', 't', 'e', 'e'; none of them is white space.
        Assert.Equal(4, s.Heard.Pitches.Count);
        Assert.All(s.Heard.Pitches, p => Assert.InRange(p, 0.95f, 1.05f));
        Assert.True(s.Heard.Pitches.Distinct().Count() > 1, "each click draws its own pitch");

        // Positions count spaces too, but a space makes no sound. Among the even positions here,
        // the fourth is a space, so only the second, sixth and eighth click.
        using var spaced = Build(["two"]);
        TypeOut(spaced);
        // "Off we go": letters 2, 4, 6, 8 are 'f', 'w', ' ', 'g'.
        Assert.Equal(3, spaced.Heard.Pitches.Count);
    }

    [Theory]
    [InlineData("one", 200)]
    [InlineData("three", 300)]
    public void TheBubbleGrowsByALineHeightForEveryRowBeyondTwo(string key, float height)
    {
        using var s = Build([key]);
        TypeOut(s);
        // The starting height of 50 is replaced: one row gives 200, and three rows give 200 plus
        // one extra row of 100. The width must stay as it was built.
        Assert.Equal(height, s.Bubble.sizeDelta.Y);
        Assert.Equal(400, s.Bubble.sizeDelta.X);
    }

    [Fact]
    public void ChangingTheLanguageMidLineShowsTheWholeLineInTheNewLanguageAtOnce()
    {
        using var s = Build(["one", "two"]);
        Frames(s, 5);
        Assert.True(s.Dialog.isTyping);
        LocalizationService.Of(s.Device.World).SelectedLocale = LocalizationService.Find("es")!;
        Assert.Equal("Hola amigo", s.Text.text);
        Assert.False(s.Dialog.isTyping);
        Assert.Equal(1, s.Device.Logs.Count("Idioma cambiado a: es"));
        // A second of frames passes so that a leftover typing routine would show itself by writing
        // English letters over the Spanish line.
        Frames(s, 60);
        Assert.Equal("Hola amigo", s.Text.text);

        // The next line types in the new language.
        s.Tap.onClick.Invoke();
        Assert.Equal("Vamos ya", TypeOut(s)[^1]);
    }

    [Fact]
    public void ALateLookupAnswerIsDroppedWhenANewerOneWasAskedFor()
    {
        using var s = Build(["one"]);
        Frames(s, 5);
        var held = new TaskCompletionSource<StringLookup>();
        // The order is the point here. The tap asks through a lookup that stays pending, then the
        // working lookup is put back, and the language change asks again and is answered at once.
        // When the held English answer finally arrives, it belongs to the older request and must
        // not replace the Spanish text.
        s.Dialog.lineLookup = _ => held.Task;
        s.Tap.onClick.Invoke(); // finishing the line waits for its lookup, held back
        s.Dialog.lineLookup = static line => line.LookupAsync();
        LocalizationService.Of(s.Device.World).SelectedLocale = LocalizationService.Find("es")!;
        Assert.Equal("Hola amigo", s.Text.text);

        held.SetResult(new StringLookup(false, "Hi there"));
        Frames(s, 2);
        Assert.Equal("Hola amigo", s.Text.text);
    }

    [Fact]
    public void ATapAlsoBoundByTheSceneCountsOnce()
    {
        using var s = Build(["one", "two", "one"]);
        // Other tests tap without adding a listener, so the dialog binds its own. This adds the
        // same handler again, as a scene might, and one press must still move the index from 0 to
        // 1 only.
        s.Tap.onClick.AddListener(s.Dialog.OnTap);
        TypeOut(s);
        s.Tap.onClick.Invoke();
        Assert.Equal(1, s.Dialog.currentIndex);
    }

    [Fact]
    public void AnEmptySequenceEndsAtOnce()
    {
        // With no lines there is no first entry to read, so the dialog has to close within its
        // first frame without a tap.
        using var s = Build([]);
        Frames(s, 1);
        Assert.False(s.Dialog.gameObject.activeSelf);
        Assert.Equal(1, s.Device.Logs.Count("Fin del diálogo."));
    }

    [Fact]
    public void StartingAgainStopsTheLineBeingTypedSoOnlyTheFirstLineTypes()
    {
        // The order of keys is chosen so that the interrupted line, "Hi there", shares no
        // beginning with the first one. Any letter written by the old routine after the restart
        // would therefore fail the prefix check.
        using var s = Build(["two", "one"]);
        TypeOut(s);
        s.Tap.onClick.Invoke();
        Frames(s, 4);
        Assert.Equal(1, s.Dialog.currentIndex);
        s.Dialog.StartDialog();
        var seen = TypeOut(s);
        Assert.Equal(0, s.Dialog.currentIndex);
        Assert.All(seen, t => Assert.StartsWith(t, "Off we go", StringComparison.Ordinal));
        Assert.Equal("Off we go", seen[^1]);
    }

    [Fact]
    public void AKeyWithNoEntryShowsAsItselfWithOneMessage()
    {
        using var s = Build(["nowhere"]);
        Assert.Equal("nowhere", TypeOut(s)[^1]);
        // The same missing key is looked up a second time, and the warning must still have been
        // logged only once.
        s.Dialog.StartDialog();
        TypeOut(s);
        Assert.Single(s.Device.Logs.Warnings, e => e.Message.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePerLineObjectsFollowTheLinesAndTheLastStaysForLinesBeyondThem()
    {
        using var s = Build(["one", "two", "one"], perLineObjects: 2);
        Frames(s, 1);
        Assert.Equal([true, false], s.PerLine.Select(o => o.activeSelf));
        foreach (var expected in new[] { new[] { false, true }, [false, true] })
        {
            TypeOut(s);
            s.Tap.onClick.Invoke();
            Assert.Equal(expected, s.PerLine.Select(o => o.activeSelf));
        }
    }
}
