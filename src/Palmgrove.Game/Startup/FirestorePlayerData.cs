/*
 * Reads and writes the signed-in player's profile document in the cloud database. CreationMap
 * gives a new document its starting fields; later changes go out as single-field updates, mostly
 * through Write or UpdateField, which turn an exception into a log line and false. The look is
 * stored as one nested map that LookMap builds and ReadCustomization turns back into a record,
 * adding the club from its own field. No state is held here: PlayerDoc looks up the current user
 * on each use and throws when nobody is signed in, so the operations resolve it inside their try
 * blocks.
 */
using System.Globalization;

namespace Palmgrove.Game.Startup;

/// <summary>
/// The operations on the signed-in player's document <c>players/{uid}</c>. Each logs its own failure and
/// completes normally; writes also tell the caller whether they went through, so screens can react.
/// </summary>
public static class FirestorePlayerData
{
    /// <summary>
    /// FirebaseInitializer gives this club to a first anonymous account and to a stored account
    /// whose document is missing. An account that replaces a lost one gets the club from the
    /// device's preferences instead.
    /// </summary>
    public const string StarterClub = "iniciacion";

    /// <summary>
    /// The five Start lists are the items a new profile owns. They reach the cloud only through
    /// CreationMap, so changing them affects documents created afterwards and not existing ones.
    /// </summary>
    static readonly int[] StartShirts = { 1, 2, 3, 12 };
    static readonly int[] StartPolos = { 1, 2 };
    static readonly int[] StartJackets = { 1, 2, 3, 4 };
    static readonly int[] StartPants = { 1, 2 };
    static readonly int[] StartSneakers = { 1, 4 };

    /// <summary>
    /// Read from CloudServices.Current on each use rather than stored, so it follows whichever
    /// services are current.
    /// </summary>
    public static CloudDatabase db => CloudServices.Current.Database;

    /// <summary>The signed-in user's id, or null.</summary>
    public static string? userId => CloudServices.Current.Auth.CurrentUser?.UserId;

    /// <summary>The document of the signed-in user, built on every use so it follows account changes.</summary>
    public static DocumentReference PlayerDoc =>
        db.Collection("players").Document(userId ?? throw new InvalidOperationException("Nobody is signed in, so there is no player document."));

    /// <summary>
    /// Creates the player's document with the starting profile. Only a missing document is written: running it
    /// again for an account that already has one keeps its balance, ownership and look.
    /// </summary>
    public static async Task<bool> InitializePlayerProfile(string name, string club, bool male)
    {
        try
        {
            // A create, unlike a set, refuses to touch an existing document. That refusal is what
            // lets the start-up code call this again without resetting a balance.
            await PlayerDoc.CreateAsync(CreationMap(name, club, male));
            Debug.Log("Player profile initialized.");
            return true;
        }
        catch (CloudException ex) when (ex.Code == "ALREADY_EXISTS")
        {
            // Counts as success because the caller needs a document to exist, not to be new. The
            // name, club and gender passed in are dropped in this case; SetNewPlayerIdentity is
            // the call that writes them over existing ones.
            Debug.Log("Player profile already exists; it was kept as it is.");
            return true;
        }
        catch (Exception ex)
        {
            Debug.LogError("Error initializing player profile: " + CloudErrors.Describe(ex));
            return false;
        }
    }

    /// <summary>
    /// The keys must match the field names used by the update methods below, since those address
    /// the same fields by string. There is no "customization" entry, so ReadCustomization reports a
    /// read without a look until UpdateCustomization has run once.
    /// </summary>
    internal static Dictionary<string, object?> CreationMap(string name, string club, bool male) => new()
    {
        ["playerName"] = name,
        ["playerLevel"] = 1,
        ["playerClub"] = club,
        ["maleGender"] = male,
        ["laurels"] = 0,
        ["playedMatches"] = 0,
        ["gainedPoints"] = 0,
        ["quads"] = Array.Empty<string>(),
        ["ownedShirtIndex"] = StartShirts,
        ["ownedPoloIndex"] = StartPolos,
        ["ownedJacketIndex"] = StartJackets,
        ["ownedPantsIndex"] = StartPants,
        ["ownedSneakersIndex"] = StartSneakers,
    };

