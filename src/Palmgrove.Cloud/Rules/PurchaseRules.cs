using System.Globalization;
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Values;
using static Palmgrove.Cloud.Rules.FieldChecks;

namespace Palmgrove.Cloud.Rules;

/// <summary>
/// What a player owns in its own document: the laurel balance, the owned quads and the five owned-garment lists.
/// A write gains at most one thing, and pays for it in the same write: the balance falls by exactly the quad's
/// price in <c>items/{id}</c> or the garment category's price in <c>config/clothesPrices</c>. A gift garment is the
/// one thing gained for nothing, one a commit. The balance rises only by an increment of at most
/// <see cref="MaxLaurelCredit"/> a commit (a race's pickups with the first-race bonus, or the gift's laurels); it may
/// fall by any amount (joining or founding a club, which only the player itself loses by). A new document starts
/// with no laurels, no quad beyond a free one and no garment beyond the starting wardrobe.
/// </summary>
internal static class PurchaseRules
{
    /// <summary>
    /// The most laurels one commit credits: a race's pickups (the track holds three at a time and refills each
    /// fifteen seconds, so a race collects a few dozen) plus the first-race bonus of 640; the gift's 72 to 271 fit too.
    /// </summary>
    public const long MaxLaurelCredit = 1000;

    /// <summary>The garment categories: owned-list field and the price field in <c>config/clothesPrices</c>.</summary>
    public static readonly IReadOnlyList<(string List, string Price)> Garments =
    [
        ("ownedShirtIndex", "shirt"), ("ownedPoloIndex", "polo"), ("ownedJacketIndex", "jacket"), ("ownedPantsIndex", "pants"), ("ownedSneakersIndex", "sneakers"),
    ];

    public const string ClothesPricesPath = "config/clothesPrices";

    // The wardrobe the game gives a new player; a new document may hold these garments and no others.
    private static readonly Dictionary<string, long[]> StartingWardrobe = new(StringComparer.Ordinal)
    {
        ["ownedShirtIndex"] = [1, 2, 3, 12],
        ["ownedPoloIndex"] = [1, 2],
        ["ownedJacketIndex"] = [1, 2, 3, 4],
        ["ownedPantsIndex"] = [1, 2],
        ["ownedSneakersIndex"] = [1, 4],
    };

    public static void Check(DocumentWrite write, IReadOnlyDictionary<string, DocValue>? before, IReadOnlyDictionary<string, DocValue> after, IDocumentReader reader)
    {
        CheckCurrentQuad(before, after);
        var gained = Gained(before, after);
        if (before is null)
        {
            CheckNew(after, gained, reader);
            return;
        }

        var old = Balance(before);
        var now = Balance(after);
        Require(gained.Count <= 1, "One write buys one thing at a time.");
        if (gained.Count == 0)
        {
            if (now > old)
            {
                CheckCredit(write, old, now, after, reader);
            }

            return;
        }

        var (field, item) = gained[0];
        if (field == "quads")
        {
            var price = QuadPrice(item.Text, reader);
            Require(now == old - price, $"The quad '{item.Text}' costs {price} laurels: the balance must fall from {old} to {old - price} in the same write.");
            return;
        }

        // A garment comes either paid for, or as the gift box's garment: added by a union, the balance untouched
        // (one garment gained, as checked above).
        bool gift = now == old && write.TransformOf(field) is { Kind: TransformKind.ArrayUnion };
        if (!gift)
        {
            var price = GarmentPrice(field, reader);
            Require(now == old - price, $"This garment costs {price} laurels: the balance must fall from {old} to {old - price} in the same write.");
        }
    }

    private static void CheckNew(IReadOnlyDictionary<string, DocValue> after, List<(string Field, DocValue Item)> gained, IDocumentReader reader)
    {
        Require(Balance(after) == 0, "A new player document starts with 0 laurels.");
        foreach (var (field, item) in gained)
        {
            if (field == "quads")
            {
                Require(QuadPrice(item.Text, reader) == 0, $"A new player document holds only free quads, not '{item.Text}'.");
            }
            else
            {
                Require(StartingWardrobe[field].Contains(item.Integer), $"A new player document's '{field}' holds only the starting wardrobe.");
            }
        }
    }

