/*
 * Pins down the JSON text that JsonUtility writes and the rules by which it reads text back.
 * Nearly all tests go through Sample, whose fields cover numbers, strings, vectors, a nested
 * object and collections. The writing tests compare exact text, so field order and number format
 * are part of the contract. The reading tests cover missing, unknown and malformed values, and the
 * last two cover overwriting an existing object, which must succeed as a whole or change nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Platform.Tests.Storage;

public sealed class JsonUtilityTests
{
    public sealed class Inner
    {
        public int level = 3;
        public string? label;
    }

    /// <summary>
    /// Many initial values differ from the type's default, so a test can tell a field that kept its
    /// initial value from one that was reset: a missing count must read as 4, not 0.
    /// </summary>
    public sealed class Sample
    {
        public float slider = 0.2f;
        public int count = 4;
        public string? name;
        public bool flag;
        public double ratio = 0.1;
        public Vector3 scale = Vector3.One;
        public Quaternion turn = Quaternion.Identity;
        public Vector2 offset;
        public Inner inner = new();
        public int[] slots = [1, 2];
        public List<string> tags = ["a"];
        /// <summary>
        /// Too large for an int, so a reader or writer that narrows to 32 bits shows up.
        /// </summary>
        public long big = 5_000_000_000L;

        // Only fields are data; these must never reach the text.
        public int Computed => count * 2;
        public string Label { get; set; } = "hidden";
        public readonly int fixedValue = 9;
        [NonSerialized] public int scratch = 7;
    }

    /// <summary>
    /// Field order here is declaration order. Both null strings, name and label, are written as
    /// empty strings, and whole floats lose their decimal point, so 1f becomes 1.
    /// </summary>
    private const string DefaultSampleCompact =
        "{\"slider\":0.2,\"count\":4,\"name\":\"\",\"flag\":false,\"ratio\":0.1," +
        "\"scale\":{\"x\":1,\"y\":1,\"z\":1},\"turn\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}," +
        "\"offset\":{\"x\":0,\"y\":0},\"inner\":{\"level\":3,\"label\":\"\"}," +
        "\"slots\":[1,2],\"tags\":[\"a\"],\"big\":5000000000}";

    /// <summary>
    /// The second row holds the awkward values: a quote that needs escaping beside an é that stays
    /// as it is, exponents in both directions, empty collections, and 1f / 3f, whose shortest exact
    /// float text is 0.33333334.
    /// </summary>
    public static TheoryData<Func<Sample>, string> CompactTexts => new()
    {
        { () => new Sample(), DefaultSampleCompact },
        {
            () => new Sample { slider = 1f / 3f, count = -7, name = "José \"J\"", flag = true, ratio = 1e-7, scale = new Vector3(0.5f, 2.25f, -1e10f), slots = [], tags = [] },
            "{\"slider\":0.33333334,\"count\":-7,\"name\":\"José \\\"J\\\"\",\"flag\":true,\"ratio\":1E-07," +
            "\"scale\":{\"x\":0.5,\"y\":2.25,\"z\":-1E+10},\"turn\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}," +
            "\"offset\":{\"x\":0,\"y\":0},\"inner\":{\"level\":3,\"label\":\"\"}," +
            "\"slots\":[],\"tags\":[],\"big\":5000000000}"
        },
    };

    [Theory]
    [MemberData(nameof(CompactTexts))]
    public void CompactTextListsPublicFieldsInDeclarationOrderWithShortestNumbers(Func<Sample> make, string expected) =>
        Assert.Equal(expected, JsonUtility.ToJson(make()));

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void NumbersIgnoreTheCurrentCulture(string culture)
    {
        // The culture is restored in the finally block, so a failed assertion can't leak it into
        // later work on this thread.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(DefaultSampleCompact, JsonUtility.ToJson(new Sample()));
            // Reading is checked under the same culture, since a parser that follows German rules
            // would not take 1.5 as one and a half.
            var read = JsonUtility.FromJson<Sample>("{\"slider\":1.5,\"ratio\":2.75,\"scale\":{\"x\":0.25,\"y\":1,\"z\":1}}")!;
            Assert.Equal((1.5f, 2.75, 0.25f), (read.slider, read.ratio, read.scale.X));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BothFormsReadBackToTheSameRecord(bool pretty)
    {
        var original = new Sample { slider = 0.74f, count = 11, name = "Ana", flag = true, scale = new Vector3(1.1f, 0.9f, 1f), slots = [5], tags = ["x", "y"], offset = new Vector2(-3, 4) };
        var text = JsonUtility.ToJson(original, pretty);

        Assert.Equal(pretty, text.Contains('\n'));
        Assert.Equal(pretty, text.Contains("  \"count\": 11"));
        if (!pretty)
        {
            Assert.DoesNotContain(text, char.IsWhiteSpace);
        }

        // Sample has no value equality, so the two records are compared by their compact text. A
        // null string and an empty one look the same in that text, which lets the null label pass
        // after it is read back as empty.
        Assert.Equal(JsonUtility.ToJson(original), JsonUtility.ToJson(JsonUtility.FromJson<Sample>(text)!));
    }

    /// <summary>
    /// A whole number may be spelled 2.0 or 1e2 and still fill an int. A nested class keeps its own
    /// initial values, so an empty inner still has level 3, but a vector that is present starts
    /// from zero: with y left out, scale becomes (2, 0, 3) although its initial value is (1, 1, 1).
    /// </summary>
    public static TheoryData<string, Func<Sample, object>, object> ReadCases => new()
    {
        { "{}", s => s.slider, 0.2f },
        { "{}", s => s.count, 4 },
        { "{}", s => s.scale, Vector3.One },
        { "{\"count\":9}", s => s.slider, 0.2f },
        { "{\"count\":2.0}", s => s.count, 2 },
        { "{\"count\":1e2}", s => s.count, 100 },
        { "{\"big\":-9.0}", s => s.big, -9L },
        { "{\"unknown\":{\"deep\":[1,2,{}]},\"count\":6}", s => s.count, 6 },
        { "{\"scale\":{\"x\":2,\"z\":3,\"extra\":true}}", s => s.scale, new Vector3(2, 0, 3) },
        { "{\"inner\":{}}", s => s.inner.level, 3 },
        { "{\"name\":null}", s => s.name is null, true },
        { "{\"Label\":\"seen\",\"Computed\":1}", s => s.Label, "hidden" },
        { " \n{ \"slider\" : 0.5 ,\n \"flag\" : true }\n", s => (s.slider, s.flag), (0.5f, true) },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void ReadingFillsNamedFieldsAndKeepsInitialValuesForTheRest(string json, Func<Sample, object> field, object expected) =>
        Assert.Equal(expected, field(JsonUtility.FromJson<Sample>(json)!));

    /// <summary>
    /// Besides broken syntax, these cover well-formed values that don't fit the field: 2.5 is not
    /// whole, 3000000000 is above the int maximum of 2147483647, and a quoted number is not
    /// converted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"count\":}")]
    [InlineData("{\"count\":4,}")]
    [InlineData("{\"count\":\"4\"}")]
    [InlineData("{\"count\":2.5}")]
    [InlineData("{\"count\":3000000000}")]
    [InlineData("{\"count\":1e30}")]
    [InlineData("{\"scale\":5}")]
    [InlineData("{\"scale\":{\"x\":\"1\"}}")]
    [InlineData("[1,2]")]
    [InlineData("{\"slider\":0.2} trailing")]
    public void MalformedTextThrows(string json)
    {
        // Throws accepts just this exact exception type, not a derived one, so both overloads must
        // raise JsonException itself.
        Assert.Throws<JsonException>(() => JsonUtility.FromJson<Sample>(json));
        Assert.Throws<JsonException>(() => JsonUtility.FromJson(json, typeof(Sample)));
    }

    /// <summary>
    /// The extremes matter here: Epsilon is the smallest positive float, and a writer with too few
    /// digits would change the last bits of -123456.79.
    /// </summary>
    [Theory]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-123456.79f)]
    [InlineData(1e-30f)]
    public void FloatsRoundTripExactly(float value)
    {
        var read = JsonUtility.FromJson<Sample>(JsonUtility.ToJson(new Sample { slider = value, scale = new Vector3(value) }))!;
        Assert.Equal((value, new Vector3(value)), (read.slider, read.scale));
    }

    [Fact]
    public void OverwriteChangesOnlyTheNamedFields()
    {
        var target = new Sample { count = 8, name = "kept", slider = 0.9f };
        JsonUtility.FromJsonOverwrite("{\"count\":12,\"scale\":{\"x\":2,\"y\":2,\"z\":2},\"nope\":1}", target);
        Assert.Equal((12, "kept", 0.9f, new Vector3(2)), (target.count, target.name, target.slider, target.scale));
    }

    /// <summary>
    /// In the first case a valid count comes before the bad slider. If fields were set while
    /// parsing, count would already be 12 when the error is found.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":12,\"slider\":\"bad\"}")]
    [InlineData("[]")]
    [InlineData("{\"count\":12")]
    public void FailedOverwriteLeavesTheTargetUntouched(string json)
    {
        var target = new Sample { count = 8 };
        var before = JsonUtility.ToJson(target);
        Assert.ThrowsAny<JsonException>(() => JsonUtility.FromJsonOverwrite(json, target));
        Assert.Equal(before, JsonUtility.ToJson(target));
    }
}