    /// <summary>
    /// Gives the document the name, club and gender a new player chose, merged into what is there: balance,
    /// ownership and look stay as they are.
    /// </summary>
    public static Task<bool> SetNewPlayerIdentity(string name, string club, bool male) =>
        Write(
            () => PlayerDoc.SetAsync(new Dictionary<string, object?> { ["playerName"] = name, ["playerClub"] = club, ["maleGender"] = male }, SetOptions.MergeAll),
            "Player name, club and gender saved.",
            "Error saving player name, club and gender: ");

    /// <summary>Writes the gender, creating the document when absent.</summary>
    public static async Task<bool> SetGender(bool male)
    {
        try
        {
            // MergeAll leaves the other fields alone. A document created by this call holds only
            // the gender, without the starting fields of CreationMap.
            await PlayerDoc.SetAsync(new Dictionary<string, object?> { ["maleGender"] = male }, SetOptions.MergeAll);
            return true;
        }
        catch (Exception ex)
        {
            Debug.LogError("Error setting gender: " + CloudErrors.Describe(ex));
            return false;
        }
    }

    /// <summary>
    /// An update rather than a merging set: in Firestore it fails on a missing document, so this
    /// returns false where SetGender would create one.
    /// </summary>
    public static Task<bool> UpdateGender(bool male) =>
        Write(() => PlayerDoc.UpdateAsync("maleGender", male), "Gender updated successfully.", "Error updating gender: ");

    public static Task<bool> UpdatePlayerName(string newName) => UpdateField("playerName", newName);

    public static Task<bool> UpdatePlayerClub(string newClub) => UpdateField("playerClub", newClub);

    /// <summary>
    /// Writes the finished balance, not a difference, so the caller does the arithmetic and the
    /// stored number is replaced. UpdateGainedPoints works the same way.
    /// </summary>
    public static Task<bool> UpdateLaurels(int newBalance) => UpdateField("laurels", newBalance);

    public static Task<bool> UpdateGainedPoints(int newTotal) => UpdateField("gainedPoints", newTotal);

    /// <summary>
    /// Sends a difference that is added to the stored value, so no prior read is needed: a stored 7
    /// with an increment of 1 becomes 8.
    /// </summary>
    public static Task<bool> IncrementPlayedMatches(int increment) =>
        Write(() => PlayerDoc.UpdateAsync("playedMatches", FieldValue.Increment(increment)), null, "Error incrementing playedMatches: ");

    /// <summary>
    /// ArrayUnion appends the id only when the list lacks it, so adding the same quad twice leaves
    /// one entry.
    /// </summary>
    public static Task<bool> AddQuad(string quadId) =>
        Write(() => PlayerDoc.UpdateAsync("quads", FieldValue.ArrayUnion(quadId)), null, "Error adding quadId: ");

    /// <summary>
    /// ArrayRemove takes the id out wherever it occurs; an id that isn't in the list leaves the
    /// list unchanged.
    /// </summary>
    public static Task<bool> RemoveQuad(string quadId) =>
        Write(() => PlayerDoc.UpdateAsync("quads", FieldValue.ArrayRemove(quadId)), null, "Error removing quadId: ");

    /// <summary>
    /// Replaces one field with the given value. The name is passed on unchecked by the compiler, so
    /// a misspelled one addresses a different field.
    /// </summary>
    public static async Task<bool> UpdateField(string fieldName, object? value)
    {
        try
        {
            await PlayerDoc.UpdateAsync(fieldName, value);
            // The invariant culture keeps logged numbers alike on all devices, such as 1.5 and not
            // 1,5. A null value is logged as nothing after "to".
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Updated {0} to {1}", fieldName, value));
            return true;
        }
        catch (Exception ex)
        {
            Debug.LogError("Error updating " + fieldName + ": " + CloudErrors.Describe(ex));
            return false;
        }
    }

    /// <summary>
    /// The stored field is "ownedShirtIndex"; the plural form appears only in the log text. The
    /// other four kinds of clothing follow the same pattern.
    /// </summary>
    public static Task<bool> AddOwnedShirtIndex(int index) => AddOwned("ownedShirtIndex", index, "Added shirt index {0} to ownedShirtIndexes.", "Error adding owned shirt index: ");

    public static Task<bool> AddOwnedPoloIndex(int index) => AddOwned("ownedPoloIndex", index, "Added polo index {0} to ownedPoloIndexes.", "Error adding owned polo index: ");

    public static Task<bool> AddOwnedJacketIndex(int index) => AddOwned("ownedJacketIndex", index, "Added jacket index {0} to ownedJacketIndexes.", "Error adding owned jacket index: ");

