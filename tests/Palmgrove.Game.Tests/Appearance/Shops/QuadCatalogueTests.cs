/*
 * Checks that broken catalogue entries drop out of the quad shop without taking the others along.
 * Three seeded items are overwritten before sign-in, then the shop is opened with the helper of
 * QuadShopTests and its list, warnings and arrows are compared.
 */
using Palmgrove.Game.Tests.Appearance;

namespace Palmgrove.Game.Tests.Appearance.Shops;

/// <summary>The quad shop over a catalogue with bad entries, on a cloud of its own.</summary>
public sealed class QuadCatalogueTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    [Fact]
    public async Task AMalformedCatalogueEntryIsLeftOutWithOneWarningAndTheRestIsSold()
    {
        // This price is text and the next entry has no price at all, so both quads must go.
        await fixture.Cloud.Server.PutDocumentAsync("items/model2_azul", """{"index":{"integer":3},"price":{"string":"cheap"}}""");
        await fixture.Cloud.Server.PutDocumentAsync("items/model2_verde", """{"index":{"integer":4}}""");
        // Whole numbers in other stored forms still count.
        await fixture.Cloud.Server.PutDocumentAsync("items/quad_frontierless", """{"index":{"string":"1"},"price":{"double":1500.0}}""");
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        var shop = await QuadShopTests.OpenShop(d);

        // The index stored as the text "1" still puts quad_frontierless second.
        Assert.Equal(["quad_clasico", "quad_frontierless", "model2_rojo", "model2_dorado"], shop.quads.Select(q => q.id));
        Assert.Equal(1500, shop.quads[1].price);
        Assert.Equal(1, d.Device.Logs.Count("Quad 'model2_azul'"));
        Assert.Equal(1, d.Device.Logs.Count("Quad 'model2_verde'"));
        // Three steps from position 0 reach position 3, the last of the four quads left, where the
        // right arrow locks.
        shop.ShowNextQuad();
        shop.ShowNextQuad();
        shop.ShowNextQuad();
        Assert.Equal("model2_dorado", shop.quads[shop.currentIndex].id);
        Assert.False(shop.rightArrowButton!.interactable);
    }
}
