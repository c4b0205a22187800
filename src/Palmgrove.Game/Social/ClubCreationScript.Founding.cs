/*
 * Founds a club from the create button and carries the result over to the device. A press runs
 * cheap local checks first, then Found looks the club up, reads the edited scarf, uploads it and
 * hands over to UploadClubInfo, whose transaction alone decides whether the club exists and the
 * player pays. Only after a founding is the scarf cached, the device copy rewritten and the title
 * scene scheduled. Each step that refuses shows its own message and returns its outcome, so the
 * button's method only has to restore the loading panel and the button. The steps share
 * currentLaurelCount, which the transaction's result brings in line with the cloud.
 */
using System.Globalization;
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Social;

// The create button: name checks, the scarf upload, the founding transaction and what follows it on the device.
public sealed partial class ClubCreationScript
{
    /// <summary>How a press of the create button ended.</summary>
    public enum FoundingOutcome { Founded, Busy, NotSignedIn, NotEnoughLaurels, InvalidName, Taken, NoScarf, Failed }

    /// <summary>The create button. Returns how it ended; the title screen follows a success a second later.</summary>
    public async Task<FoundingOutcome> UploadClubInfoToFirestore()
    {
        // No await lies between this test and setting the flag below, so a second press during a
        // founding ends here as Busy.
        if (creating)
        {
            return FoundingOutcome.Busy;
        }
        if (!Ready || FirestorePlayerData.userId is not { } uid)
        {
            ShowError(notSignedInMessage);
            return FoundingOutcome.NotSignedIn;
        }
        // This compares only the count already held here, and a count equal to the cost passes.
        // The transaction repeats the test on the cloud balance, which is the one that is charged.
        if (currentLaurelCount < requiredLaurels)
        {
            noLaurelsPanel?.SetActive(true);
            return FoundingOutcome.NotEnoughLaurels;
        }
        noLaurelsPanel?.SetActive(false);
        errorText?.gameObject.SetActive(false);
        if (clubNameInput is null)
        {
            Debug.LogError("Club Name InputField is not assigned!");
            return FoundingOutcome.Failed;
        }
        // The trimmed text is what gets checked, turned into the document id and stored, so " Rio
        // " and "Rio" found the same club.
        var name = clubNameInput.text.Trim();
        var problem = ClubNames.Check(name);
        if (problem != ClubNameProblem.None)
        {
            Warn(problem);
            return FoundingOutcome.InvalidName;
        }
        creating = true;
        SetCreateInteractable(false);
        loadingPanel?.SetActive(true);
        var outcome = await Found(uid, name);
        creating = false;
        // The object may have been destroyed during the await; the outcome is still returned, but
        // its panel and button are left alone.
        if (!this)
        {
            return outcome;
        }
        // After a success the panel stays up and the button stays off, covering the second until
        // the title scene loads.
        if (outcome != FoundingOutcome.Founded)
        {
            loadingPanel?.SetActive(false);
            SetCreateInteractable(true);
        }
        return outcome;
    }

