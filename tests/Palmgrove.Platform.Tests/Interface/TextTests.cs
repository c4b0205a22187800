using System.Numerics;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Platform.Tests.Interface;

public sealed class TextTests
{
    // The headless font advances half the font size per character: at size 20, 10 characters fill 100 units.
    [Theory]
    [InlineData("", 1)]
    [InlineData("short", 1)]
    [InlineData("exactly 10", 1)]
    [InlineData("hello world", 2)]
    [InlineData("uno dos tres cuatro cinco", 4)]
    [InlineData("supercalifragilistic", 2)]
    [InlineData("a\nb\n\nc", 4)]
    [InlineData("ab                              cd", 2)]
    public void WrappedLineCountFollowsTheRectanglesWidth(string content, int lines)
    {
        using var ui = new InterfaceFixture();
        var text = ui.Element("Text", 0, 0, 100, 40).AddComponent<Text>();
        text.fontSize = 20;
        text.text = content;

        Assert.Equal(lines, text.lineCount);
    }

    [Fact]
    public void NarrowerRectanglesGiveMoreLines()
    {
        using var ui = new InterfaceFixture();
        var text = ui.Element("Text", 0, 0, 200, 40).AddComponent<Text>();
        text.fontSize = 20;
        text.text = "uno dos tres cuatro cinco";
        Assert.Equal(2, text.lineCount);

        text.rectTransform.sizeDelta = new Vector2(50, 40);
        Assert.Equal(6, text.lineCount);
    }

    [Theory]
    [InlineData("Ana\u0000\u001b[31m\r\n", "Ana[31m\n")]
    [InlineData("<b>Pepe</b>", "<b>Pepe</b>")]
    [InlineData("¿Qué tal? ¡Ñandú! über", "¿Qué tal? ¡Ñandú! über")]
    public void TextIsShownAsPlainTextWithoutControlCharacters(string given, string shown)
    {
        using var ui = new InterfaceFixture();
        var text = ui.Element("Name", 0, 0, 100, 40).AddComponent<Text>();

        text.text = given;

        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void BrokenSurrogateHalvesAreDroppedAndWholePairsKept()
    {
        using var ui = new InterfaceFixture();
        var text = ui.Element("Name", 0, 0, 100, 40).AddComponent<Text>();

        text.text = "\ud83c\udf34 " + '\ud83c' + "x" + '\udf34';

        Assert.Equal("\ud83c\udf34 x", text.text);
    }

    [Fact]
    public void AVeryLongNameIsCutByItsRectangle()
    {
        using var ui = new InterfaceFixture();
        var text = ui.Element("Name", 100, 100, 100, 24).AddComponent<Text>();
        text.fontSize = 20;
        text.text = new string('W', 100_000);

        var item = Assert.Single(InterfaceSystem.Of(ui.Device.World).BuildDrawList());

        var line = Assert.Single(item.Lines!);
        Assert.Equal(10, line.Text.Length);
        Assert.Equal(new Vector2(100, 124), line.TopLeft);
        Assert.Equal(new Palmgrove.Platform.Mathematics.Rect(100, 100, 100, 24), item.Clip);
    }

    // Best fit in a 100 × 30 label at size 20 (a line is 24 high, a character 10 wide): a wording that fits keeps its
    // size; a longer one is drawn at the largest size that puts it on the one line; the least size is a floor, and a
    // label without best fit stays at its size and reports that it is cut. A word too wide for the line shrinks until
    // it is whole on one, though at 12 its two halves would fit the height.
    [Theory]
    [InlineData("Internacionalizar", true, 10, 11, true)]
    [InlineData("Nivel", true, 10, 20, true)]
    [InlineData("exactly 10", true, 10, 20, true)]
    [InlineData("Ranking del club", true, 10, 12, true)]
    [InlineData("Ranking del club", true, 15, 15, false)]
    [InlineData("Ranking del club", false, 10, 20, false)]
    public void BestFitShrinksAWordingUntilItLiesWithinTheRectangle(string content, bool bestFit, int least, int shown, bool fits)
    {
        using var ui = new InterfaceFixture();
        var text = ui.Element("Label", 0, 0, 100, 30).AddComponent<Text>();
        text.fontSize = 20;
        text.resizeTextForBestFit = bestFit;
        text.resizeTextMinSize = least;
        text.text = content;

        Assert.Equal(shown, text.fontSizeUsedForBestFit);
        Assert.Equal(fits, text.fitsRect);
        Assert.Equal(content.Length * 10f, text.preferredWidth);
        Assert.Equal(fits ? 1 : 2, text.lineCount);
    }
}
