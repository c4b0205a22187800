/*
 * Holds a player's look and profile values and converts them between a loosely typed cloud map,
 * JSON text and this record. FromDictionary starts from a record with the defaults and passes each
 * key through a reader for its kind: number, whole number, flag, text or scale. The readers decide
 * what an absent or empty key means, and the converters beneath them turn the many types a value
 * may arrive as into the field's type, or throw with the key in the message. The JSON methods hand
 * the whole record to JsonUtility and use none of these readers. Numbers in text are read and
 * written the same way whatever the device's language.
 */
using System.Globalization;

namespace Palmgrove.Game.Startup;

/// <summary>
/// The player's look and a mirror of their profile, as one plain record. The device keeps it in
/// "customization.json", the cloud holds the look as a map, and match peers exchange it as compact JSON.
/// Field order is the key order of the JSON text; do not reorder.
/// </summary>
public sealed class CustomizationData
{
    /// <summary>
    /// The initial values here are also what a cloud map without the key leaves in place, so
    /// changing one changes how incomplete maps read.
    /// </summary>
    public float customizationSlider = 0.2f;
    public float scaleSlider = 0.74f;
    public int skinColorIndex = 4;
    public int hairColorIndex;
    public int hairTypeIndex = 2;
    public Vector3 hipsScale = Vector3.One;
    public Vector3 spineScale = Vector3.One;
    public Vector3 torsoScale = Vector3.One;
    public Vector3 chestScale = Vector3.One;
    public Vector3 neckScale = Vector3.One;
    public Vector3 headScale = Vector3.One;
    public Vector3 shoulderScale = Vector3.One;
    public Vector3 upperArmScale = Vector3.One;
    public Vector3 foreArmScale = Vector3.One;
    public Vector3 thighScale = Vector3.One;
    public Vector3 shinScale = Vector3.One;
    public Vector3 footScale = Vector3.One;
    public int tshirtIndex = 2;
    public int poloIndex;
    public int jacketIndex;
    public int pantsIndex = 1;
    public int sneakersIndex = 1;
    public string? playerClub;
    public string? clubName;
    public int laurels;
    public int maleGender;
    public int playerLevel = 1;
    public string? playerName;
    public int points;
    public int ranking;
    public int playedMatches;
    public bool hasBeard;
    public bool hasMoustache;
    public bool hasGlasses;
    public int eyeColor;
    public int glassesColor;
    public string? scarfImageUrl;

    /// <summary>
    /// Builds a record from a cloud map of loosely typed values. Absent keys, and keys holding no value,
    /// keep the defaults; a text key holding anything but a text becomes unset; a scale key holding
    /// anything but a map stays (1, 1, 1).
    /// </summary>
    /// <exception cref="FormatException">A value does not read as the wanted type, or a scale map lacks "x", "y" or "z".</exception>
    /// <exception cref="OverflowException">A number lies outside the 32-bit range.</exception>
    public static CustomizationData FromDictionary(IDictionary<string, object?> map)
    {
        // A null map is refused outright, while an empty one gives a record of defaults. The first
        // bad value throws, so a caller never gets a half-read record.
        ArgumentNullException.ThrowIfNull(map);
        var data = new CustomizationData();

        // Read in this order so that, of several bad values, the same one is always reported.
        ReadFloat(map, nameof(customizationSlider), ref data.customizationSlider);
        ReadFloat(map, nameof(scaleSlider), ref data.scaleSlider);
        ReadInteger(map, nameof(skinColorIndex), ref data.skinColorIndex);
        ReadInteger(map, nameof(hairColorIndex), ref data.hairColorIndex);
        ReadInteger(map, nameof(hairTypeIndex), ref data.hairTypeIndex);
        data.playerClub = ReadText(map, nameof(playerClub));
        data.clubName = ReadText(map, nameof(clubName));
        ReadInteger(map, nameof(laurels), ref data.laurels);
        ReadInteger(map, nameof(maleGender), ref data.maleGender);
        ReadInteger(map, nameof(playerLevel), ref data.playerLevel);
        data.playerName = ReadText(map, nameof(playerName));
        ReadInteger(map, nameof(points), ref data.points);
        ReadInteger(map, nameof(ranking), ref data.ranking);
        ReadInteger(map, nameof(playedMatches), ref data.playedMatches);
        ReadInteger(map, nameof(tshirtIndex), ref data.tshirtIndex);
        ReadInteger(map, nameof(poloIndex), ref data.poloIndex);
        ReadInteger(map, nameof(jacketIndex), ref data.jacketIndex);
        ReadInteger(map, nameof(pantsIndex), ref data.pantsIndex);
        ReadInteger(map, nameof(sneakersIndex), ref data.sneakersIndex);
        // Scales are returned rather than written through a reference: without a usable map the
        // result is (1, 1, 1), whatever the field's initial value says.
        data.hipsScale = ReadScale(map, nameof(hipsScale));
        data.spineScale = ReadScale(map, nameof(spineScale));
        data.torsoScale = ReadScale(map, nameof(torsoScale));
        data.chestScale = ReadScale(map, nameof(chestScale));
        data.neckScale = ReadScale(map, nameof(neckScale));
        data.headScale = ReadScale(map, nameof(headScale));
        data.shoulderScale = ReadScale(map, nameof(shoulderScale));
        data.upperArmScale = ReadScale(map, nameof(upperArmScale));
        data.foreArmScale = ReadScale(map, nameof(foreArmScale));
        data.thighScale = ReadScale(map, nameof(thighScale));
        data.shinScale = ReadScale(map, nameof(shinScale));
        data.footScale = ReadScale(map, nameof(footScale));
        ReadFlag(map, nameof(hasBeard), ref data.hasBeard);
        ReadFlag(map, nameof(hasMoustache), ref data.hasMoustache);
        ReadFlag(map, nameof(hasGlasses), ref data.hasGlasses);
        ReadInteger(map, nameof(eyeColor), ref data.eyeColor);
        ReadInteger(map, nameof(glassesColor), ref data.glassesColor);
        data.scarfImageUrl = ReadText(map, nameof(scarfImageUrl));
        return data;
    }

