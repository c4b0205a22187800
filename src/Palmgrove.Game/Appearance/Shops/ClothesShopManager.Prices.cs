using System.Globalization;
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Appearance.Shops;

// The prices the cloud charges, from config/clothesPrices, so the shop never asks what the cloud would refuse.
public sealed partial class ClothesShopManager
{
    public const string PricesDocument = "config/clothesPrices";

    /// <summary>The price field of each category in the prices document.</summary>
    public static string PriceField(ClothingType type) => type.ToString().ToLowerInvariant();

    static async Task<Dictionary<string, object?>?> ReadPrices()
    {
        try
        {
            return (await FirestorePlayerData.db.Document(PricesDocument).GetSnapshotAsync()).ToDictionary();
        }
        catch (Exception ex)
        {
            Debug.LogWarning("Failed to load clothes prices: " + CloudErrors.Describe(ex));
            return null;
        }
    }

    /// <summary>
    /// Takes each category's price from the prices document; a category whose price is missing or not a whole
    /// number of zero or more is not sold, with one warning. Without the document nothing is sold.
    /// </summary>
    public void ApplyPrices(IReadOnlyDictionary<string, object?>? fields)
    {
        if (fields is null)
        {
            Debug.LogWarning("No clothes prices found; no garment is sold.");
            prices.Clear();
            return;
        }
        foreach (var type in Enum.GetValues<ClothingType>())
        {
            if (QuadData.WholeNumber(fields.GetValueOrDefault(PriceField(type))) is int price && price >= 0)
            {
                prices[type] = price;
            }
            else
            {
                prices.Remove(type);
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "No price for {0}; its garments are not sold.", type));
            }
        }
    }
}