    public static Task<bool> AddOwnedPantsIndex(int index) => AddOwned("ownedPantsIndex", index, "Added pants index {0} to ownedPantsIndexes.", "Error adding owned pants index: ");

    public static Task<bool> AddOwnedSneakersIndex(int index) => AddOwned("ownedSneakersIndex", index, "Added sneakers index {0} to ownedSneakersIndexes.", "Error adding owned sneakers index: ");

    /// <summary>
    /// A union, so buying an owned item again adds no duplicate: index 5 turns the starting shirts
    /// 1, 2, 3, 12 into 1, 2, 3, 12, 5, while index 12 leaves them as they are. The success text is
    /// formatted before the write but logged only after it succeeds.
    /// </summary>
    static Task<bool> AddOwned(string field, int index, string success, string failure) =>
        Write(() => PlayerDoc.UpdateAsync(field, FieldValue.ArrayUnion(index)), string.Format(CultureInfo.InvariantCulture, success, index), failure);

    /// <summary>Replaces the document's look map with the record's 27 look values.</summary>
    public static Task<bool> UpdateCustomization(CustomizationData data) =>
        Write(() => PlayerDoc.UpdateAsync("customization", LookMap(data)), "Customization updated!", "Error updating customization: ");

    /// <summary>The same as the record overload, from the 27 look values one by one.</summary>
    public static Task<bool> UpdateCustomization(
        float customizationSlider, float scaleSlider, int skinColorIndex, int hairColorIndex, int hairTypeIndex,
        int tshirtIndex, int poloIndex, int jacketIndex, int pantsIndex, int sneakersIndex,
        Vector3 hipsScale, Vector3 spineScale, Vector3 torsoScale, Vector3 chestScale, Vector3 neckScale, Vector3 headScale,
        Vector3 shoulderScale, Vector3 upperArmScale, Vector3 foreArmScale, Vector3 thighScale, Vector3 shinScale, Vector3 footScale,
        bool hasBeard, bool hasMoustache, bool hasGlasses, int eyeColor, int glassesColor) =>
        UpdateCustomization(new CustomizationData
        {
            customizationSlider = customizationSlider, scaleSlider = scaleSlider, skinColorIndex = skinColorIndex,
            hairColorIndex = hairColorIndex, hairTypeIndex = hairTypeIndex, tshirtIndex = tshirtIndex, poloIndex = poloIndex,
            jacketIndex = jacketIndex, pantsIndex = pantsIndex, sneakersIndex = sneakersIndex, hipsScale = hipsScale,
            spineScale = spineScale, torsoScale = torsoScale, chestScale = chestScale, neckScale = neckScale, headScale = headScale,
            shoulderScale = shoulderScale, upperArmScale = upperArmScale, foreArmScale = foreArmScale, thighScale = thighScale,
            shinScale = shinScale, footScale = footScale, hasBeard = hasBeard, hasMoustache = hasMoustache, hasGlasses = hasGlasses,
            eyeColor = eyeColor, glassesColor = glassesColor,
        });

    /// <summary>
    /// UpdateCustomization replaces the whole stored map with this one, so a look value left out
    /// here would vanish from the document at the next save. The keys must also agree with what
    /// CustomizationData.FromDictionary reads. The record's playerClub is left out on purpose of
    /// the layout: the club lives in its own top-level field.
    /// </summary>
    internal static Dictionary<string, object?> LookMap(CustomizationData d) => new()
    {
        ["customizationSlider"] = d.customizationSlider,
        ["scaleSlider"] = d.scaleSlider,
        ["skinColorIndex"] = d.skinColorIndex,
        ["hairColorIndex"] = d.hairColorIndex,
        ["hairTypeIndex"] = d.hairTypeIndex,
        ["tshirtIndex"] = d.tshirtIndex,
        ["poloIndex"] = d.poloIndex,
        ["jacketIndex"] = d.jacketIndex,
        ["pantsIndex"] = d.pantsIndex,
        ["sneakersIndex"] = d.sneakersIndex,
        ["hipsScale"] = Vec(d.hipsScale),
        ["spineScale"] = Vec(d.spineScale),
        ["torsoScale"] = Vec(d.torsoScale),
        ["chestScale"] = Vec(d.chestScale),
        ["neckScale"] = Vec(d.neckScale),
        ["headScale"] = Vec(d.headScale),
        ["shoulderScale"] = Vec(d.shoulderScale),
        ["upperArmScale"] = Vec(d.upperArmScale),
        ["foreArmScale"] = Vec(d.foreArmScale),
        ["thighScale"] = Vec(d.thighScale),
        ["shinScale"] = Vec(d.shinScale),
        ["footScale"] = Vec(d.footScale),
        ["hasBeard"] = d.hasBeard,
        ["hasMoustache"] = d.hasMoustache,
        ["hasGlasses"] = d.hasGlasses,
        ["eyeColor"] = d.eyeColor,
        ["glassesColor"] = d.glassesColor,
    };