    /// <summary>The record as indented JSON text, the form of the device file.</summary>
    public string ToJson() => JsonUtility.ToJson(this, prettyPrint: true);

    /// <summary>The record as JSON text without whitespace, the form carried in match messages.</summary>
    public string ToCompactJson() => JsonUtility.ToJson(this);

    /// <summary>Reads a record from JSON text in either form; null for a null or empty text.</summary>
    /// <exception cref="System.Text.Json.JsonException">The text is malformed.</exception>
    public static CustomizationData? FromJson(string? json) =>
        string.IsNullOrEmpty(json) ? null : JsonUtility.FromJson<CustomizationData>(json);

    /// <summary>
    /// The field is passed by reference so that it keeps its default when the key is absent or
    /// null; it is written only after the conversion succeeded.
    /// </summary>
    private static void ReadFloat(IDictionary<string, object?> map, string key, ref float field)
    {
        if (map.TryGetValue(key, out var value) && value is not null)
        {
            field = ToFloat(value, key);
        }
    }

    /// <summary>
    /// With playerLevel, an absent key leaves 1, the text "3" gives 3 and the text "abc" throws.
    /// </summary>
    private static void ReadInteger(IDictionary<string, object?> map, string key, ref int field)
    {
        if (map.TryGetValue(key, out var value) && value is not null)
        {
            field = ToInteger(value, key);
        }
    }

    private static void ReadFlag(IDictionary<string, object?> map, string key, ref bool field)
    {
        if (map.TryGetValue(key, out var value) && value is not null)
        {
            field = ToFlag(value, key);
        }
    }

    /// <summary>
    /// Unlike the number readers this one doesn't throw on a wrong type: the number 7 under a text
    /// key gives null.
    /// </summary>
    private static string? ReadText(IDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var value) ? value as string : null;

    /// <summary>
    /// Lenient about the whole but strict about its parts: a text or number in place of the map
    /// gives (1, 1, 1), but a map with only "x" and "y" throws.
    /// </summary>
    private static Vector3 ReadScale(IDictionary<string, object?> map, string key)
    {
        if (!map.TryGetValue(key, out var value) || value is not IDictionary<string, object?> axes)
        {
            return Vector3.One;
        }

        return new Vector3(Axis(axes, key, "x"), Axis(axes, key, "y"), Axis(axes, key, "z"));
    }

    /// <summary>
    /// A null axis counts as missing. The key passed on names the axis too, so a bad value is
    /// reported as "hipsScale.x", for instance.
    /// </summary>
    private static float Axis(IDictionary<string, object?> axes, string key, string axis) =>
        axes.TryGetValue(axis, out var value) && value is not null
            ? ToFloat(value, $"{key}.{axis}")
            : throw new FormatException($"{key} has no \"{axis}\" value.");

    /// <summary>
    /// Brings every accepted type to double first, so the NaN and range checks are written once. A
    /// bool is refused here, although ToInteger accepts one.
    /// </summary>
    private static float ToFloat(object value, string key)
    {
        // The parsing arm must stand before the plain text arm, which catches just the texts that
        // failed. The number style allows a sign, a decimal point and an exponent but no thousands
        // separators, so "0.74" reads and "1,000" throws.
        double number = value switch
        {
            string text when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            string text => throw new FormatException($"{key}: \"{text}\" is not a number."),
            double d => d,
            float f => f,
            decimal m => (double)m,
            _ when IsWholeNumber(value) => Convert.ToDouble(value, CultureInfo.InvariantCulture),
            _ => throw new FormatException($"{key}: a {value.GetType().Name} is not a number."),
        };

        // Checked apart from the range so that NaN gives a FormatException; the finite test below
        // would report it as an overflow.
        if (double.IsNaN(number))
        {
            throw new FormatException($"{key}: NaN is not a usable number.");
        }

        // A double too large for a float becomes infinity in this cast, so 1e39 ends as an
        // OverflowException, as does a value that was infinite already. Digits beyond float
        // precision are lost without an error.
        var single = (float)number;
        return float.IsFinite(single) ? single : throw new OverflowException($"{key}: {number.ToString(CultureInfo.InvariantCulture)} is outside the 32-bit float range.");
    }

