using System.Globalization;

namespace Palmgrove.Game.Appearance.Shops;

/// <summary>One quad of the catalogue: its id (the catalogue document's), price in laurels and catalogue position.</summary>
public sealed class QuadData
{
    public string id = "";
    public string name = "";
    public string description = "";
    public int price;
    public int index;

    /// <summary>The quad's name for a log line: its id while it has no name.</summary>
    public string LogName => string.IsNullOrEmpty(name) ? id : name;

    /// <summary>
    /// A catalogue document's quad, or null when its "price" or "index" is missing or not a whole number (stored
    /// as any number or text whose value is whole) or the price is below zero.
    /// </summary>
    public static QuadData? FromCatalogue(string id, IReadOnlyDictionary<string, object?> fields)
    {
        var price = WholeNumber(fields.GetValueOrDefault("price"));
        var index = WholeNumber(fields.GetValueOrDefault("index"));
        if (price is not { } p || index is not { } i || p < 0)
        {
            return null;
        }
        return new QuadData { id = id, price = p, index = i };
    }

    /// <summary>A whole number that fits an int, from an integer, an integral double or a text of one.</summary>
    public static int? WholeNumber(object? value) => value switch
    {
        int n => n,
        long n when n is >= int.MinValue and <= int.MaxValue => (int)n,
        double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
        string text when int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) => n,
        _ => null,
    };
}