    // The credit is checked against the balance before the whole commit, so several increments in one commit
    // can't add up past one credit.
    private static void CheckCredit(DocumentWrite write, long old, long now, IReadOnlyDictionary<string, DocValue> after, IDocumentReader reader)
    {
        bool increment = write.TransformOf("laurels") is { Kind: TransformKind.Increment, Operand: { Kind: ValueKind.Integer } amount }
            && amount.Integer > 0 && amount.Integer <= MaxLaurelCredit && now == old + amount.Integer;
        Require(increment, $"Laurels are credited only by an increment of 1 to {MaxLaurelCredit}.");
        var path = DocumentPath.Document("players/" + write.Path.Id);
        var committed = Balance(reader.GetCommitted(path)?.Fields);
        Require(now - committed <= MaxLaurelCredit, $"One commit credits at most {MaxLaurelCredit} laurels.");
    }

    private static void CheckCurrentQuad(IReadOnlyDictionary<string, DocValue>? before, IReadOnlyDictionary<string, DocValue> after)
    {
        var quad = Get(after, "currentQuad");
        if (quad is null || Same(Get(before, "currentQuad"), quad))
        {
            return;
        }

        bool owned = Get(after, "quads") is { Kind: ValueKind.Array } quads && quads.Items.Any(q => q.Kind == ValueKind.String && q.Text == quad.Text);
        Require(owned, $"The quad in use must be one of the player's quads, and '{quad.Text}' isn't.");
    }

    /// <summary>Everything <paramref name="after"/> owns that <paramref name="before"/> didn't, list by list.</summary>
    private static List<(string Field, DocValue Item)> Gained(IReadOnlyDictionary<string, DocValue>? before, IReadOnlyDictionary<string, DocValue> after)
    {
        var gained = new List<(string, DocValue)>();
        foreach (var field in Garments.Select(g => g.List).Append("quads"))
        {
            var old = Items(Get(before, field));
            foreach (var item in Items(Get(after, field)).DistinctBy(Key))
            {
                if (!old.Any(o => Key(o) == Key(item)))
                {
                    gained.Add((field, item));
                }
            }
        }

        return gained;
    }

    private static string Key(DocValue item) => item.Kind == ValueKind.String ? "s:" + item.Text : "n:" + item.Integer.ToString(CultureInfo.InvariantCulture);

    private static IReadOnlyList<DocValue> Items(DocValue? list) => list is { Kind: ValueKind.Array } ? list.Items : [];

    private static long Balance(IReadOnlyDictionary<string, DocValue>? fields) => Get(fields, "laurels") is { Kind: ValueKind.Integer } n ? n.Integer : 0;

    private static long QuadPrice(string id, IDocumentReader reader)
    {
        Require(id.Length is > 0 and <= 256 && !id.Contains('/', StringComparison.Ordinal), $"No quad '{id}' is for sale.");
        var entry = reader.Get(DocumentPath.Document("items/" + id));
        Require(entry is not null, $"No quad '{id}' is for sale.");
        var price = WholeNumber(Get(entry!.Fields, "price"));
        Require(price is >= 0, $"The quad '{id}' has no price, so it isn't for sale.");
        return price!.Value;
    }

    private static long GarmentPrice(string list, IDocumentReader reader)
    {
        var field = Garments.First(g => g.List == list).Price;
        var price = WholeNumber(Get(reader.Get(DocumentPath.Document(ClothesPricesPath))?.Fields, field));
        Require(price is >= 0, $"The garments of '{list}' have no price, so none is for sale.");
        return price!.Value;
    }

    /// <summary>A whole number stored as an integer, an integral double or a text of digits; otherwise null.</summary>
    public static long? WholeNumber(DocValue? value) => value switch
    {
        { Kind: ValueKind.Integer } => value.Integer,
        { Kind: ValueKind.Double } when double.IsFinite(value.Double) && value.Double == Math.Floor(value.Double) && Math.Abs(value.Double) < 9e15 => (long)value.Double,
        { Kind: ValueKind.String } when long.TryParse(value.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) => n,
        _ => null,
    };
}