    /// <summary>
    /// Stores a vector as a nested map of plain numbers under lower-case keys: (1, 1.2, 1) becomes
    /// x 1, y 1.2, z 1.
    /// </summary>
    static Dictionary<string, object?> Vec(Vector3 v) => new() { ["x"] = v.X, ["y"] = v.Y, ["z"] = v.Z };

    /// <summary>All fields of the player's document, or null when it is missing or can't be read.</summary>
    public static async Task<Dictionary<string, object?>?> GetPlayerDataOnce() => (await ReadPlayerDataOnce()).Fields;

    /// <summary>
    /// The same read, telling a failed read (<c>Read</c> false) from a document that isn't there (<c>Fields</c>
    /// null), so a caller never takes a network failure for a player without a document.
    /// </summary>
    public static async Task<(bool Read, Dictionary<string, object?>? Fields)> ReadPlayerDataOnce()
    {
        try
        {
            var snapshot = await PlayerDoc.GetSnapshotAsync();
            if (!snapshot.Exists)
            {
                Debug.LogWarning("Player Firestore document does not exist.");
                // Read is true because the service did answer. GetPlayerDataOnce drops this flag,
                // so its null covers this case and a failed read alike.
                return (true, null);
            }
            return (true, snapshot.ToDictionary());
        }
        catch (Exception ex)
        {
            Debug.LogError("Error fetching player data: " + CloudErrors.Describe(ex));
            // Having nobody signed in also ends here, because PlayerDoc throws inside the try. It
            // is therefore reported as a failed read, not as a missing document.
            return (false, null);
        }
    }

    /// <summary>The stored look, with the club from the document; null when there is none.</summary>
    public static async Task<CustomizationData?> GetCustomization() => (await ReadCustomization()).Look;

    /// <summary>The same read, telling a failed read (<c>Read</c> false) from a document without a look (<c>Look</c> null).</summary>
    public static async Task<(bool Read, CustomizationData? Look)> ReadCustomization()
    {
        try
        {
            // One snapshot supplies both the look and the club, so the two come from the same
            // state of the document.
            var snapshot = await PlayerDoc.GetSnapshotAsync();
            if (!snapshot.Exists)
            {
                Debug.Log("Player document does not exist.");
                return (true, null);
            }
            if (!snapshot.TryGetValue<Dictionary<string, object?>>("customization", out var map))
            {
                Debug.Log("No customization data found.");
                return (true, null);
            }
            var data = CustomizationData.FromDictionary(map);
            // Set from the document's own field, since LookMap doesn't save the club with the
            // look. UpdatePlayerClub thus shows in the next read without the look being saved
            // again. A document without the field gives an empty string, not null.
            data.playerClub = snapshot.TryGetValue<string>("playerClub", out var club) ? club : "";
            return (true, data);
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to get customization data: " + CloudErrors.Describe(ex));
            // A look that FromDictionary throws on is reported as a failed read too, so a caller
            // doesn't mistake it for a player who has no look yet.
            return (false, null);
        }
    }

    /// <summary>
    /// Takes a function rather than a started task, so that resolving PlayerDoc and building the
    /// values happen inside the try. With nobody signed in, the resulting exception is logged and
    /// becomes false instead of reaching the screen that called.
    /// </summary>
    static async Task<bool> Write(Func<Task> write, string? success, string failurePrefix)
    {
        try
        {
            await write();
            // A null message means a successful write isn't logged, as for the quads and the match
            // counter; failures still are.
            if (success is not null)
            {
                Debug.Log(success);
            }
            return true;
        }
        catch (Exception ex)
        {
            // The error description is appended directly, so the prefix has to bring its own colon
            // and space.
            Debug.LogError(failurePrefix + CloudErrors.Describe(ex));
            return false;
        }
    }
}
