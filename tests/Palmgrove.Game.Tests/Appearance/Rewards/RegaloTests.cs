/*
 * Plays the gift box from the choice of the gift to its storage in the cloud. Open builds the box
 * on an EditorDevice and waits for the choice, which depends on the garments listed in the
 * player's document; Tap then sends the taps, and the eighth opens the box. Give needs a signed-in
 * player and must come before Open, because the choice reads the document. After the opening has
 * played out, the tests check the displays, the document and the device copy.
 */
using Palmgrove.Game.Appearance.Rewards;
using Palmgrove.Game.Startup;
using Palmgrove.Game.Tests.Appearance;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Rendering;
using static Palmgrove.Game.Appearance.Rewards.Regalo;

namespace Palmgrove.Game.Tests.Appearance.Rewards;

/// <summary>The gift box against the real cloud: two garments of each type to give, shown on a display each.</summary>
public sealed class RegaloTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// List positions start at 0 but owned numbers at 1, so position 1 is "Pants 2" and is stored
    /// as 2.
    /// </summary>
    static List<Material?> Two(string type) => [new Material(type + " 1"), new Material(type + " 2")];

    static async Task<Regalo> Open(EditorDevice d)
    {
        Regalo gift = null!;
        await d.Run(() =>
        {
            var box = new GameObject("Box");
            var animator = box.AddComponent<Animator>();
            animator.AddParameter("TAP BOOL", AnimatorParameter.Bool);
            animator.AddParameter("TAP", AnimatorParameter.Int);
            var host = new GameObject("Gift");
            // The host stays inactive while its fields are filled, because an active object would
            // wake the component as soon as it is added, before it has its lists and displays.
            host.SetActive(false);
            gift = host.AddComponent<Regalo>();
            gift.animator = animator;
            gift.buttonDone = Hidden("Done");
            gift.laurelCounter = Hidden("Counter");
            // Slot 0 is the laurel display and slots 1 to 5 are the garment displays. All start
            // hidden, so an active one later proves that the gift showed it.
            gift.regalos = Enumerable.Range(0, 6).Select(i => (GameObject?)Hidden("Gift " + i)).ToList();
            foreach (var shown in gift.regalos.Skip(1))
            {
                // The cube brings the renderer on which the given garment's material is put.
                var part = GameObject.CreatePrimitive(PrimitiveType.Cube);
                part.transform.SetParent(shown!.transform, false);
            }
            (gift.jacketMaterials, gift.poloMaterials, gift.shirtMaterials, gift.pantsMaterials, gift.sneakersMaterials) =
                (Two("Jacket"), Two("Polo"), Two("Shirt"), Two("Pants"), Two("Sneakers"));
            host.SetActive(true);
            return Task.CompletedTask;
        });
        d.Device.Step();
        // Ready completes once the gift is chosen, so callers can inspect the choice without
        // racing the cloud read.
        await d.Run(() => gift.Ready);
        return gift;
    }

    static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The user id exists only after sign-in and belongs to the device, so it is read through the
    /// device's own run.
    /// </summary>
    async Task Give(EditorDevice d, Dictionary<string, object?> fields) =>
        await fixture.Cloud.GivePlayerAsync(await d.Run(() => Task.FromResult(FirestorePlayerData.userId!)), fields);

    static void Tap(EditorDevice d, Regalo gift, int times)
    {
        for (var i = 0; i < times; i++)
        {
            // Taps come from outside the device's loop, so its world has to be entered for the
            // call. The step after each one gives every tap a frame of its own.
            using (d.Device.World.Enter())
            {
                gift.TapGift();
            }
            d.Device.Step();
        }
    }

    // Owns every number of the lists, and numbers beyond them that count for nothing.
    static readonly Dictionary<string, object?> Everything = new()
    {
        ["ownedJacketIndex"] = new[] { 1, 2 }, ["ownedPoloIndex"] = new[] { 2, 1, 7 }, ["ownedShirtIndex"] = new[] { 1, 2, 3, 12 },
        ["ownedPantsIndex"] = new[] { 1, 2 }, ["ownedSneakersIndex"] = new[] { 1, 2, 4 },
    };

    [Fact]
    public async Task TheEighthTapOpensTheBoxAndThePlayerWhoOwnsEverythingGetsLaurelsCreditedOnce()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        await Give(d, new(Everything) { ["laurels"] = 100 });
        await d.Run(() =>
        {
            // The copy starts at the same 100 as the document, so the credit can be checked in
            // both places.
            LocalCustomizationCache.Save(new CustomizationData { playerName = "Ana", laurels = 100 });
            return Task.CompletedTask;
        });
        var gift = await Open(d);
        // The numbers 7, 3, 12 and 4 lie beyond the lists of two and must not disturb the
        // comparison.
        Assert.True(gift.OwnsEverything());
        Assert.True(gift.laurels);
        Assert.InRange(gift.laurelNumber, MinLaurels, MaxLaurels);

        Tap(d, gift, 7);
        Assert.False(gift.opened);
        Assert.True(gift.animator!.GetBool("TAP BOOL"));
        Assert.Equal(7, gift.animator.GetInteger("TAP"));
        Tap(d, gift, 1);
        Assert.True(gift.opened);
        // Taps after the opening aren't counted: 7 + 1 + 3 leaves the counter at 8, and the gift
        // isn't given again.
        Tap(d, gift, 3);
        Assert.Equal(8, gift.tapcounter);

        // Steps through the opening, after which the box is hidden and the gift shown; the credit
        // is awaited separately because it goes to the cloud.
        d.Device.Steps(150);
        await d.Run(() => gift.Credited);
        Assert.False(gift.animator.gameObject.activeSelf);
        Assert.True(gift.regalos[0]!.activeSelf && gift.buttonDone!.activeSelf && gift.laurelCounter!.activeSelf);
        // Numbers come back from the document as long, hence 100L. A gift of 30 credited twice
        // would leave 160 instead of 130.
        Assert.Equal(100L + gift.laurelNumber, (await d.Document()).ToDictionary()!["laurels"]);
        var copy = await d.Run(() => Task.FromResult(LocalCustomizationCache.Load()!));
        Assert.Equal(100 + gift.laurelNumber, copy.laurels);
    }

    [Fact]
    public async Task AGarmentGiftGivesOnlyANumberThePlayerDoesNotOwn()
    {
        // Everything but the second pants; owned numbers outside the lists don't hide that one.
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        // Three numbers are owned for a list of two, so comparing counts would call the pants
        // complete. Only 1 matches a garment, which leaves number 2, at position 1.
        await Give(d, new(Everything) { ["ownedPantsIndex"] = new[] { 1, 3, 9 } });
        var gift = await Open(d);
        Assert.Equal([GarmentType.Pants], gift.Candidates());
        Assert.Equal([1], gift.Unowned(GarmentType.Pants));

        // Whatever was drawn, the garment is what the box gives.
        gift.laurels = false;
        Tap(d, gift, 8);
        d.Device.Steps(150);
        // The line marks the garment as added. The steps alone don't guarantee that the cloud has
        // answered, so the document is read only after it.
        await d.Device.PumpUntil(() => d.Device.Logs.Count("Regalo: prenda Pants 2 añadida.") == 1);
        Assert.Equal((int)GarmentType.Pants, gift.regalosIndex);
        Assert.Equal("Pants 2", gift.regalos[4]!.GetComponentInChildren<Renderer>()!.sharedMaterial!.name);
        // The new number 2 goes to the end of the array, and the numbers beyond the list are kept.
        Assert.Equal(new object?[] { 1L, 3L, 9L, 2L }, (List<object?>)(await d.Document()).ToDictionary()!["ownedPantsIndex"]!);
    }

    [Fact]
    public async Task WithoutThePlayerDocumentTheGiftIsLaurelsAndTheBoxWaitsForTheChoice()
    {
        using var d = new EditorDevice(fixture);
        // Nobody signed in: the read can't be made, so nothing is known of the garments owned.
        var gift = await Open(d);
        // Laurels are the fallback when ownership is unknown, since a garment might be one the
        // player already has.
        Assert.True(gift.laurels);
        Assert.InRange(gift.laurelNumber, MinLaurels, MaxLaurels);
        Tap(d, gift, 8);
        d.Device.Steps(150);
        // The laurels are shown even though crediting them fails; the failure appears only in the
        // log.
        Assert.True(gift.regalos[0]!.activeSelf);
        Assert.All(gift.regalos.Skip(1), g => Assert.False(g!.activeSelf));
        Assert.Equal(1, d.Device.Logs.Count("Regalo: failed to credit the laurels: nobody is signed in."));
    }

    [Fact]
    public async Task TapsBeforeTheChoiceIsMadeOpenTheBoxOnlyOnceItIs()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        // The player's read is held back until the taps are in.
        var release = new TaskCompletionSource();
        // Only reads are held back, so the choice stays open while other requests go on.
        fixture.Cloud.Traffic.BeforeServed = request => request.Method == HttpMethod.Get ? release.Task : Task.CompletedTask;
        Regalo gift = null!;
        try
        {
            await d.Run(() =>
            {
                gift = new GameObject("Gift").AddComponent<Regalo>();
                gift.regalos = [Hidden("Laurels")];
                return Task.CompletedTask;
            });
            // Nine taps are one more than the box needs, so only the missing choice can keep it
            // closed.
            Tap(d, gift, 9);
            d.Device.Steps(10);
            Assert.False(gift.Ready.IsCompleted);
            Assert.False(gift.opened);
        }
        finally
        {
            // Done in finally because the cloud is shared: a hook left behind would hold up later
            // tests, and the waiting read must be released even when a check fails.
            fixture.Cloud.Traffic.BeforeServed = null;
            release.SetResult();
        }
        await d.Run(() => gift.Ready);
        // No further tap is sent: the earlier ones were remembered, and one step after the choice
        // is enough to open the box.
        d.Device.Step();
        Assert.True(gift.opened);
    }
}
