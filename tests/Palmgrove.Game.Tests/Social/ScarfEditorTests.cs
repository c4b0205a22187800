/*
 * Builds a small scarf designer by hand and checks the picture file that customizeScarf writes
 * after edits. Designer must run while a TestWorld exists; Settle then steps that world until the
 * capture is over, and Picture reads the file back from the world's data folder so that single
 * pixels can be compared. Captures counts the pictures written, which lets the tests tell one
 * capture from several, and the last test makes the write fail on purpose.
 */
using System.Numerics;
using Palmgrove.Game.Social;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Device;

namespace Palmgrove.Game.Tests.Social;

// The scarf designer headless: its picture is painted from the drawn scarf without the screen.
public sealed class ScarfEditorTests
{
    // A plain scarf and one of two halves (colour 1 left, colour 2 right), a shield in colour 3 and stripes along the top.
    static customizeScarf Designer()
    {
        var root = new GameObject("Designer", typeof(RectTransform));
        var editor = root.AddComponent<customizeScarf>();
        var scarf = (RectTransform)new GameObject("Scarf", typeof(RectTransform)).transform;
        scarf.SetParent(root.transform, false);
        scarf.sizeDelta = new Vector2(200, 100);
        editor.scarf = scarf;
        // The two-colour design is a parent without an image of its own; its halves carry the
        // colours, so switching the parent on or off switches both.
        var design = Part(scarf, "Halves", 0, 0, 1, 1, null, image: false);
        Part((RectTransform)design.transform, "Left", 0, 0, 0.5f, 1, editor.color1Objects);
        Part((RectTransform)design.transform, "Right", 0.5f, 0, 1, 1, editor.color2Objects);
        editor.scarfMain.AddRange([Part(scarf, "Plain", 0, 0, 1, 1, editor.color1Objects), design]);
        editor.shieldImage = Part(scarf, "Shield", 0.4f, 0.25f, 0.6f, 0.75f, editor.color3Objects);
        // Stripe i begins at 0.05 * i of the scarf's width and is 0.02 wide, so the last one spans
        // 0.35 to 0.37. They stay in the top tenth, clear of the points whose pixels are checked.
        for (var i = 0; i < 8; i++)
        {
            editor.stripes.Add(Part(scarf, "Stripe " + i, 0.05f * i, 0.9f, 0.05f * i + 0.02f, 1, editor.stripe1colorObjects));
        }
        (editor.color1, editor.color2, editor.color3) = ("FF0000", "0000FF", "00FF00");
        editor.colorEditorPanel = new GameObject("Colour Editor", typeof(RectTransform));
        editor.sliderHue = new GameObject("H", typeof(RectTransform)).AddComponent<Slider>();
        editor.sliderSaturation = new GameObject("S", typeof(RectTransform)).AddComponent<Slider>();
        editor.sliderValue = new GameObject("V", typeof(RectTransform)).AddComponent<Slider>();
        editor.closeColorEditorButton = new GameObject("Close", typeof(RectTransform)).AddComponent<Button>();
        return editor;
    }

