/*
 * Checks the static operations on the signed-in player's cloud document: creating it, updating
 * single fields, adding owned items, counting matches, and writing and reading the look. They act
 * for the current device's session, so a test signs in first and, in most cases, creates the
 * document before using it. Failures don't reach the caller as exceptions: writes return false,
 * reads return null, and the log tells the reason. Tests compare those results with the log and
 * with the document read back from the cloud.
 */
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Startup;

public sealed class FirestorePlayerDataTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// Makes a session and no document; a test that needs one calls InitializePlayerProfile itself.
    /// </summary>
    static async Task SignIn(TestWorld w) => await w.RunAsync(() => CloudServices.Current.Auth.SignInAnonymouslyAsync());

    static Task<DocumentSnapshot> Doc(TestWorld w) => w.RunAsync(() => FirestorePlayerData.PlayerDoc.GetSnapshotAsync());

    [Fact]
    public async Task ANewDocumentHasExactlyTheCreationFields()
    {
        using var w = fixture.Device();
        await SignIn(w);
        Assert.True(await w.RunAsync(() => FirestorePlayerData.InitializePlayerProfile("", "iniciacion", true)));

        var fields = (await Doc(w)).ToDictionary()!;
        // The whole set of names is compared, so a field added to or dropped from creation fails
        // here. Sorting by ordinal keeps the result free of dictionary order and culture. There is
        // no "customization" among them, which is why a new player's look reads as null.
        Assert.Equal(
            new[] { "gainedPoints", "laurels", "maleGender", "ownedJacketIndex", "ownedPantsIndex", "ownedPoloIndex", "ownedShirtIndex", "ownedSneakersIndex", "playedMatches", "playerClub", "playerLevel", "playerName", "quads" },
            fields.Keys.Order(StringComparer.Ordinal));
        // In an untyped dictionary whole numbers come back as long and arrays as lists of objects,
        // hence 1L and the casts.
        Assert.Equal(1L, fields["playerLevel"]);
        Assert.Equal(true, fields["maleGender"]);
        Assert.Equal(new object?[] { 1L, 2L, 3L, 12L }, (List<object?>)fields["ownedShirtIndex"]!);
        Assert.Empty((List<object?>)fields["quads"]!);
        Assert.Equal(1, w.Logs.Count("Player profile initialized."));
    }

    [Fact]
    public async Task CreatingAgainKeepsWhatTheAccountAlreadyHas()
    {
        using var w = fixture.Device();
        await SignIn(w);
        await w.RunAsync(() => FirestorePlayerData.InitializePlayerProfile("Ana", "iniciacion", false));
        await fixture.Cloud.GivePlayerAsync(FirestorePlayerData.userId!, new Dictionary<string, object?> { ["laurels"] = 300 });

        // True here means that the player has a document, not that these values were written: the
        // name stays "Ana" and the 300 laurels survive.
        Assert.True(await w.RunAsync(() => FirestorePlayerData.InitializePlayerProfile("Other", "x", true)));

        var doc = await Doc(w);
        Assert.Equal(300, doc.GetValue<int>("laurels"));
        Assert.Equal("Ana", doc.GetValue<string>("playerName"));
    }

    [Fact]
    public async Task WritesLogWhatTheyDidAndArrayUnionsStayIdempotent()
    {
        using var w = fixture.Device();
        await SignIn(w);
        await w.RunAsync(() => FirestorePlayerData.InitializePlayerProfile("Ana", "iniciacion", false));
        await fixture.Cloud.GivePlayerAsync(FirestorePlayerData.userId!, new Dictionary<string, object?> { ["laurels"] = 80 });

        Assert.True(await w.RunAsync(() => FirestorePlayerData.UpdateLaurels(50)));
        // Shirt 3 is already in the starter list 1, 2, 3, 12, so the list stays as it is, though
        // the call returns true and logs the addition. Pants 5 is new and joins the starters 1 and
        // 2.
        Assert.True(await w.RunAsync(() => FirestorePlayerData.AddOwnedShirtIndex(3)));
        Assert.True(await w.RunAsync(() => FirestorePlayerData.AddOwnedPantsIndex(5)));
        Assert.True(await w.RunAsync(() => FirestorePlayerData.AddQuad("quad_clasico")));

        var doc = await Doc(w);
        Assert.Equal(1, w.Logs.Count("Updated laurels to 50"));
        Assert.Equal(1, w.Logs.Count("Added shirt index 3 to ownedShirtIndexes."));
        Assert.Equal(new[] { 1, 2, 3, 12 }, doc.GetValue<List<int>>("ownedShirtIndex"));
        Assert.Equal(new[] { 1, 2, 5 }, doc.GetValue<List<int>>("ownedPantsIndex"));
        Assert.Equal(new[] { "quad_clasico" }, doc.GetValue<List<string>>("quads"));
    }

    [Fact]
    public async Task IncrementsFromTwoDevicesAddUp()
    {
        using var a = fixture.Device("a");
        await SignIn(a);
        await a.RunAsync(() => FirestorePlayerData.InitializePlayerProfile("Ana", "iniciacion", false));
        // Read while the first device is the current one; after the second is opened, the static
        // members answer for that one.
        var uid = FirestorePlayerData.userId!;

        // A second device signed in to the same account: it shares the session file through the data folder copy.
        using var b = fixture.Device("b");
        File.Copy(Path.Combine(a.World.DataPath, "cloud-session.json"), Path.Combine(b.World.DataPath, "cloud-session.json"));
        // The session file has to be in place before this second connect, which is what makes the
        // device pick up the copied session. The check below then finds the first device's user on
        // it.
        fixture.Cloud.Connect(b.World);
        Assert.Equal(uid, FirestorePlayerData.userId);

        using (a.World.Enter())
        {
            // Both calls start before either is awaited, so they can overlap. If a device read the
            // count, added one and wrote it back, both could write 1; a result of 2 shows that the
            // additions are made in the cloud.
            var first = a.RunAsync(() => FirestorePlayerData.IncrementPlayedMatches(1));
            var second = b.RunAsync(() => FirestorePlayerData.IncrementPlayedMatches(1));
            Assert.True(await first);
            Assert.True(await second);
            Assert.Equal(2, (await Doc(a)).GetValue<int>("playedMatches"));
        }
    }

    [Fact]
    public async Task TheLookIsWrittenWholeAndReadBackWithTheClub()
    {
        using var w = fixture.Device();
        await SignIn(w);
        await w.RunAsync(() => FirestorePlayerData.InitializePlayerProfile("Ana", "los_tigres", false));
        // A missing look is an ordinary answer, null with a log line, and not a failure.
        Assert.Null(await w.RunAsync(() => FirestorePlayerData.GetCustomization()));
        Assert.Equal(1, w.Logs.Count("No customization data found."));

        var look = new CustomizationData { skinColorIndex = 3, hasGlasses = true, headScale = new System.Numerics.Vector3(1.2f, 1f, 1f), laurels = 999 };
        Assert.True(await w.RunAsync(() => FirestorePlayerData.UpdateCustomization(look)));
        var back = await w.RunAsync(() => FirestorePlayerData.GetCustomization());

        Assert.NotNull(back);
        Assert.Equal(3, back.skinColorIndex);
        Assert.True(back.hasGlasses);
        // Compared to five decimals, because the float goes through the cloud's number format and
        // back.
        Assert.Equal(1.2f, back.headScale.X, 5);
        // The look object set no club; this one comes from the profile field written at creation.
        Assert.Equal("los_tigres", back.playerClub);
        Assert.Equal(0, back.laurels); // profile fields aren't part of the look map
        var map = (await Doc(w)).GetValue<Dictionary<string, object?>>("customization");
        // A guard on the look's shape: a field added to or taken out of the map changes this
        // count.
        Assert.Equal(27, map.Count);
    }

    [Fact]
    public async Task ALookWithoutHeadOrClubReadsWithDefaults()
    {
        using var w = fixture.Device();
        await SignIn(w);
        // Written straight to the document, past the usual creation, so that it has neither club
        // nor head scale. A missing scale must read as 1, 1, 1, since zero would shrink the head
        // to nothing, and the fractional 2.5 must read as the whole number 2.
        await w.RunAsync(() => FirestorePlayerData.PlayerDoc.SetAsync(new Dictionary<string, object?>
        {
            ["playerName"] = "Ana",
            ["customization"] = new Dictionary<string, object?> { ["skinColorIndex"] = 2.5 },
        }));

        var look = await w.RunAsync(() => FirestorePlayerData.GetCustomization());

        Assert.Equal(System.Numerics.Vector3.One, look!.headScale);
        Assert.Equal(2, look.skinColorIndex);
        Assert.Equal("", look.playerClub);
    }

    [Fact]
    public async Task WithoutASignedInUserEveryOperationLogsAndReportsFailure()
    {
        using var w = fixture.Device();
        // No sign-in comes first, so there is no document to address. Each operation has to turn
        // that into its own log line and a false or null.
        Assert.False(await w.RunAsync(() => FirestorePlayerData.SetGender(true)));
        Assert.False(await w.RunAsync(() => FirestorePlayerData.UpdateGender(true)));
        Assert.False(await w.RunAsync(() => FirestorePlayerData.UpdateLaurels(10)));
        Assert.Null(await w.RunAsync(() => FirestorePlayerData.GetPlayerDataOnce()));
        Assert.Equal(1, w.Logs.Count("Error setting gender: "));
        Assert.Equal(1, w.Logs.Count("Error updating gender: "));
        Assert.Equal(1, w.Logs.Count("Error updating laurels: "));
        Assert.Equal(1, w.Logs.Count("Error fetching player data: "));
    }

    [Fact]
    public async Task UpdatesOfAMissingDocumentFailButSetGenderCreatesIt()
    {
        using var w = fixture.Device();
        await SignIn(w);
        // Update needs an existing document and fails without one, while set creates it. The new
        // document then holds the gender alone, with none of the usual creation fields.
        Assert.False(await w.RunAsync(() => FirestorePlayerData.UpdateGender(false)));
        Assert.Null(await w.RunAsync(() => FirestorePlayerData.GetPlayerDataOnce()));
        Assert.Equal(1, w.Logs.Count("Player Firestore document does not exist."));

        Assert.True(await w.RunAsync(() => FirestorePlayerData.SetGender(false)));
        var fields = await w.RunAsync(() => FirestorePlayerData.GetPlayerDataOnce());
        Assert.Equal(new Dictionary<string, object?> { ["maleGender"] = false }, fields);
    }
}
