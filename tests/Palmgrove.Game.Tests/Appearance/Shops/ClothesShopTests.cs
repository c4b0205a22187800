/*
 * Runs clothes purchases against the cloud of the fixture and checks both sides: what the shop
 * shows and what the player document holds. A test signs in, sets a balance, and only then opens a
 * shop, because the shop reads the balance and owned lists while loading. OpenShop sells sneakers
 * only, at 2400 a pair, so button positions and remaining balances are easy to predict. The harder
 * tests overlap a purchase with another purchase or with a credit. The last theory checks the
 * parsing of owned lists alone.
 */
using Palmgrove.Game.Appearance.Shops;
using Palmgrove.Game.Startup;
using Palmgrove.Game.Tests.Appearance;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using static Palmgrove.Game.Appearance.Shops.ClothesShopManager;

namespace Palmgrove.Game.Tests.Appearance.Shops;

public sealed class ClothesShopTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    // A shop selling eight pairs of sneakers (the starter owns 1 and 4) and nothing else.
    static async Task<ClothesShopManager> OpenShop(EditorDevice d)
    {
        ClothesShopManager shop = null!;
        await d.Run(() =>
        {
            shop = new GameObject("Shop").AddComponent<ClothesShopManager>();
            shop.buttonParent = new GameObject("Buttons", typeof(RectTransform)).transform;
            shop.buttonTemplate = new GameObjectTemplate("Garment Button", go =>
            {
                go.AddComponent<RectTransform>();
                // Tests click the garment through this component, so the template must carry it.
                go.AddComponent<Button>();
            });
            shop.buyButton = new GameObject("Buy", typeof(RectTransform)).AddComponent<Button>();
            shop.notEnoughLaurelsUI = new GameObject("Not Enough");
            shop.sneakersTextures = Enumerable.Repeat<Texture2D?>(null, 8).ToList();
            return Task.CompletedTask;
        });
        // The shop fills its list after loading from the cloud, so frames are pumped until the
        // first button exists.
        await d.Device.PumpUntil(() => shop.Buttons.Count > 0);
        return shop;
    }

    // Given by the operator: a player's own write can't raise its balance.
    async Task SetBalance(EditorDevice d, int laurels) =>
        await fixture.Cloud.GivePlayerAsync(await d.Device.RunAsync(() => Task.FromResult(FirestorePlayerData.userId!)), new Dictionary<string, object?> { ["laurels"] = laurels });

    [Fact]
    public async Task AnExactBalanceBuysAndLeavesNothingAndTooFewLaurelsChangeNothing()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        // Exactly the price of one pair, so the purchase must go through and leave 0.
        await SetBalance(d, 2400);
        var shop = await OpenShop(d);
        // Button names count from 1, like the owned numbers. Pairs 1 and 4 are left out of the
        // eight.
        Assert.Equal(["Sneakers 2", "Sneakers 3", "Sneakers 5", "Sneakers 6", "Sneakers 7", "Sneakers 8"], shop.Buttons.Select(b => b.name));
        Assert.Equal(2400, shop.playerLaurels);

        // Selects Sneakers 2, the first unowned pair, which also brings up the buy button.
        shop.Buttons[0].GetComponent<Button>()!.onClick.Invoke();
        Assert.True(shop.buyButton!.gameObject.activeSelf);
        Assert.Equal(PurchaseOutcome.Bought, await d.Run(shop.OnBuyButtonClicked));
        Assert.Equal(0, shop.playerLaurels);
        Assert.DoesNotContain("Sneakers 2", shop.Buttons.Select(b => b.name));
        var doc = (await d.Document()).ToDictionary()!;
        Assert.Equal(0L, doc["laurels"]);
        // The new number goes after the starter's 1 and 4, and the list isn't sorted.
        Assert.Equal(new object?[] { 1L, 4L, 2L }, (List<object?>)doc["ownedSneakersIndex"]!);

        // Nothing left to pay with: refused on the device, and the cloud keeps its lists.
        shop.OnItemSelected(0);
        // Position 0 now holds Sneakers 3, since the bought pair has left the list.
        Assert.Equal(PurchaseOutcome.NotEnoughLaurels, await d.Run(shop.OnBuyButtonClicked));
        Assert.True(shop.notEnoughLaurelsUI!.activeSelf);
        // Six pairs were on sale and one was bought. The refusal must not remove another.
        Assert.Equal(5, shop.Buttons.Count);
        doc = (await d.Document()).ToDictionary()!;
        Assert.Equal(3, ((List<object?>)doc["ownedSneakersIndex"]!).Count);
    }

    [Fact]
    public async Task TwoShopsBuyingAtOnceCantSpendTheSameLaurelsTwice()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        await SetBalance(d, 2400);
        // Both read 2400 before either buys, as two devices of one account would.
        var first = await OpenShop(d);
        var second = await OpenShop(d);
        // The two shops pick different pairs, Sneakers 2 and 3, so ownership can't settle the race
        // and only the balance can.
        first.OnItemSelected(0);
        second.OnItemSelected(1);

        var both = await d.Run(() =>
        {
            // Both purchases start before either is awaited, so the asserts below see the two in
            // progress together, with the buy button locked.
            var buys = Task.WhenAll(first.OnBuyButtonClicked(), second.OnBuyButtonClicked());
            Assert.True(first.Buying && second.Buying);
            Assert.False(first.buyButton!.interactable);
            return buys;
        });
        // One goes through; the other is refused or fails, and never pays.
        Assert.Single(both, o => o == PurchaseOutcome.Bought);
        var doc = (await d.Document()).ToDictionary()!;
        Assert.Equal(0L, doc["laurels"]);
        // Two starter pairs plus one bought, whichever shop won.
        Assert.Equal(3, ((List<object?>)doc["ownedSneakersIndex"]!).Count);
    }

    [Fact]
    public async Task ARaceEndCreditLandingDuringAPurchaseIsNotLost()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        await SetBalance(d, 2500);
        var shop = await OpenShop(d);
        shop.OnItemSelected(0);
        var uid = await d.Device.RunAsync(() => Task.FromResult(FirestorePlayerData.userId!));

        // The purchase has read 2500; before its commit arrives, the race end on another device adds 25 laurels.
        var credited = false;
        // Runs before the cloud serves a request. It lets others pass, and holds the first one
        // that names the owned sneakers until the credit is stored, which puts the credit between
        // the purchase's read and its commit.
        fixture.Cloud.Traffic.BeforeServed = async request =>
        {
            if (credited || request.Content is null || !(await request.Content.ReadAsStringAsync()).Contains("ownedSneakersIndex", StringComparison.Ordinal))
            {
                return;
            }
            // Set before sending, because the credit travels through the same traffic handler and
            // would enter this hook again.
            credited = true;
            // The handler belongs to the fixture and must outlive this client, hence
            // disposeHandler is false.
            using var http = new HttpClient(fixture.Cloud.Traffic, disposeHandler: false) { BaseAddress = fixture.Cloud.BaseAddress };
            using var credit = new HttpRequestMessage(HttpMethod.Post, "v1/commit")
            {
                Content = new StringContent("{\"writes\":[{\"op\":\"update\",\"path\":\"players/" + uid + "\",\"fields\":{\"laurels\":{\"increment\":{\"integer\":25}}}}]}", System.Text.Encoding.UTF8, "application/json"),
            };
            credit.Headers.Authorization = request.Headers.Authorization;
            (await http.SendAsync(credit)).EnsureSuccessStatusCode();
        };
        try
        {
            Assert.Equal(PurchaseOutcome.Bought, await d.Run(shop.OnBuyButtonClicked));
        }
        finally
        {
            // The cloud is shared by the tests of this class, so the hook is removed even when the
            // purchase throws.
            fixture.Cloud.Traffic.BeforeServed = null;
        }

        // Without this the test could pass with no credit ever sent.
        Assert.True(credited);
        var doc = (await d.Document()).ToDictionary()!;
        Assert.Equal(2500L + 25 - 2400, doc["laurels"]);
        // 2500 + 25 - 2400 = 125. The shop must show the balance as the cloud settled it, not 100
        // worked out from its own earlier read.
        Assert.Equal(125, shop.playerLaurels);
    }

    [Fact]
    public async Task AGarmentBoughtInTheShopIsInTheWardrobe()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        await SetBalance(d, 2400);
        var shop = await OpenShop(d);
        shop.OnItemSelected(0);
        Assert.Equal(PurchaseOutcome.Bought, await d.Run(shop.OnBuyButtonClicked));

        var wardrobe = d.Build().clothSelector!;
        Assert.True(await d.Run(() => wardrobe.LoadOwnedClothes()));
        // The wardrobe loads its own list from the cloud, in the stored order with the bought pair
        // last.
        Assert.Equal([1, 4, 2], wardrobe.ownedSneakers);
    }

    /// <summary>
    /// In the mixed list 1 is kept once and 3.0 becomes 3, while the text "2", the fraction 4.5 and
    /// null are dropped. A missing value or plain text gives an empty result.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0])]
    [InlineData("text", new int[0])]
    [InlineData(new object?[] { 1L, "2", 3.0, 4.5, null, 1L }, new[] { 1, 3 })]
    public void OwnedListsKeepOnlyWholeNumbers(object? value, int[] expected)
    {
        // Attribute arguments can only be arrays, so the array is turned into a list, the form in
        // which the tests above receive arrays from the cloud.
        var data = new Dictionary<string, object?> { ["ownedPantsIndex"] = value is object?[] list ? list.ToList() : value };
        // Sorted first, so the test doesn't depend on the order of the result.
        Assert.Equal(expected, ExtractOwnedIndexes(data, "ownedPantsIndex").Order());
    }
}
