/*
 * Checks how a look is read from JSON text and how its size limit is kept. Text that is too large,
 * malformed or of wrong types gives null and one warning, while empty text gives null silently.
 * The limit counts bytes of UTF-8, so LookOfBytes builds records of an exact size to test both
 * sides of it.
 */
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Tests.Appearance;

public sealed class LookTextTests
{
    // A device copy padded with a long name to exactly the given number of bytes of UTF-8.
    static string LookOfBytes(int bytes)
    {
        // The length in characters equals the bytes only while the record is plain ASCII. Each
        // added "a" is then one byte: a 300-byte record needs 200 letters to reach 500.
        var json = new CustomizationData { playerName = "" }.ToCompactJson();
        return json.Replace("\"playerName\":\"\"", "\"playerName\":\"" + new string('a', bytes - json.Length) + "\"", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{", "could not be read")]
    [InlineData("{\"maleGender\":\"yes\"}", "could not be read")]
    [InlineData("{\"hipsScale\":5}", "could not be read")]
    [InlineData("[1,2,3]", "could not be read")]
    [InlineData("null", "holds no record")]
    [InlineData("too large", "was refused")]
    public void ALookThatIsMalformedTooLargeOrOfWrongTypesIsNotReadAndWarnsOnce(string json, string warning)
    {
        using var device = new TestWorld();
        // An attribute takes only constants, so the oversized text is named there and built here.
        var text = json == "too large" ? LookOfBytes(LookText.MaxBytes + 1) : json;
        Assert.Null(LookText.Read<CustomizationData>(text, "Quad Player"));
        var warned = Assert.Single(device.Logs.Warnings);
        Assert.Contains(warning, warned.Message, StringComparison.Ordinal);
        Assert.Empty(device.Logs.Errors);
    }

    [Fact]
    public void ALookThatFitsTheReplicatedTextIsReadWholeAndOneByteMoreDoesNotFit()
    {
        using var device = new TestWorld();
        var fits = LookOfBytes(LookText.MaxBytes);
        Assert.True(LookText.Fits(fits));
        // A name of 3000 letters or more shows that the text wasn't cut to fit.
        Assert.InRange(LookText.Read<CustomizationData>(fits, "x")!.playerName!.Length, 3000, LookText.MaxBytes);
        Assert.False(LookText.Fits(LookOfBytes(LookText.MaxBytes + 1)));
        // Bytes count, not characters: 1365 three-byte characters are 4095 bytes.
        Assert.False(LookText.Fits(new string('€', 1365)));
        // 1364 times 3 is 4092 bytes, which still fits.
        Assert.True(LookText.Fits(new string('€', 1364)));
        Assert.Null(LookText.Read<CustomizationData>("", "x"));
        Assert.Empty(device.Logs.Warnings);
    }
}
