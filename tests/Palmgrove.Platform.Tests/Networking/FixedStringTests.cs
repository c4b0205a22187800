/*
 * Checks how text is cut to fit the fixed-size strings: by UTF-8 bytes, at a whole character. The
 * constructors are tested with texts that are too long, and FixedStringText.Cut directly with
 * small byte budgets.
 */
using Palmgrove.Platform.Networking;

namespace Palmgrove.Platform.Tests.Networking;

public sealed class FixedStringTests
{
    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", "abcdefghijklmnopqrstuvwxyz012")] // 29 one-byte letters
    [InlineData("ñññññññññññññññññññ", "ññññññññññññññ")]                               // 14 × 2 bytes; a 15th would make 30
    [InlineData("😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀")]                                   // 7 × 4 bytes
    public void ThirtyTwoByteTextsKeepAtMost29BytesOfWholeCharacters(string input, string expected) =>
        Assert.Equal(expected, new FixedString32Bytes(input).Value);

    /// <summary>
    /// The budget counts bytes, not chars: "a😀b" needs 1 + 4 + 1, so a budget of 4 leaves only "a",
    /// while 5 also admits the emoji.
    /// </summary>
    [Theory]
    [InlineData("ab", 1, "a")]
    [InlineData("ñx", 1, "")]             // a 2-byte letter doesn't fit in 1
    [InlineData("añ", 2, "a")]
    [InlineData("a€", 3, "a")]            // 3-byte sign
    [InlineData("a😀b", 4, "a")]          // a surrogate pair is 4 bytes and never split
    [InlineData("a😀b", 5, "a😀")]
    [InlineData("", 3, "")]
    public void CuttingStopsAtAWholeCodePoint(string input, int budget, string expected) =>
        Assert.Equal(expected, FixedStringText.Cut(input, budget));

    /// <summary>
    /// Three bytes of the size in the type's name are not available for text: 32 - 3 = 29, 4096 - 3
    /// = 4093. The 5000 letters overfill even the largest.
    /// </summary>
    [Fact]
    public void EachSizeHasItsCapacity()
    {
        var text = new string('x', 5000);
        Assert.Equal(29, new FixedString32Bytes(text).Length);
        Assert.Equal(125, new FixedString128Bytes(text).Length);
        Assert.Equal(509, new FixedString512Bytes(text).Length);
        Assert.Equal(4093, new FixedString4096Bytes(text).Length);
    }
}
