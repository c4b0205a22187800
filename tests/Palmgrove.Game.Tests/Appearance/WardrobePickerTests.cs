/*
 * Checks the wardrobe picker against a signed-in account, and two small helpers for country
 * scarves without the cloud. Picker completes the selector made by RigFixture with a character, a
 * button parent and a template. The long test keeps one picker through signed-out, first account
 * and second account, so its steps depend on their order: anything remembered from an earlier load
 * would show up later.
 */
using System.Numerics;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Appearance;

public sealed class WardrobePickerTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    static ClothSelector Picker(CharacterCustomization rig)
    {
        // RigFixture has already given this selector its five materials a category, which limit
        // what can be shown.
        var picker = rig.clothSelector!;
        picker.characterCustomization = rig;
        picker.buttonParent = new GameObject("Buttons", typeof(RectTransform)).transform;
        picker.buttonTemplate = new GameObjectTemplate("Garment Button", go =>
        {
            go.AddComponent<RectTransform>();
            go.AddComponent<Button>();
            // The caption sits on a child object, where the test looks for it with
            // GetComponentInChildren.
            new GameObject("Label", typeof(RectTransform)).AddComponent<Text>().transform.SetParent(go.transform, false);
        });
        return picker;
    }

    [Fact]
    public async Task ThePickerShowsTheOwnedGarmentsOfTheAccountSignedInAtEachLoadNineToAPage()
    {
        using var d = new EditorDevice(fixture);
        // Made before anyone is signed in: it reads nothing then.
        var picker = Picker(d.Build());
        Assert.False(await d.Run(() => picker.LoadOwnedClothes()));

        await d.SignIn();
        await d.Run(() => picker.LoadAndGenerate());
        // Starter lists, five materials a category: T-shirt 12 has none and is left out.
        Assert.Equal(
            ["Tshirt 1", "Tshirt 2", "Tshirt 3", "Polo 1", "Polo 2", "Jacket 1", "Jacket 2", "Jacket 3", "Jacket 4", "Pants 1", "Pants 2", "Sneakers 1", "Sneakers 4"],
            picker.Buttons.Select(b => b.GetComponentInChildren<Text>(true)!.text));
        // All thirteen buttons exist, but only the current page is active.
        Assert.Equal(9, picker.Buttons.Count(b => b.activeSelf));
        // The ninth button fits column 2 and row 2 of a grid counted from 0 in steps of 150. The
        // tenth starts the next page back at the origin.
        Assert.Equal(new Vector3(300, -300, 0), picker.Buttons[8].transform.localPosition);
        picker.NextPage();
        Assert.Equal(["Pants 1", "Pants 2", "Sneakers 1", "Sneakers 4"], picker.Buttons.Where(b => b.activeSelf).Select(b => b.name));
        Assert.Equal(Vector3.Zero, picker.Buttons[9].transform.localPosition);
        picker.NextPage();
        // Page 1 is the last for thirteen garments, so a further step stays there.
        Assert.Equal(1, picker.page);

        // A button dresses the editor's character; the worn jacket's button takes it off.
        picker.Buttons[6].GetComponent<Button>()!.onClick.Invoke();
        // Three T-shirts and two polos come first, so position 6 is Jacket 2. An index of 0 below
        // means no jacket is worn.
        Assert.Equal(2, d.Rig.jacketIndex);
        picker.OnJacketButtonClicked(2);
        Assert.Equal(0, d.Rig.jacketIndex);

        // Another account signs in on this device: the next load reads its garments, not the first one's.
        await d.Run(async () =>
        {
            CloudServices.Current.Auth.SignOut();
            await CloudServices.Current.Auth.SignInAnonymouslyAsync();
            await FirestorePlayerData.InitializePlayerProfile("Otra", "iniciacion", false);
        });
        // The repeated 5 must give one button, and 5 stays ahead of 4 because the stored order is
        // kept.
        await fixture.Cloud.GivePlayerAsync(await d.Device.RunAsync(() => Task.FromResult(FirestorePlayerData.userId!)), new Dictionary<string, object?> { ["ownedShirtIndex"] = new[] { 5, 5, 4 } });
        await d.Run(async () =>
        {
            picker.RefreshClothes();
            await Task.Yield();
        });
        // Two shirts replace three, so the count falls from 13 to 12, which tells the new list
        // from the old.
        await d.Device.PumpUntil(() => picker.Buttons.Count == 12);
        Assert.Equal(["Tshirt 5", "Tshirt 4"], picker.Buttons.Take(2).Select(b => b.name));
        // The picker was on page 1 before the refresh and must return to the first page.
        Assert.Equal(0, picker.page);
    }

    /// <summary>
    /// With five scarves the index runs from 0 to 4 and wraps at both ends. An index already below
    /// the range, such as -3 stepped left, lands on the last scarf and isn't wrapped by remainder.
    /// </summary>
    [Theory]
    [InlineData(0, false, 4)]
    [InlineData(4, true, 0)]
    [InlineData(2, true, 3)]
    [InlineData(-3, false, 4)]
    public void CountryScarvesStepRoundTheList(int from, bool right, int expected)
    {
        using var device = new TestWorld();
        var scarves = new GameObject("Scarves").AddComponent<customizationIndex>();
        scarves.scarfMaterials = Enumerable.Range(0, 5).Select(i => (Material?)new Material("Scarf " + i)).ToList();
        scarves.scarfIndex = from;
        scarves.ChangeScarf(right);
        Assert.Equal(expected, scarves.scarfIndex);
        // The step also stores the new index, so the choice doesn't live only in the component.
        Assert.Equal(expected, PlayerPrefs.GetInt("Scarf"));
    }

    /// <summary>
    /// Only the .png ending is cut, so the inner dot of "a.b_c.png" stays, and underscores become
    /// spaces.
    /// </summary>
    [Theory]
    [InlineData("Costa_Rica.png", "Costa Rica")]
    [InlineData("a.b_c.png", "a.b c")]
    [InlineData("Peru", "Peru")]
    public void AScarfPictureIsCaptionedByItsName(string name, string caption) => Assert.Equal(caption, showCountriesScarves.Label(name));
}
