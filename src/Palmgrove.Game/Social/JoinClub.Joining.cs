/*
 * Charges the player for joining the club on the panel and carries the result over to the device.
 * JoinClubFirestoreAsync turns away presses that cannot succeed, then awaits Join, which decides
 * from freshly read cloud documents and hands back an outcome, a balance and the club. Only Joined
 * and AlreadyMember go on to Finish, which updates the local cache, stores the scarf picture and
 * starts the delayed scene change. The balance must be put in currentLaurelCount before Finish
 * runs, because Finish copies that field into the cache.
 */
using System.Globalization;
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Social;

// The join button: one transaction, then the device copy, the club's scarf on the device and the title screen.
public sealed partial class JoinClub
{
    /// <summary>How a press of the join button ended.</summary>
    public enum JoinOutcome { Joined, AlreadyMember, Busy, NotSignedIn, NotEnoughLaurels, Failed }

    /// <summary>The join button. Returns how it ended; the title screen follows a join a second later.</summary>
    public async Task<JoinOutcome> JoinClubFirestoreAsync()
    {
        // No await stands between this check and setting the flag below, so a second press during
        // the transaction ends here as Busy.
        if (joining)
        {
            return JoinOutcome.Busy;
        }
        // An early check against the label and the last known balance, which spares a transaction;
        // Join works the price out again. A label that does not parse counts as int.MaxValue, so
        // nearly any balance stops here.
        var shown = ParsePriceText(priceText?.text);
        if (currentLaurelCount < shown)
        {
            noLaurelsPanel?.SetActive(true);
            return JoinOutcome.NotEnoughLaurels;
        }
        noLaurelsPanel?.SetActive(false);
        errorText?.gameObject.SetActive(false);
        if (FirestorePlayerData.userId is null || clubID.Length == 0)
        {
            Debug.LogError("Player UID is null or empty.");
            return JoinOutcome.NotSignedIn;
        }
        joining = true;
        SetJoinInteractable(false);
        // Copied before the await, since clubID is a public field that may change while the
        // transaction runs; Finish must get the club that was joined.
        var id = clubID;
        var (outcome, balance, club) = await Join(id);
        joining = false;
        // The panel may have been destroyed during the await; its controls and the device copy are
        // then left alone.
        if (!this)
        {
            return outcome;
        }
        SetJoinInteractable(true);
        switch (outcome)
        {
            // Both outcomes carry a non-null club, which the club! below relies on. Failed carries
            // null and matches no case; Join has already shown its error.
            case JoinOutcome.Joined or JoinOutcome.AlreadyMember:
                currentLaurelCount = balance;
                ShowBalance();
                Finish(id, club!);
                break;
            case JoinOutcome.NotEnoughLaurels:
                currentLaurelCount = balance;
                ShowBalance();
                noLaurelsPanel?.SetActive(true);
                break;
        }
        return outcome;
    }

    /// <summary>
    /// One transaction: the player's balance, club and name and the club's points as they are now; the price those
    /// points give is charged, the player moved in and the name added to the members. A player already in the
    /// club pays nothing and nothing is written.
    /// </summary>
    async Task<(JoinOutcome Outcome, int Balance, ClubData? Club)> Join(string id)
    {
        var db = FirestorePlayerData.db;
        var player = FirestorePlayerData.PlayerDoc;
        var clubDoc = db.Collection("clubs").Document(id);
        try
        {
            // Firestore may run this body again when a document changes meanwhile, so it touches
            // no panel state, and both reads come before the first write.
            return await db.RunTransactionAsync(async t =>
            {
                var me = (await t.GetSnapshotAsync(player)).ToDictionary();
                var found = (await t.GetSnapshotAsync(clubDoc)).ToDictionary();
                if (me is null || found is null)
                {
                    throw new InvalidOperationException(me is null ? "The player document does not exist." : "The club no longer exists.");
                }
                var club = ClubData.From(id, found);
                // A missing or non-integer field counts as 0, and the clamp keeps the cast in
                // range: -5 gives 0, 3000000000 gives 2147483647.
                var balance = me.TryGetValue("laurels", out var l) && l is long b ? (int)Math.Clamp(b, 0, int.MaxValue) : 0;
                if (me.TryGetValue("playerClub", out var current) && current as string == id)
                {
                    return (JoinOutcome.AlreadyMember, balance, club);
                }
                var name = me.TryGetValue("playerName", out var n) ? n as string : null;
                if (string.IsNullOrEmpty(name))
                {
                    throw new InvalidOperationException("playerName no existe en Firestore tampoco. Abortando JoinClub.");
                }
                var price = ClubJoinPrice.Laurels(club.ClubPoints);
                if (balance < price)
                {
                    return (JoinOutcome.NotEnoughLaurels, balance, club);
                }
                // Both updates commit together or not at all. With a balance of 50 and a price of
                // 30, laurels becomes 20.
                t.Update(player, new Dictionary<string, object?> { ["playerClub"] = id, ["laurels"] = balance - price });
                // ArrayUnion adds the name only if the list lacks it, without rewriting the other
                // members.
                t.Update(clubDoc, new Dictionary<string, object?> { ["members"] = FieldValue.ArrayUnion(name) });
                return (JoinOutcome.Joined, balance - price, club);
            });
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to join club: " + CloudErrors.Describe(ex));
            if (this && errorText is not null)
            {
                errorText.text = CloudErrors.Describe(ex);
                errorText.gameObject.SetActive(true);
            }
            return (JoinOutcome.Failed, currentLaurelCount, null);
        }
    }

    void Finish(string id, ClubData club)
    {
        // Starts from the stored copy so that fields not set here keep their values.
        var copy = LocalCustomizationCache.Load() ?? new CustomizationData();
        copy.playerClub = id;
        copy.clubName = club.ClubName;
        copy.laurels = currentLaurelCount;
        copy.scarfImageUrl = club.ScarfImageUrl ?? clubScarfURL;
        copy.points = club.ClubPoints;
        copy.ranking = club.ClubRanking;
        if (string.IsNullOrEmpty(copy.playerName))
        {
            copy.playerName = club.Members?.LastOrDefault();
        }
        LocalCustomizationCache.Save(copy);
        Debug.Log("Cache local actualizado con nuevo playerClub y laurels.");
        KeepScarf(id);
        foreach (var shown in arrayOfFinalLoad.Where(o => o is not null))
        {
            shown!.SetActive(true);
        }
        PlayerPrefs.SetInt("Tilbo", 2);
        PlayerPrefs.Save();
        OpenTitleScreen().Forget();
    }

    // Only the joined club's own picture is kept; another club's that was shown before is never stored.
    void KeepScarf(string id)
    {
        // ScarfDownload sets ClubId only once a picture has arrived, so joining while it still
        // downloads stores nothing.
        var texture = scarf.ClubId == id ? scarf.Texture : null;
        if (texture is null)
        {
            Debug.LogWarning("No hay textura de bufanda descargada para guardar.");
            return;
        }
        try
        {
            var path = Path.Combine(Application.persistentDataPath, TitleScreenDataManager.ScarfFileName);
            AtomicFile.WriteAllBytes(path, texture.EncodeToPNG());
            Debug.Log("Imagen de bufanda guardada en: " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("Error guardando la bufanda local: " + ex.Message);
        }
    }

    async Task OpenTitleScreen()
    {
        if (await this.WaitRealSeconds(1f))
        {
            SceneManager.LoadScene(titleSceneName);
        }
    }

    void SetJoinInteractable(bool on)
    {
        if (joinButton is not null)
        {
            joinButton.interactable = on;
        }
    }
}
