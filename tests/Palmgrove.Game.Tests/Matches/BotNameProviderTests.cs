/*
 * Checks the bot names that BotNameProvider hands out: the built-in lists, the ordered first-time
 * names, the numbered fallback and names added at run time. The lists are reached through static
 * members but belong to the current TestWorld, so each test makes a world before touching them and
 * may clear or extend them freely.
 */
using System.Text;
using System.Text.RegularExpressions;
using Palmgrove.Game.Matches;

namespace Palmgrove.Game.Tests.Matches;

public sealed partial class BotNameProviderTests
{
    [GeneratedRegex(@"^Bot_\d{4}$")]
    private static partial Regex FallbackName();

    [Fact]
    public void BuiltInNamesKeepTheirSizesAndFitANameTag()
    {
        using var world = new TestWorld();
        var names = BotNameProvider.botNames;
        Assert.Equal(400, names.Count);
        // Two of the 400 entries repeat others, so the list must not be treated as a set.
        Assert.Equal(398, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(5, BotNameProvider.firstTimeBotNames.Distinct(StringComparer.Ordinal).Count());
        Assert.All(names.Concat(BotNameProvider.firstTimeBotNames), n =>
        {
            Assert.InRange(n.Length, 3, 18);
            Assert.InRange(Encoding.UTF8.GetByteCount(n), 3, 18);
            Assert.DoesNotContain(n, char.IsWhiteSpace);
        });
    }

    [Theory]
    [InlineData(0, "Mateo")]
    [InlineData(4, "Leo")]
    [InlineData(5, "Mateo")]
    [InlineData(7, "Hugo")]
    public void FirstRaceNamesComeInOrderAndWrapRound(int index, string name)
    {
        // With five names the index wraps: 5 gives the first name again and 7 gives the third, as
        // 2 would.
        using var world = new TestWorld();
        Assert.Equal(name, BotNameProvider.GetFirstTimeNameByIndex(index));
    }

    [Fact]
    public void EmptyListsGiveNumberedNamesBelow9999()
    {
        using var world = new TestWorld();
        BotNameProvider.botNames.Clear();
        BotNameProvider.firstTimeBotNames.Clear();

        var numbers = Enumerable.Range(0, 5000).Select(_ => BotNameProvider.GetRandomName()).ToList();
        Assert.All(numbers, n => Assert.Matches(FallbackName(), n));
        // Cutting the four characters of "Bot_" leaves the number. Over 5000 draws the highest
        // must come near the top of the range yet stay below 9999, so a narrower range fails too.
        Assert.InRange(numbers.Select(n => int.Parse(n[4..], System.Globalization.CultureInfo.InvariantCulture)).Max(), 9900, 9998);
        Assert.Equal("FirstTimeBot_7", BotNameProvider.GetFirstTimeNameByIndex(7));
    }

    [Fact]
    public void AddedNameIsKeptOnceAndOnlyOnItsDevice()
    {
        using var other = new TestWorld("other");
        using var world = new TestWorld();
        BotNameProvider.AddName("Palmero77");
        BotNameProvider.AddName("Palmero77");
        BotNameProvider.AddName(BotNameProvider.botNames[0]);
        Assert.Equal(401, BotNameProvider.botNames.Count);
        Assert.Equal("Palmero77", BotNameProvider.botNames[^1]);

        // The names above went to the world made last; entering the other one shows its own list,
        // still at 400.
        using (other.World.Enter())
        {
            Assert.Equal(400, BotNameProvider.botNames.Count);
        }
    }

    [Fact]
    public void RandomNamesFollowTheDevicesSeed()
    {
        static string[] Draw(int seed)
        {
            using var world = new TestWorld(seed: seed);
            return Enumerable.Range(0, 20).Select(_ => BotNameProvider.GetRandomName()).ToArray();
        }
        Assert.Equal(Draw(3), Draw(3));
        Assert.NotEqual(Draw(3), Draw(4));
    }
}
