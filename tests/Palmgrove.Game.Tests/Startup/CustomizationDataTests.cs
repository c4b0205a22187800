/*
 * Pins down how CustomizationData is written to JSON, read back from it, and filled from a loosely
 * typed cloud map. Most tests are tables whose rows pair an input with a field reader and the
 * expected value or exception type. Reflection over the public instance fields drives the
 * comparisons and the filled sample record, so a field added to the class joins the round trips
 * without further work, but it also has to be entered in DefaultValues at its proper place.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Tests.Startup;

public sealed class CustomizationDataTests
{
    private const string Ones = "{\"x\":1,\"y\":1,\"z\":1}";

    private static readonly FieldInfo[] Fields = typeof(CustomizationData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    // Every field of a new record, in the order the JSON text must list them.
    public static TheoryData<string, string> DefaultValues => new()
    {
        { "customizationSlider", "0.2" }, { "scaleSlider", "0.74" }, { "skinColorIndex", "4" },
        { "hairColorIndex", "0" }, { "hairTypeIndex", "2" },
        { "hipsScale", Ones }, { "spineScale", Ones }, { "torsoScale", Ones }, { "chestScale", Ones },
        { "neckScale", Ones }, { "headScale", Ones }, { "shoulderScale", Ones }, { "upperArmScale", Ones },
        { "foreArmScale", Ones }, { "thighScale", Ones }, { "shinScale", Ones }, { "footScale", Ones },
        { "tshirtIndex", "2" }, { "poloIndex", "0" }, { "jacketIndex", "0" }, { "pantsIndex", "1" },
        { "sneakersIndex", "1" }, { "playerClub", "\"\"" }, { "clubName", "\"\"" }, { "laurels", "0" },
        { "maleGender", "0" }, { "playerLevel", "1" }, { "playerName", "\"\"" }, { "points", "0" },
        { "ranking", "0" }, { "playedMatches", "0" }, { "hasBeard", "false" }, { "hasMoustache", "false" },
        { "hasGlasses", "false" }, { "eyeColor", "0" }, { "glassesColor", "0" }, { "scarfImageUrl", "\"\"" },
    };

    /// <summary>
    /// Comparing raw JSON text is stricter than comparing numbers: the float 0.2 must be written as
    /// 0.2 without stray digits, and maleGender as the number 0, not as false.
    /// </summary>
    [Theory]
    [MemberData(nameof(DefaultValues))]
    public void NewRecordWritesItsDefault(string key, string rawJson)
    {
        using var document = JsonDocument.Parse(new CustomizationData().ToCompactJson());
        Assert.Equal(rawJson, document.RootElement.GetProperty(key).GetRawText());
    }

    [Fact]
    public void JsonKeysAreTheThirtySevenFieldsInOrder()
    {
        // DefaultValues serves as the one ordered list of keys. Both the declared fields and the
        // JSON must match it, so moving, renaming or adding a field fails here until the table is
        // changed too.
        var expected = DefaultValues.Select(row => (string)row[0]).ToArray();
        using var document = JsonDocument.Parse(new CustomizationData().ToJson());
        Assert.Equal(37, expected.Length);
        Assert.Equal(expected, Fields.Select(f => f.Name));
        Assert.Equal(expected, document.RootElement.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Rows fall into three kinds: a value of the wrong shape that is passed over (5 for a scale
    /// keeps the default of ones, 42 for a name gives null), a value converted to the field's type,
    /// and a key that is unknown. Halves round to the even neighbour, so 2.5 becomes 2, 3.5 becomes
    /// 4 and -2.5 becomes -2, and the text "2.5" follows the same rule.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, Func<CustomizationData, object?>, object?> Conversions => new()
    {
        { "scale as a number", new() { ["hipsScale"] = 5L }, d => d.hipsScale, Vector3.One },
        { "scale as a map", new() { ["shinScale"] = Axes(2.0, "0.5", 1L) }, d => d.shinScale, new Vector3(2, 0.5f, 1) },
        { "name as a number", new() { ["playerName"] = 42L }, d => d.playerName, null },
        { "name as a text", new() { ["playerName"] = "Ana" }, d => d.playerName, "Ana" },
        { "club with no value", new() { ["clubName"] = null }, d => d.clubName, null },
        { "level with no value", new() { ["playerLevel"] = null }, d => d.playerLevel, 1 },
        { "half rounds down to even", new() { ["skinColorIndex"] = 2.5 }, d => d.skinColorIndex, 2 },
        { "half rounds up to even", new() { ["skinColorIndex"] = 3.5 }, d => d.skinColorIndex, 4 },
        { "negative half", new() { ["points"] = -2.5 }, d => d.points, -2 },
        { "fraction to nearest", new() { ["ranking"] = 6.7f }, d => d.ranking, 7 },
        { "decimal half", new() { ["eyeColor"] = 7.5m }, d => d.eyeColor, 8 },
        { "long", new() { ["laurels"] = 1500L }, d => d.laurels, 1500 },
        { "int", new() { ["laurels"] = 12 }, d => d.laurels, 12 },
        { "integer edge", new() { ["laurels"] = (long)int.MaxValue }, d => d.laurels, int.MaxValue },
        { "integer text", new() { ["tshirtIndex"] = "12" }, d => d.tshirtIndex, 12 },
        { "fraction text", new() { ["pantsIndex"] = "2.5" }, d => d.pantsIndex, 2 },
        { "padded text", new() { ["poloIndex"] = " 3 " }, d => d.poloIndex, 3 },
        { "gender as a flag", new() { ["maleGender"] = true }, d => d.maleGender, 1 },
        { "slider text", new() { ["customizationSlider"] = "0.35" }, d => d.customizationSlider, 0.35f },
        { "slider double", new() { ["scaleSlider"] = 0.35 }, d => d.scaleSlider, 0.35f },
        { "slider long", new() { ["scaleSlider"] = 1L }, d => d.scaleSlider, 1f },
        { "flag", new() { ["hasBeard"] = true }, d => d.hasBeard, true },
        { "flag from a number", new() { ["hasGlasses"] = 1L }, d => d.hasGlasses, true },
        { "flag from zero", new() { ["hasMoustache"] = 0.0 }, d => d.hasMoustache, false },
        { "flag text", new() { ["hasBeard"] = "True" }, d => d.hasBeard, true },
        { "unknown keys", new() { ["favouriteFood"] = "paella", ["tshirtIndex"] = 3L }, d => d.tshirtIndex, 3 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void FromDictionaryConvertsLooseValues(string name, Dictionary<string, object?> map, Func<CustomizationData, object?> field, object? expected)
    {
        // A comma-decimal device must read the cloud's texts the same way.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma for decimals and the point for grouping, so a parse that
            // followed the device's culture would read "0.35" as 35.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // Equals on boxed values compares the type as well, so an expected 1500 matches an int
            // field and would not match a long. The row's name is the failure message.
            Assert.True(Equals(expected, field(CustomizationData.FromDictionary(map))), name);
        }
        finally
        {
            // Restored even when the assertion throws, so that the German culture does not leak
            // into later code on the same thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void FromDictionaryOfAnEmptyMapEqualsANewRecord() =>
        AssertSameFields(new CustomizationData(), CustomizationData.FromDictionary(new Dictionary<string, object?>()));

    /// <summary>
    /// Text or shapes that cannot be read as the field's type give FormatException, and numbers
    /// outside its range give OverflowException. The last three rows each hold two bad values of
    /// different kinds to fix the reading order: with a bad colour and an oversized slider,
    /// OverflowException shows that the slider was read first. The order that results is sliders
    /// and counts before scales, or sliders before colours, and scales before colours.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, Type> ConversionErrors => new()
    {
        { "integer text not a number", new() { ["skinColorIndex"] = "abc" }, typeof(FormatException) },
        { "slider text not a number", new() { ["customizationSlider"] = "x" }, typeof(FormatException) },
        { "comma decimal text", new() { ["scaleSlider"] = "0,5" }, typeof(FormatException) },
        { "flag text", new() { ["hasBeard"] = "yes" }, typeof(FormatException) },
        { "integer from a list", new() { ["eyeColor"] = new List<object>() }, typeof(FormatException) },
        { "long beyond 32 bits", new() { ["laurels"] = 3_000_000_000L }, typeof(OverflowException) },
        { "double beyond 32 bits", new() { ["points"] = -1e12 }, typeof(OverflowException) },
        { "text beyond 32 bits", new() { ["playerLevel"] = "99999999999" }, typeof(OverflowException) },
        { "slider beyond float", new() { ["scaleSlider"] = 1e300 }, typeof(OverflowException) },
        { "scale without z", new() { ["hipsScale"] = new Dictionary<string, object?> { ["x"] = 1.0, ["y"] = 1.0 } }, typeof(FormatException) },
        { "scale axis not a number", new() { ["footScale"] = Axes(1.0, "a", 1.0) }, typeof(FormatException) },
        { "sliders are read before colours", new() { ["skinColorIndex"] = "bad", ["customizationSlider"] = 1e300 }, typeof(OverflowException) },
        { "counts are read before scales", new() { ["hipsScale"] = new Dictionary<string, object?>(), ["laurels"] = 1e20 }, typeof(OverflowException) },
        { "scales are read before colours", new() { ["eyeColor"] = 1e20, ["footScale"] = new Dictionary<string, object?>() }, typeof(FormatException) },
    };

    [Theory]
    [MemberData(nameof(ConversionErrors))]
    public void FromDictionaryReportsTheFirstBadValue(string name, Dictionary<string, object?> map, Type expected)
    {
        var error = Record.Exception(() => CustomizationData.FromDictionary(map));
        // The type must match exactly, so a subclass does not pass, and the message names the row
        // together with what was thrown instead.
        Assert.True(error?.GetType() == expected, $"{name}: got {error?.GetType().Name ?? "no error"}");
    }

    /// <summary>
    /// Rows hold factories instead of records, so each case works on an instance of its own.
    /// </summary>
    public static TheoryData<bool, Func<CustomizationData>> RoundTrips => new()
    {
        { true, () => new CustomizationData() },
        { false, () => new CustomizationData() },
        { true, Everything },
        { false, Everything },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void JsonRoundTripKeepsEveryField(bool pretty, Func<CustomizationData> make)
    {
        var original = make();
        var text = pretty ? original.ToJson() : original.ToCompactJson();
        Assert.Equal(pretty, text.Contains('\n'));
        // The check for no whitespace at all holds because the sample texts contain none
        // themselves; a space in one of them would fail it even though the layout is compact.
        if (!pretty)
        {
            Assert.DoesNotContain(text, char.IsWhiteSpace);
        }

        // Texts that were unset come back as empty texts.
        AssertSameFields(original, CustomizationData.FromJson(text)!, unsetTextsAsEmpty: true);
    }

    /// <summary>
    /// WithoutKey starts from a record full of non-default values, so a default seen here can only
    /// come from the missing key. A missing name stays null, although a new record writes it as an
    /// empty text. The last row also shows that 2.0 is accepted for an integer field.
    /// </summary>
    public static TheoryData<string, Func<CustomizationData, object?>, object?> PartialTexts => new()
    {
        { WithoutKey("eyeColor"), d => d.eyeColor, 0 },
        { WithoutKey("scaleSlider"), d => d.scaleSlider, 0.74f },
        { WithoutKey("hipsScale"), d => d.hipsScale, Vector3.One },
        { WithoutKey("playerName"), d => d.playerName, null },
        { "{\"skinColorIndex\":2.0,\"hasBeard\":true}", d => (d.skinColorIndex, d.hasBeard, d.tshirtIndex), (2, true, 2) },
    };

    [Theory]
    [MemberData(nameof(PartialTexts))]
    public void MissingKeysKeepTheDefaults(string json, Func<CustomizationData, object?> field, object? expected) =>
        Assert.Equal(expected, field(CustomizationData.FromJson(json)!));

    /// <summary>
    /// No text means no record, and the caller gets null; this is kept apart from text that is
    /// present but malformed, which throws.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void FromJsonOfNoTextIsNull(string? json) => Assert.Null(CustomizationData.FromJson(json));

    /// <summary>
    /// The rows cover an unfinished object, text in an integer field, a number where a scale map
    /// belongs, and an array in place of the object. ThrowsAny also accepts exceptions derived from
    /// JsonException.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("{\"laurels\":\"many\"}")]
    [InlineData("{\"hipsScale\":1}")]
    [InlineData("[]")]
    public void MalformedJsonReachesTheCaller(string json) =>
        Assert.ThrowsAny<JsonException>(() => CustomizationData.FromJson(json));

    /// <summary>
    /// Parameters are objects so that a row can mix doubles, longs and texts within one scale, as a
    /// loosely typed map may.
    /// </summary>
    private static Dictionary<string, object?> Axes(object x, object y, object z) => new() { ["x"] = x, ["y"] = y, ["z"] = z };

    // A record whose every field differs from its default, so a dropped or swapped field shows.
    private static CustomizationData Everything()
    {
        var data = new CustomizationData();
        var step = 1;
        foreach (var field in Fields)
        {
            // The step count keeps values apart: the first slider gets 0.1 and the third field,
            // skinColorIndex, gets 103. A scale at step 6 becomes (6, 6.25, -6), so exchanged axes
            // show as well. The ñ and the quotes in the texts put JSON escaping to the test.
            object value = field.FieldType == typeof(float) ? 0.1f * step
                : field.FieldType == typeof(int) ? 100 + step
                : field.FieldType == typeof(bool) ? true
                : field.FieldType == typeof(Vector3) ? new Vector3(step, step + 0.25f, -step)
                : $"text{step}ñ\"q\"";
            field.SetValue(data, value);
            step++;
        }

        return data;
    }

    private static string WithoutKey(string key)
    {
        var data = Everything();
        var map = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(data.ToCompactJson())!;
        // Fails when the key is not there, so a misspelt name cannot turn a row into a test of the
        // complete record.
        Assert.True(map.Remove(key));
        return JsonSerializer.Serialize(map);
    }

    private static void AssertSameFields(CustomizationData expected, CustomizationData actual, bool unsetTextsAsEmpty = false)
    {
        foreach (var field in Fields)
        {
            var want = field.GetValue(expected);
            // Only the expected side is changed from null to empty, so a text that comes back as
            // null after a round trip still fails.
            if (unsetTextsAsEmpty && field.FieldType == typeof(string))
            {
                want ??= string.Empty;
            }

            var got = field.GetValue(actual);
            // The message names the field, since one loop covers the whole record and the values
            // alone would not tell which field differs.
            Assert.True(Equals(want, got), $"{field.Name}: expected {want ?? "null"}, got {got ?? "null"}");
        }
    }
}