    async Task<FoundingOutcome> Found(string uid, string name)
    {
        // The id names both the club document and the scarf file, so two names that sanitize to
        // the same id compete for one club.
        var id = SanitizeClubName(name);
        var clubs = FirestorePlayerData.db.Collection("clubs");
        try
        {
            // An early look that spares an upload for a name already in use. It doesn't reserve
            // the name, so the transaction looks again.
            if ((await clubs.Document(id).GetSnapshotAsync()).Exists)
            {
                Warn(ClubNameProblem.Taken);
                return FoundingOutcome.Taken;
            }
        }
        catch (Exception ex)
        {
            Debug.LogError("Error checking club name availability: " + CloudErrors.Describe(ex));
            ShowError(CloudErrors.Describe(ex));
            return FoundingOutcome.Failed;
        }

        var edited = customizeScarf.EditedScarfPath;
        byte[] bytes;
        try
        {
            // Read once and kept in memory: the same bytes are uploaded and later cached, so both
            // copies match even if the edited file changes meanwhile.
            bytes = File.ReadAllBytes(edited);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("No scarf image found to upload at: " + edited);
            ShowError(noScarfMessage);
            return FoundingOutcome.NoScarf;
        }

        clubName = name;
        try
        {
            Debug.Log("Uploading scarf to Firebase Storage...");
            // The upload has to come before the transaction, because the club document is created
            // with the resulting URL.
            scarfURL = await CloudServices.Current.Storage.UploadAsync("scarves/scarf_" + id + ".png", bytes);
            Debug.Log("Scarf URL obtained: " + scarfURL);
        }
        catch (Exception ex)
        {
            // Someone else's scarf under this name means someone else is founding it.
            var taken = ex is CloudException { Code: "PERMISSION_DENIED" } || await Exists(clubs.Document(id));
            Debug.LogError("Firebase Storage upload or URL fetch failed: " + CloudErrors.Describe(ex));
            if (taken)
            {
                Warn(ClubNameProblem.Taken);
                return FoundingOutcome.Taken;
            }
            ShowError(CloudErrors.Describe(ex));
            return FoundingOutcome.Failed;
        }

        var founded = await UploadClubInfo(uid, id, name, scarfURL);
        if (founded is not FoundingOutcome.Founded)
        {
            return founded;
        }
        // The edited file is removed only from here on, so any earlier refusal leaves it in place
        // for another press.
        KeepScarf(bytes, edited);
        Finish(id, name, scarfURL);
        return FoundingOutcome.Founded;
    }

    /// <summary>
    /// One transaction: the player's balance is read and checked against the cost, the club is created (refused if
    /// it exists by then), the player moved in and charged. The founder's name is the one the player document holds.
    /// </summary>
    async Task<FoundingOutcome> UploadClubInfo(string uid, string id, string name, string scarfImageUrl)
    {
        var db = FirestorePlayerData.db;
        var player = FirestorePlayerData.PlayerDoc;
        var club = db.Collection("clubs").Document(id);
        try
        {
            // The cloud may run this function again when a document it read changes, so it only
            // reads, queues writes and returns a result; fields and panels are changed after it
            // has finished.
            var (outcome, balance) = await db.RunTransactionAsync(async t =>
            {
                // Both reads stand before the writes, as a Firestore transaction requires.
                var me = await t.GetSnapshotAsync(player);
                var existing = await t.GetSnapshotAsync(club);
                if (existing.Exists)
                {
                    return (FoundingOutcome.Taken, 0);
                }
                var fields = me.ToDictionary();
                var founder = fields is not null && fields.TryGetValue("playerName", out var n) && n is string s && s.Length > 0 ? s : null;
                if (founder is null)
                {
                    Debug.LogError("playerName no encontrado en Firestore.");
                    return (FoundingOutcome.Failed, 0);
                }
                // A missing or non-integer balance counts as 0, and a stored one is clamped to 0
                // through int.MaxValue before the cast, so it can't wrap.
                var laurels = fields!.TryGetValue("laurels", out var l) && l is long b ? (int)Math.Clamp(b, 0, int.MaxValue) : 0;
                if (laurels < requiredLaurels)
                {
                    return (FoundingOutcome.NotEnoughLaurels, laurels);
                }
                // Writes the remainder as a plain number, which holds because the balance was read
                // in this same transaction: 500 laurels at a cost of 300 leave 200.
                t.Update(player, new Dictionary<string, object?> { ["playerClub"] = id, ["laurels"] = laurels - requiredLaurels });
                t.Create(club, new Dictionary<string, object?>
                {
                    ["clubName"] = name,
                    ["scarfImageUrl"] = scarfImageUrl,
                    ["ownerId"] = uid,
                    ["points"] = 0,
                    ["ranking"] = 0,
                    ["matchesPlayed"] = 0,
                    ["createdAt"] = FieldValue.ServerTimestamp,
                    ["members"] = new List<object?> { founder },
                });
                return (FoundingOutcome.Founded, laurels - requiredLaurels);
            });
            // Founded matches no case and falls through to the success path below.
            switch (outcome)
            {
                case FoundingOutcome.Taken:
                    Warn(ClubNameProblem.Taken);
                    return outcome;
                case FoundingOutcome.NotEnoughLaurels:
                    // Taking over the cloud's lower balance lets the next press stop at the local
                    // check.
                    currentLaurelCount = balance;
                    ShowBalance();
                    noLaurelsPanel?.SetActive(true);
                    return outcome;
                case FoundingOutcome.Failed:
                    ShowError("No player name in the cloud.");
                    return outcome;
            }
            currentLaurelCount = balance;
            Debug.Log("Club data uploaded successfully!");
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Player laurels updated to {0}", balance));
            return FoundingOutcome.Founded;
        }
        catch (Exception ex)
        {
            // Founded by someone else between the check and the write: the create-only write was refused.
            if (await Exists(club))
            {
                Debug.LogWarning("Club " + id + " was founded meanwhile: " + CloudErrors.Describe(ex));
                Warn(ClubNameProblem.Taken);
                return FoundingOutcome.Taken;
            }
            Debug.LogError("Failed to upload club info: " + CloudErrors.Describe(ex));
            ShowError(CloudErrors.Describe(ex));
            return FoundingOutcome.Failed;
        }
    }

