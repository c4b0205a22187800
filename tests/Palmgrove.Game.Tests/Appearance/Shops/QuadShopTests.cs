/*
 * Drives the quad carousel through browsing, buying and using, and compares its buttons with the
 * player document in the cloud. Tests sign in, optionally give the player fields, and open the
 * shop afterwards, because it loads the balance, owned quads and quad in use as it starts. Give
 * writes as the operator, Doc reads the document afresh, and Shown condenses the three possible
 * states of a quad into one tuple. Some writes aren't awaited by the shop, so tests pump frames
 * until a log line appears or traffic stops.
 */
using Palmgrove.Game.Appearance.Shops;
using Palmgrove.Game.Startup;
using Palmgrove.Game.Tests.Appearance;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;
using static Palmgrove.Game.Appearance.Shops.QuadShopCarousel;

namespace Palmgrove.Game.Tests.Appearance.Shops;

/// <summary>The quad shop against the real cloud rules and the seeded catalogue: classic (0), frontierless (1500), four rounders (400 to 1200).</summary>
public sealed class QuadShopTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    internal static async Task<QuadShopCarousel> OpenShop(EditorDevice d)
    {
        QuadShopCarousel shop = null!;
        await d.Run(() =>
        {
            // The name is stored before the shop exists, so it is there when the first quad is
            // shown.
            LocalizationService.Of(d.Device.World).Set(QuadsTable, "en", "quad_clasico", "Classic");
            shop = new GameObject("Quad Shop").AddComponent<QuadShopCarousel>();
            shop.nameText = new GameObject("Name", typeof(RectTransform)).AddComponent<Text>();
            shop.buyButton = new GameObject("Buy", typeof(RectTransform)).AddComponent<Button>();
            shop.useButton = new GameObject("Use", typeof(RectTransform)).AddComponent<Button>();
            shop.usandoGO = new GameObject("In Use");
            shop.leftArrowButton = new GameObject("Left", typeof(RectTransform)).AddComponent<Button>();
            shop.rightArrowButton = new GameObject("Right", typeof(RectTransform)).AddComponent<Button>();
            shop.laurelTexts.Add(new GameObject("Laurels", typeof(RectTransform)).AddComponent<Text>());
            shop.cameraTransform = new GameObject("Camera").transform;
            return Task.CompletedTask;
        });
        d.Device.Step();
        // Ready is read only after one frame has run, and awaiting it means callers get a shop
        // whose quads are loaded.
        await d.Run(() => shop.Ready);
        return shop;
    }

    // Given by the operator: a player's own write can't raise its balance or own a quad unpaid.
    async Task Give(EditorDevice d, Dictionary<string, object?> fields) =>
        await fixture.Cloud.GivePlayerAsync(await d.Run(() => Task.FromResult(FirestorePlayerData.userId!)), fields);

    static async Task<Dictionary<string, object?>> Doc(EditorDevice d) => (await d.Document()).ToDictionary()!;

    /// <summary>
    /// In these tests exactly one of the three is expected to be true: for sale, owned but idle, or
    /// in use.
    /// </summary>
    static (bool Buy, bool Use, bool InUse) Shown(QuadShopCarousel s) => (s.buyButton!.gameObject.activeSelf, s.useButton!.gameObject.activeSelf, s.usandoGO!.activeSelf);

    [Fact]
    public async Task ANewPlayerGetsTheInitialQuadOwnedAndInUseAndSeesTheMark()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        var shop = await OpenShop(d);
        // The log line marks that the initial quad was added. Reading the document earlier could
        // miss it.
        await d.Device.PumpUntil(() => d.Device.Logs.Count("Auto-added initial quad 0") == 1);

        Assert.Equal(["quad_clasico", "quad_frontierless", "model2_rojo", "model2_azul", "model2_verde", "model2_dorado"], shop.quads.Select(q => q.id));
        Assert.Equal("Classic", shop.nameText!.text);
        Assert.Equal((false, false, true), Shown(shop));
        // The shop opens on position 0, so there is nothing to the left.
        Assert.False(shop.leftArrowButton!.interactable);
        var doc = await Doc(d);
        Assert.Equal(new object?[] { "quad_clasico" }, (List<object?>)doc["quads"]!);
        Assert.Equal("quad_clasico", doc["currentQuad"]);
    }

    [Fact]
    public async Task AnExactBalanceBuysLeavesNothingAndAnOwnedQuadIsNeverChargedAgain()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        // 1500 is exactly the price of quad_frontierless.
        await Give(d, new() { ["laurels"] = 1500, ["quads"] = new[] { "quad_clasico" }, ["currentQuad"] = "quad_clasico" });
        var shop = await OpenShop(d);
        // A second shop on the same account read the same 1500 before the first bought.
        var other = await OpenShop(d);
        shop.ShowNextQuad();
        other.ShowNextQuad();
        // One step to the right has moved the camera to -5 on the X axis.
        Assert.Equal(-5f, shop.cameraTransform!.position.X);
        Assert.Equal((true, false, false), Shown(shop));

        var outcome = await d.Run(() =>
        {
            // Checked before the purchase is awaited, because the lock on the button only shows
            // while it runs.
            var buying = shop.BuyCurrentQuad();
            Assert.True(shop.Buying);
            Assert.False(shop.buyButton!.interactable);
            return buying;
        });
        Assert.Equal(PurchaseOutcome.Bought, outcome);
        Assert.Equal((false, true, false), Shown(shop));
        Assert.Equal("0", shop.laurelTexts[0]!.text);

        // This shop still shows the quad for sale and remembers 1500 laurels. The purchase has to
        // look at the cloud's current data, find the quad owned and charge nothing.
        Assert.Equal(PurchaseOutcome.AlreadyOwned, await d.Run(other.BuyCurrentQuad));
        Assert.Equal((false, true, false), Shown(other));
        var doc = await Doc(d);
        Assert.Equal(0L, doc["laurels"]);
        // The quad is listed once, although two shops tried to buy it.
        Assert.Equal(new object?[] { "quad_clasico", "quad_frontierless" }, (List<object?>)doc["quads"]!);

        // Buying alone left the quad idle. Only this call makes it the quad in use and stores
        // that.
        Assert.True(await d.Run(shop.OnUseButtonClicked));
        Assert.Equal((false, false, true), Shown(shop));
        Assert.Equal("quad_frontierless", (await Doc(d))["currentQuad"]);
    }

    [Fact]
    public async Task TooFewLaurelsChangeNothingAndAPurchaseReadsTheBalanceAgain()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        // One laurel short of the 400 that model2_rojo costs.
        await Give(d, new() { ["laurels"] = 399, ["quads"] = new[] { "quad_clasico" }, ["currentQuad"] = "quad_clasico" });
        var shop = await OpenShop(d);
        shop.ShowNextQuad();
        shop.ShowNextQuad();
        Assert.Equal("model2_rojo", shop.quads[shop.currentIndex].id);

        Assert.Equal(PurchaseOutcome.NotEnoughLaurels, await d.Run(shop.BuyCurrentQuad));
        Assert.Equal((true, false, false), Shown(shop));
        // The button must be usable again after a refusal, since the same shop buys with it below.
        Assert.True(shop.buyButton!.interactable);
        Assert.Equal("399", shop.laurelTexts[0]!.text);
        Assert.Equal(1, d.Device.Logs.Count("Not enough laurels to buy this quad."));

        // Laurels earned elsewhere since the shop opened count.
        await Give(d, new() { ["laurels"] = 400 });
        // The shop isn't reopened, so it succeeds only by reading 400 from the cloud in place of
        // the 399 it showed.
        Assert.Equal(PurchaseOutcome.Bought, await d.Run(shop.BuyCurrentQuad));
        Assert.Equal(0L, (await Doc(d))["laurels"]);
    }

    [Fact]
    public async Task AQuadInUseThatIsNotOwnedGivesWayToTheFirstOwnedAndAFailedWriteBackIsLogged()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        // The owned list starts with model2_verde although quad_clasico comes first in the
        // catalogue, so the result shows that the order of the owned list decides.
        await Give(d, new() { ["quads"] = new[] { "model2_verde", "quad_clasico" }, ["currentQuad"] = "quad_frontierless" });
        var shop = await OpenShop(d);
                Assert.Equal("model2_verde", shop.currentUsedQuadId);
        // The replacement is written back without anyone waiting for it, so the document is read
        // only when no request is under way.
        await d.Device.PumpUntil(() => fixture.Cloud.Traffic.InFlight == 0);
        Assert.Equal("model2_verde", (await Doc(d))["currentQuad"]);

        // An owned id the cloud won't take as the quad in use: the write nobody waits for still says it failed.
        var tooLong = new string('q', 300);
        // With no quad in use and a single owned id, the shop must pick that id and try to write
        // it back.
        await Give(d, new() { ["quads"] = new[] { tooLong }, ["currentQuad"] = null });
        await OpenShop(d);
        await d.Device.PumpUntil(() => d.Device.Logs.Count("Failed to update using quad: ") == 1);
    }
}