    /// <summary>
    /// Anchors are fractions of the parent and the offsets are zero, so the part's size follows
    /// from the parent alone. On the 200 by 100 scarf, the shield's anchors give a part 40 wide and
    /// 50 high in the middle. A null colour list leaves the part uncoloured by the editor.
    /// </summary>
    static GameObject Part(RectTransform parent, string name, float x0, float y0, float x1, float y1, List<GameObject?>? colour, bool image = true)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, false);
        (rect.anchorMin, rect.anchorMax, rect.offsetMin, rect.offsetMax) = (new Vector2(x0, y0), new Vector2(x1, y1), Vector2.Zero, Vector2.Zero);
        if (image)
        {
            go.AddComponent<Image>();
        }
        colour?.Add(go);
        return go;
    }

    /// <summary>
    /// LoadImage replaces the 1 by 1 texture with one of the file's size. A missing file makes the
    /// read throw, so a test also fails when nothing was written.
    /// </summary>
    static Texture2D Picture(TestWorld w)
    {
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(Path.Combine(w.World.DataPath, customizeScarf.EditedScarfFileName))));
        return texture;
    }

    /// <summary>
    /// The first two steps let a capture begin, as Capturing may still be false right after an
    /// edit. The wait is capped at 60 steps and does not fail by itself; the assertions that follow
    /// notice a capture that never ended.
    /// </summary>
    static void Settle(TestWorld w, customizeScarf editor)
    {
        w.Steps(2);
        for (var i = 0; i < 60 && editor.Capturing; i++)
        {
            w.Step();
        }
    }

    [Fact]
    public void EveryEditWritesThePictureOfTheDrawnScarfAtHalfTheScreensShortSide()
    {
        using var w = new TestWorld();
        var editor = Designer();
        Settle(w, editor);
        // One picture is written on start, before any edit, so later tests count from 1.
        Assert.Equal(1, editor.Captures);
        Assert.Empty(w.Logs.Errors.Select(e => e.Message));

        var picture = Picture(w);
        Assert.Equal((Screen.height, Screen.height / 2), (picture.width, picture.height));
        // A quarter of the way across lies on the plain scarf in colour 1, while the centre is
        // covered by the shield in colour 3.
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)picture.GetPixel(picture.width / 4, picture.height / 2));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)picture.GetPixel(picture.width / 2, picture.height / 2));
        Assert.Equal(new Vector3(1.3f), editor.scarf!.localScale);

        editor.NextScarf();
        Settle(w, editor);
        picture = Picture(w);
        // Seven eighths across lies in the right half of the second design, which is painted in
        // colour 2.
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)picture.GetPixel(picture.width * 7 / 8, picture.height / 2));
        // There are two designs, so a second step forward wraps round to index 0.
        editor.NextScarf();
        Assert.Equal(0, editor.scarfMainIndex);
        editor.PreviousTypeStrip();
        Assert.Equal(4, editor.stripeTypeIndex);
    }

    [Fact]
    public void EditsDuringACaptureAreGatheredIntoOneMore()
    {
        using var w = new TestWorld();
        var editor = Designer();
        Settle(w, editor);
        // The expected total of 3 is made up of the starting picture, one for the first edit, and
        // one more that covers the two edits arriving while that capture is pending.
        editor.Stripe(1);
        editor.Stripe(1);
        editor.Stripe(0);
        Settle(w, editor);
        Settle(w, editor);
        Assert.Equal(3, editor.Captures);
        Assert.True(editor.stripe01);
        Assert.True(editor.stripes[0]!.activeSelf && editor.stripes[4]!.activeSelf);
        Assert.False(editor.shieldImage!.activeSelf);
    }

    [Fact]
    public void ClosingTheColourEditorWritesThePictureWithTheNewColour()
    {
        using var w = new TestWorld();
        var editor = Designer();
        Settle(w, editor);
        // Moving a slider while no colour is open for editing must leave color1 as it was.
        editor.OnHSVSliderChanged();
        Assert.Equal("FF0000", editor.color1);

        editor.OpenColorEditor(1);
        // Opening colour 1 loads FF0000 into the sliders: pure red has hue 0 and full value.
        Assert.Equal(0f, editor.sliderHue!.value);
        Assert.Equal(1f, editor.sliderValue!.value);
        editor.sliderValue.value = 0.5f;
        editor.OnHSVSliderChanged();
        // Half of 255 is 127.5, which rounds to 128, or 80 in hexadecimal. The same 128 is
        // expected in the picture's red channel below.
        Assert.Equal("800000", editor.color1);
        var before = editor.Captures;
        editor.closeColorEditorButton!.onClick.Invoke();
        Settle(w, editor);
        Assert.Equal(before + 1, editor.Captures);
        Assert.False(editor.colorEditorPanel!.activeSelf);
        var picture = Picture(w);
        Assert.Equal(new Color32(128, 0, 0, 255), (Color32)picture.GetPixel(picture.width / 4, picture.height / 2));
    }

    [Fact]
    public void AFailedCaptureIsLoggedAndThePoseComesBack()
    {
        using var w = new TestWorld();
        var editor = Designer();
        // A folder where the picture should go: the write fails.
        Directory.CreateDirectory(Path.Combine(w.World.DataPath, customizeScarf.EditedScarfFileName));
        Settle(w, editor);
        Assert.Equal(0, editor.Captures);
        Assert.Equal(1, w.Logs.Count("Scarf capture failed: "));
        // The scarf must regain its on-screen position and scale even though the write threw, or
        // it would stay in the pose used for the capture.
        Assert.Equal((new Vector3(0, 10, 0), new Vector3(1.3f)), (editor.scarf!.localPosition, editor.scarf.localScale));
        // A further edit must also run to its end, which shows that a failure does not leave the
        // editor stuck in the capturing state.
        editor.Stripe(2);
        Settle(w, editor);
        Assert.False(editor.Capturing);
    }
}