    /// <summary>
    /// Fractions are rounded, not refused, and results outside the int range throw. The order of
    /// the cases matters: texts try decimal, then double, then fail, and ulong comes before the
    /// general whole-number case.
    /// </summary>
    private static int ToInteger(object value, string key)
    {
        switch (value)
        {
            // Decimal comes first because it holds decimal fractions exactly, so a text that ends
            // in .5 is rounded as a true half.
            case string text when decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed):
                return RoundToInteger(parsed, key);
            // Reached by texts decimal can't hold. "1e40" parses here and then fails the range
            // check, so it is reported as out of range instead of as not a number.
            case string text when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var huge):
                return RoundToInteger(huge, key);
            case string text:
                throw new FormatException($"{key}: \"{text}\" is not a number.");
            case double d:
                return RoundToInteger(d, key);
            case float f:
                return RoundToInteger(f, key);
            case decimal m:
                return RoundToInteger(m, key);
            // True and false read as 1 and 0, so a whole-number field can be filled from a flag.
            case bool flag:
                return flag ? 1 : 0;
            // Handled apart because a ulong above the long range would make Convert.ToInt64 below
            // throw an error of its own, without the key.
            case ulong big:
                return big <= int.MaxValue ? (int)big : throw OutOfIntegerRange(key, big.ToString(CultureInfo.InvariantCulture));
            case var _ when IsWholeNumber(value):
                // Every whole-number type left at this point fits in a long, so the conversion
                // can't overflow and only the int range needs checking.
                var whole = Convert.ToInt64(value, CultureInfo.InvariantCulture);
                return whole is >= int.MinValue and <= int.MaxValue ? (int)whole : throw OutOfIntegerRange(key, whole.ToString(CultureInfo.InvariantCulture));
            default:
                throw new FormatException($"{key}: a {value.GetType().Name} is not a number.");
        }
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The range is checked after
    /// rounding, so 2147483647.4 passes as 2147483647, while 2147483647.5 rounds up to 2147483648
    /// and throws.
    /// </summary>
    private static int RoundToInteger(decimal number, string key)
    {
        var rounded = decimal.Round(number, MidpointRounding.ToEven);
        return rounded is >= int.MinValue and <= int.MaxValue ? (int)rounded : throw OutOfIntegerRange(key, number.ToString(CultureInfo.InvariantCulture));
    }

    private static int RoundToInteger(double number, string key)
    {
        // NaN fails every comparison, so without this check it would be reported as out of range
        // instead of as a bad value.
        if (double.IsNaN(number))
        {
            throw new FormatException($"{key}: NaN is not a usable number.");
        }

        var rounded = Math.Round(number, MidpointRounding.ToEven);
        // Infinity stays infinite through the rounding and is turned away here as an overflow. The
        // message shows the number as it came, before rounding.
        return rounded is >= int.MinValue and <= int.MaxValue ? (int)rounded : throw OutOfIntegerRange(key, number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Texts must be "true" or "false" in any letter case; "1" or "yes" throws. For numbers,
    /// anything but zero is true, so 0.5 and -1 both count. Whole numbers are compared as decimal,
    /// which holds the full range of both long and ulong.
    /// </summary>
    private static bool ToFlag(object value, string key) => value switch
    {
        bool flag => flag,
        string text when bool.TryParse(text, out var parsed) => parsed,
        string text => throw new FormatException($"{key}: \"{text}\" is not true or false."),
        double d => d != 0,
        float f => f != 0,
        decimal m => m != 0,
        _ when IsWholeNumber(value) => Convert.ToDecimal(value, CultureInfo.InvariantCulture) != 0,
        _ => throw new FormatException($"{key}: a {value.GetType().Name} is not true or false."),
    };

    /// <summary>
    /// The integer types the converters accept besides their own cases. Bool and char are not among
    /// them, so each converter must deal with bool itself or refuse it.
    /// </summary>
    private static bool IsWholeNumber(object value) =>
        value is long or int or short or sbyte or byte or ulong or uint or ushort;

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller, which lets it stand in the
    /// conditional expressions above.
    /// </summary>
    private static OverflowException OutOfIntegerRange(string key, string number) =>
        new($"{key}: {number} is outside the 32-bit integer range.");
}