    /// <summary>
    /// A cloud error counts as "not there", so callers go on to report their original failure
    /// instead of a taken name.
    /// </summary>
    static async Task<bool> Exists(DocumentReference club)
    {
        try
        {
            return (await club.GetSnapshotAsync()).Exists;
        }
        catch (CloudException)
        {
            return false;
        }
    }

    /// <summary>
    /// The club already exists by now, so a disk error is only logged and the founding still
    /// succeeds.
    /// </summary>
    static void KeepScarf(byte[] bytes, string edited)
    {
        try
        {
            var cache = Path.Combine(Application.persistentDataPath, TitleScreenDataManager.ScarfFileName);
            // Written before the edited file is deleted, so a failed write leaves that file as the
            // remaining local copy.
            AtomicFile.WriteAllBytes(cache, bytes);
            Debug.Log("Scarf image also saved at cache path: " + cache);
            if (File.Exists(edited))
            {
                File.Delete(edited);
                Debug.Log("Original edited scarf file deleted: " + edited);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Error saving scarf locally: " + ex.Message);
        }
    }

    void Finish(string id, string name, string scarfImageUrl)
    {
        // Starting from the stored copy keeps its other fields; a new one is made only when none
        // loads.
        var copy = LocalCustomizationCache.Load() ?? new CustomizationData();
        copy.playerClub = id;
        copy.clubName = name;
        // Relies on UploadClubInfo having already set this to the balance after the charge.
        copy.laurels = currentLaurelCount;
        copy.scarfImageUrl = scarfImageUrl;
        copy.points = 0;
        copy.ranking = 0;
        LocalCustomizationCache.Save(copy);
        Debug.Log("Cache local actualizado con nuevo club, nombre, laureles y bufanda.");
        ShowBalance();
        foreach (var shown in arrayOfFinalLoad.Where(o => o is not null))
        {
            shown!.SetActive(true);
        }
        PlayerPrefs.SetInt("Tilbo", 2);
        PlayerPrefs.Save();
        // Not awaited, so the button's caller gets Founded before the scene changes.
        OpenTitleScreen().Forget();
    }

    async Task OpenTitleScreen()
    {
        if (await this.WaitRealSeconds(1f))
        {
            SceneManager.LoadScene(titleSceneName);
        }
    }

    void ShowBalance()
    {
        foreach (var text in laurelText.Where(t => t is not null))
        {
            text!.text = currentLaurelCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    void SetCreateInteractable(bool on)
    {
        if (createButton is not null)
        {
            createButton.interactable = on;
        }
    }
}
