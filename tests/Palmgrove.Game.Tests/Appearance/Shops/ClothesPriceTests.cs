/*
 * Checks which garments the clothes shop sells when the prices document is partly unusable. The
 * document is stored before the device signs in and the shop is built, so the shop loads these
 * prices and no others. The test then waits for buttons and compares the stock, the parsed prices
 * and the log.
 */
using Palmgrove.Game.Appearance.Shops;
using Palmgrove.Game.Tests.Appearance;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Game.Tests.Appearance.Shops;

/// <summary>The clothes shop over a prices document with bad entries, on a cloud of its own.</summary>
public sealed class ClothesPriceTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    [Fact]
    public async Task ACategoryWithoutAWholePriceIsNotSoldAndTheOthersAreAtTheCloudsPrices()
    {
        // Shirt has a whole price and jacket a double without a fraction, so both count. Polo is
        // text, pants is negative and sneakers has no entry, so those three are refused.
        await fixture.Cloud.Server.PutDocumentAsync(ClothesShopManager.PricesDocument,
            """{"shirt":{"integer":100},"polo":{"string":"cheap"},"jacket":{"double":1200.0},"pants":{"integer":-5}}""");
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        ClothesShopManager shop = null!;
        await d.Run(() =>
        {
            shop = new GameObject("Shop").AddComponent<ClothesShopManager>();
            shop.buttonParent = new GameObject("Buttons", typeof(RectTransform)).transform;
            shop.buttonTemplate = new GameObjectTemplate("Garment Button", go => go.AddComponent<RectTransform>());
            foreach (var list in new[] { shop.shirtTextures, shop.poloTextures, shop.jacketTextures, shop.pantsTextures, shop.sneakersTextures })
            {
                // Every category gets the same six empty textures, so a category missing from the
                // shop is missing because of its price.
                list.AddRange(Enumerable.Repeat<Texture2D?>(null, 6));
            }
            return Task.CompletedTask;
        });
        await d.Device.PumpUntil(() => shop.Buttons.Count > 0);

        // Distinct keeps the order of first appearance, so this also checks that shirts come
        // before jackets.
        Assert.Equal([ClothesShopManager.ClothingType.Shirt, ClothesShopManager.ClothingType.Jacket], shop.filteredList.Select(i => i.Type).Distinct());
        Assert.Equal(100, shop.prices[ClothesShopManager.ClothingType.Shirt]);
        Assert.Equal(1200, shop.prices[ClothesShopManager.ClothingType.Jacket]);
        foreach (var hidden in new[] { "Polo", "Pants", "Sneakers" })
        {
            // One line per category, not one per garment.
            Assert.Equal(1, d.Device.Logs.Count("No price for " + hidden + "; its garments are not sold."));
        }
    }
}
