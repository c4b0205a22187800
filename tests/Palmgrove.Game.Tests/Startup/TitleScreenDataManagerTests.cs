/*
 * Runs the title screen's data manager against a cloud server shared through the class fixture,
 * with a simulated device per test. A typical test prepares the device copy, the cached scarf and
 * the cloud documents first, because the load decides from them where to read; then it opens the
 * screen, loads, and compares the shown texts, the recorded refreshes, the stored copy and the log
 * lines. Cloud loads run in two stages, player document and then club document, so the number of
 * refreshes tells how far a load came. Work that outlasts the load, such as a picture download, is
 * awaited by pumping frames until its effect appears.
 */
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Services;
using static Palmgrove.Game.Tests.Startup.TitleScreen;

namespace Palmgrove.Game.Tests.Startup;

public sealed class TitleScreenDataManagerTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// Counted as a log line: once when the copy's own figures fail the check, zero times when only
    /// the scarf is missing.
    /// </summary>
    const string IncompleteCopy = "Cache local incompleto o inválido. Haciendo fallback a Firestore...";

    /// <summary>
    /// Builds a new object per call, so a test can spoil one field without touching another test's
    /// copy. The figures differ from those the tests write to the cloud (350 laurels here, 20 or 40
    /// there), which lets an assertion tell which source was shown.
    /// </summary>
    static CustomizationData CompleteCopy() => new()
    {
        playerName = "Ana",
        playerClub = "los_tigres",
        playerLevel = 7,
        laurels = 350,
        clubName = "Los Tigres",
        ranking = 3,
        points = 1200,
        skinColorIndex = 1,
    };

    /// <summary>
    /// Counts entries logged at exception level. Zero beside an "Error loading" line proves the
    /// failure was caught and reported as a message.
    /// </summary>
    static int ExceptionLines(TestWorld w) => w.Logs.Entries.Count(e => e.Level == LogLevel.Exception);

    // The cached picture is shown when it decodes; bytes that don't leave the image empty but the figures still show.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ACompleteDeviceCopyWithACachedScarfIsShownWithoutTheCloud(bool pictureDecodes)
    {
        using var w = fixture.Device();
        LocalCustomizationCache.Save(CompleteCopy());
        var png = Png(4, 3);
        // Cutting six bytes off the end leaves a file that exists but whose closing PNG chunk is
        // broken, so the load still finds a cached scarf and only the decoding fails.
        File.WriteAllBytes(ScarfPath, pictureDecodes ? png : png[..^6]);
        var screen = await Open(w);

        await screen.Load();

        // The texts come in a fixed order: name, level, laurels in two places, club, ranking,
        // points. Level and ranking carry a "#", and the laurels therefore appear twice as 350.
        Assert.Equal(["Ana", "#7", "350", "350", "Los Tigres", "#3", "1200"], screen.Shown());
        // The copy's skinColorIndex isn't among the keys: the screen takes over just the figures
        // it shows, plus the club key.
        Assert.Equal(["playerName", "playerClub", "playerLevel", "laurels", "clubName", "ranking", "points"], screen.Manager.CurrentPlayerData!.Keys);
        // One refresh is enough here because the copy already holds the club's figures; a cloud
        // load needs a second one after the club document.
        Assert.Single(screen.Updates);
        // Nobody is signed in: any cloud read would have logged its failure.
        Assert.Empty(w.Logs.Warnings);
        // This holds for the broken picture too: a cached scarf that doesn't decode is passed over
        // without an error line.
        Assert.Empty(w.Logs.Errors);
        if (pictureDecodes)
        {
            Assert.Equal((4, 3), (screen.Scarf.texture!.width, screen.Scarf.texture.height));
            Assert.Same(screen.Scarf.texture, screen.ScarfMaterial.mainTexture);
        }
        else
        {
            Assert.Null(screen.Scarf.texture);
            Assert.Null(screen.ScarfMaterial.mainTexture);
        }
    }

    // Device-copy name, club and level that fail the check → the cloud's figures replace them.
    [Theory]
    [InlineData("Unknown", "los_tigres", 7)]
    [InlineData(null, "los_tigres", 7)]
    [InlineData("Ana", "", 7)]
    [InlineData("Ana", "los_tigres", 0)]
    public async Task AnIncompleteDeviceCopyWarnsOnceAndReadsTheCloud(string? name, string club, int level)
    {
        using var w = fixture.Device();
        var copy = CompleteCopy();
        copy.playerName = name;
        copy.playerClub = club;
        copy.playerLevel = level;
        LocalCustomizationCache.Save(copy);
        // With a scarf in place, the spoiled figure in the row is the only reason left for going
        // to the cloud.
        File.WriteAllBytes(ScarfPath, Png(2, 2));
        await SignIn(w);
        // The club key matches no club document, so the load ends after the player stage and no
        // club figures arrive.
        await WritePlayer(fixture.Cloud, new() { ["playerName"] = "Bea", ["playerClub"] = "Nobody's Club", ["playerLevel"] = 4, ["laurels"] = 20 });
        var screen = await Open(w);

        await screen.Load();

        Assert.Equal(1, w.Logs.Count(IncompleteCopy));
        // Club, ranking and points show their defaults although the copy holds Los Tigres, 3 and
        // 1200: once the cloud is read, the texts come from its document and not from a mix with
        // the copy.
        Assert.Equal(["Bea", "#4", "20", "20", "Unknown", "#0", "0"], screen.Shown());
        var stored = LocalCustomizationCache.Load()!;
        // The cloud's values are written back to the device copy, including a club key that led to
        // no club.
        Assert.Equal(("Bea", "Nobody's Club", 4, 20), (stored.playerName, stored.playerClub, stored.playerLevel, stored.laurels));
        // Figures the document lacks keep the copy's, and the look is not this screen's to change.
        Assert.Equal((3, 1200, 1), (stored.ranking, stored.points, stored.skinColorIndex));
    }

    /// <summary>
    /// The copy passes its check, so the missing scarf file alone sends the load to the cloud. The
    /// test then follows the picture from the club document to the file on the device and the image
    /// on the screen.
    /// </summary>
    [Fact]
    public async Task WithoutACachedScarfTheCloudIsReadAndTheDownloadedPictureIsCached()
    {
        using var w = fixture.Device();
        LocalCustomizationCache.Save(CompleteCopy());
        await SignIn(w);
        // The cloud outlives the single test, so a fresh id keeps this club apart from those of
        // other tests.
        var club = NewClubId();
        await PutClubWithScarf(w, fixture.Cloud, club, 5, 2, ("clubName", "Las Palmeras"), ("ranking", 2), ("points", 900));
        await WritePlayer(fixture.Cloud, new() { ["playerName"] = "Ana", ["playerClub"] = club, ["playerLevel"] = 3, ["laurels"] = 40, ["playedMatches"] = 6 });
        var screen = await Open(w);

        await screen.Load();
        // The load returns without waiting for the download, so the picture needs further frames
        // before it can be checked.
        await w.PumpUntil(() => screen.Scarf.texture is not null);

        Assert.Equal(0, w.Logs.Count(IncompleteCopy));
        Assert.Equal(["Ana", "#3", "40", "40", "Las Palmeras", "#2", "900"], screen.Shown());
        // The first refresh comes from the player document, which has no club name or ranking and
        // so gives the defaults; the second follows once the club's fields are merged in.
        Assert.Equal([("Unknown", "#0"), ("Las Palmeras", "#2")], screen.Updates);
        // Fields the screen doesn't show stay in the player data, and an integer written as int is
        // read back as long, hence 6L.
        Assert.Equal(6L, screen.Manager.CurrentPlayerData!["playedMatches"]);
        var stored = LocalCustomizationCache.Load()!;
        Assert.Equal(("Ana", club, 3, 40, "Las Palmeras", 2, 900), (stored.playerName, stored.playerClub, stored.playerLevel, stored.laurels, stored.clubName, stored.ranking, stored.points));

        Assert.Equal(1, w.Logs.Count("Club scarf saved to: " + ScarfPath));
        // Decoding the file from disk proves a usable 5 by 2 picture was stored, whatever the log
        // line says.
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(ScarfPath), out var cached, out _));
        Assert.Equal((5, 2), (cached.Width, cached.Height));
        Assert.Equal((5, 2), (screen.Scarf.texture!.width, screen.Scarf.texture.height));
        Assert.Same(screen.Scarf.texture, screen.ScarfMaterial.mainTexture);
        Assert.Empty(w.Logs.Errors);
    }

    /// <summary>
    /// Nothing is cached beforehand, so leaving things as they were means no texture and no file. A
    /// failed download must not cost the screen the club's texts either.
    /// </summary>
    [Fact]
    public async Task AScarfThatCannotBeFetchedKeepsThePictureAndTheCachedFile()
    {
        using var w = fixture.Device();
        await SignIn(w);
        var club = NewClubId();
        await PutClub(fixture.Cloud, club, ("clubName", "Las Palmeras"), ("scarfImageUrl", "http://example.com/scarf.png"));
        await WritePlayer(fixture.Cloud, new() { ["playerName"] = "Ana", ["playerClub"] = club, ["playerLevel"] = 3 });
        var screen = await Open(w);

        await screen.Load();
        // The download fails after the load has returned; its log line is the signal that the
        // attempt is over and the checks below can mean something.
        await w.PumpUntil(() => w.Logs.Count("Failed to download image: ") == 1);

        Assert.Equal("Las Palmeras", screen.Club.text);
        Assert.Null(screen.Scarf.texture);
        Assert.False(File.Exists(ScarfPath));
    }

    /// <summary>
    /// The key in the player document is turned into a document id before the read: lower case,
    /// punctuation dropped, spaces as underscores. With suffix ab12cd, "Los Tigres, F.C. AB12CD!"
    /// reads "los_tigres_fc_ab12cd".
    /// </summary>
    [Fact]
    public async Task AClubKeyIsReadByItsIdAndAClubWithoutRankingKeepsTheCopysRanking()
    {
        using var w = fixture.Device();
        var copy = CompleteCopy();
        // Any value but the default 0 would do; 9 shows below that the stored ranking survived.
        copy.ranking = 9;
        LocalCustomizationCache.Save(copy);
        await SignIn(w);
        // Six lower-case hex digits make the id unique in the shared cloud; the player's key holds
        // them in upper case, so the match depends on the change of case.
        var suffix = Guid.NewGuid().ToString("N")[..6];
        await PutClub(fixture.Cloud, "los_tigres_fc_" + suffix, ("clubName", "Los Tigres F.C."), ("points", 55));
        await WritePlayer(fixture.Cloud, new() { ["playerName"] = "Ana", ["playerClub"] = $"Los Tigres, F.C. {suffix.ToUpperInvariant()}!", ["playerLevel"] = 2 });
        var screen = await Open(w);

        await screen.Load();

        // Shown and stored part ways here: neither document has a ranking, so the screen shows the
        // default "#0".
        Assert.Equal(["Ana", "#2", "0", "0", "Los Tigres F.C.", "#0", "55"], screen.Shown());
        Assert.Equal([("Unknown", "#0"), ("Los Tigres F.C.", "#0")], screen.Updates);
        Assert.False(screen.Manager.CurrentPlayerData!.ContainsKey("ranking"));
        var stored = LocalCustomizationCache.Load()!;
        // The copy keeps its own ranking 9, while points go from 1200 to the club's 55. Writing
        // the shown default back would have lost the 9.
        Assert.Equal((9, 55, "Los Tigres F.C."), (stored.ranking, stored.points, stored.clubName));
    }

    // Player document written or not, and its club key → the line logged, the name shown and how many refreshes.
    [Theory]
    [InlineData(false, null, "No player data found.", Before, 0)]
    [InlineData(true, null, "Player club key missing.", "Ana", 1)]
    [InlineData(true, "", "Player club key is empty.", "Ana", 1)]
    [InlineData(true, "Nobody's Club", "Club document not found: Nobody's Club", "Ana", 1)]
    [InlineData(true, "?!", "Club document not found: ?!", "Ana", 1)]
    public async Task AMissingDocumentOrClubKeyIsLoggedAndTheTextsStay(bool writeDocument, string? clubKey, string line, string name, int updates)
    {
        using var w = fixture.Device();
        await SignIn(w);
        if (writeDocument)
        {
            var fields = new Dictionary<string, object?> { ["playerName"] = "Ana", ["playerLevel"] = 5 };
            // A null row leaves the field out and an empty one writes it empty, since the two are
            // logged differently. The key "?!" has no letter or digit to build an id from, and is
            // still logged as it was written.
            if (clubKey is not null)
            {
                fields["playerClub"] = clubKey;
            }
            await WritePlayer(fixture.Cloud, fields);
        }
        var screen = await Open(w);

        await screen.Load();

        Assert.Equal(1, w.Logs.Count(line));
        Assert.Equal(name, screen.Name.text);
        // The player document alone gives one refresh; the second belongs to a club that was
        // found.
        Assert.Equal(updates, screen.Updates.Count);
        // With a document the club text falls to its default "Unknown"; without one no text is
        // touched, so the marker from before the load remains.
        Assert.Equal(writeDocument ? "Unknown" : Before, screen.Club.text);
    }

    /// <summary>
    /// The level "siete" is no number. The load catches the failed conversion, and since it happens
    /// before any text is set, not even the valid name "Bea" reaches the screen.
    /// </summary>
    [Fact]
    public async Task AFigureThatDoesNotConvertIsLoggedAndChangesNothingShown()
    {
        using var w = fixture.Device();
        LocalCustomizationCache.Save(CompleteCopy());
        await SignIn(w);
        await WritePlayer(fixture.Cloud, new() { ["playerName"] = "Bea", ["playerClub"] = "los_tigres", ["playerLevel"] = "siete" });
        var screen = await Open(w);

        await screen.Load();

        Assert.Equal(1, w.Logs.Count("Error loading title screen data: "));
        Assert.Equal(0, ExceptionLines(w));
        Assert.All(screen.Shown(), text => Assert.Equal(Before, text));
        Assert.Empty(screen.Updates);
        // The device copy is left alone as well, so a bad document can't replace good figures
        // stored earlier.
        Assert.Equal(("Ana", 7), (LocalCustomizationCache.Load()!.playerName, LocalCustomizationCache.Load()!.playerLevel));
    }

    /// <summary>
    /// The club stage is all or nothing: the ranking "first" fails, so the valid club name and the
    /// 10 points are dropped with it, and the player stage's texts stand.
    /// </summary>
    [Fact]
    public async Task AClubFigureThatDoesNotConvertLeavesTheClubTextsAsTheyWere()
    {
        using var w = fixture.Device();
        await SignIn(w);
        var club = NewClubId();
        await PutClub(fixture.Cloud, club, ("clubName", "Las Palmeras"), ("ranking", "first"), ("points", 10));
        await WritePlayer(fixture.Cloud, new() { ["playerName"] = "Ana", ["playerClub"] = club, ["playerLevel"] = 3, ["clubName"] = "Old name" });
        var screen = await Open(w);

        await screen.Load();

        Assert.Equal(1, w.Logs.Count("Error fetching club data: "));
        Assert.Equal(["Ana", "#3", "0", "0", "Old name", "#0", "0"], screen.Shown());
        // The merged data must agree with the screen: a partly applied club would show here as
        // "Las Palmeras".
        Assert.Equal("Old name", screen.Manager.CurrentPlayerData!["clubName"]);
        Assert.Single(screen.Updates);
    }

    [Fact]
    public async Task SignInLoadsTheScreenAndEnablingAfterSignInLoadsAgain()
    {
        using var w = fixture.Device();
        // These preferences have to be in place before the initializer below creates the account;
        // the stored name is the one the screen shows afterwards.
        PlayerPrefs.SetInt("Tilbo", 1);
        PlayerPrefs.SetString("playerName", "Ana");
        var screen = await Open(w);
        // Opening the screen before sign-in only subscribes it; no refresh happens until the
        // sign-in is announced.
        Assert.Empty(screen.Updates);

        await w.RunAsync(() =>
        {
            new GameObject("Firebase").AddComponent<FirebaseInitializer>();
            return Task.CompletedTask;
        });
        // The new account's document names the starter club, which every cloud holds.
        await w.PumpUntil(() => screen.Updates.Count == 2);
        Assert.Equal(["Ana", "#1", "0", "0", "Iniciacion", "#0", "0"], screen.Shown());
        // That line belongs to enabling after sign-in. Its absence shows the first load came
        // through the sign-in event.
        Assert.Equal(0, w.Logs.Count("Firebase already initialized, fetching player data."));

        screen.Manager.gameObject.SetActive(false);
        screen.Manager.gameObject.SetActive(true);
        // Two refreshes per load, player and club, take the count from 2 to 4.
        await w.PumpUntil(() => screen.Updates.Count == 4);
        Assert.Equal(1, w.Logs.Count("Firebase already initialized, fetching player data."));
    }

    // Not signed in and no device copy: every load ends in one "No player data found." line, so the lines count the loads.
    [Fact]
    public async Task EnablingAndClickingSubscribeOnceEachAndDisablingOrDestroyingUnsubscribes()
    {
        using var w = fixture.Device();
        var screen = await Open(w);
        int Loads() => w.Logs.Count("No player data found.");
        // Announces one sign-in and returns how many loads it set off, which equals the number of
        // live subscriptions. The three steps give the started loads frames to reach their log
        // line.
        async Task<int> LoadsOnSignIn()
        {
            var before = Loads();
            await w.RunAsync(() =>
            {
                FirebaseInitializer.NotifyUserSignedIn();
                return Task.CompletedTask;
            });
            w.Steps(3);
            return Loads() - before;
        }

        // A click adds a subscription and loads nothing by itself, so the count stays 0 until the
        // next sign-in.
        screen.RankingButton.onClick.Invoke();
        screen.RankingButton.onClick.Invoke();
        Assert.Equal(0, Loads());
        // One subscription from enabling plus one from each of the two clicks.
        Assert.Equal(3, await LoadsOnSignIn());

        screen.Manager.enabled = false;
        // Disabling takes back the one made on enabling; the two from the clicks remain.
        Assert.Equal(2, await LoadsOnSignIn());

        EngineObject.Destroy(screen.Manager.gameObject);
        // Destruction takes effect during the step; only then are the clicks' subscriptions gone
        // and the instance cleared.
        w.Step();
        Assert.Equal(0, await LoadsOnSignIn());
        Assert.Null(TitleScreenDataManager.Instance);
    }

    /// <summary>
    /// The first manager is still alive when the second opens, so the second gives way. Its removal
    /// needs a step to complete.
    /// </summary>
    [Fact]
    public async Task ASecondScreenRemovesItselfAndTheFirstStaysTheInstance()
    {
        using var w = fixture.Device();
        var first = await Open(w);
        var second = await Open(w);
        w.Step();

        Assert.Same(first.Manager, TitleScreenDataManager.Instance);
        Assert.False(second.Manager.IsAlive());
    }

    /// <summary>
    /// The screen's own load is never called: the initializer reads the document and passes it on,
    /// and the same two stages follow.
    /// </summary>
    [Fact]
    public async Task PlayerDataInitializerHandsTheDocumentToTheScreen()
    {
        using var w = fixture.Device();
        await SignIn(w);
        await WritePlayer(fixture.Cloud, new() { ["playerName"] = "Ana", ["playerLevel"] = 12, ["laurels"] = 5, ["playerClub"] = "Nobody's Club" });
        var screen = await Open(w);

        await w.RunAsync(() =>
        {
            new GameObject("Player data").AddComponent<PlayerDataInitializer>();
            return Task.CompletedTask;
        });
        // The missing club is the last thing this path logs, so waiting for it means the player's
        // texts are already set.
        await w.PumpUntil(() => w.Logs.Count("Club document not found: ") == 1);

        Assert.Equal(["Ana", "#12", "5", "5", "Unknown", "#0", "0"], screen.Shown());
        Assert.Equal("Ana", LocalCustomizationCache.Load()!.playerName);
    }

    /// <summary>
    /// A list can't be read as laurels. The initializer runs from the frame loop with no caller to
    /// catch for it, so the failure has to end as one log line.
    /// </summary>
    [Fact]
    public async Task PlayerDataInitializerWithABadFigureLogsItAndKeepsTheFrameLoopRunning()
    {
        using var w = fixture.Device();
        await SignIn(w);
        await WritePlayer(fixture.Cloud, new() { ["playerName"] = "Ana", ["laurels"] = new List<object?> { 1L } });

        var screen = await Open(w);
        await w.RunAsync(() =>
        {
            new GameObject("Player data").AddComponent<PlayerDataInitializer>();
            return Task.CompletedTask;
        });
        await w.PumpUntil(() => w.Logs.Count("Error loading title screen data: ") == 1);
        // Further frames would bring out an exception that escaped late.
        w.Steps(3);

        Assert.Equal(0, ExceptionLines(w));
        Assert.Equal(Before, screen.Name.text);
        Assert.False(LocalCustomizationCache.Exists());
    }

    // How figures read: integers from any number, texts from any value, the default for absent keys and no values.
    [Fact]
    public async Task GetValueConvertsNumbersAndTextsAndDefaultsMissingOnes()
    {
        using var w = fixture.Device();
        var screen = await Open(w);
        // Before any data is set, the caller's default comes back.
        Assert.Equal(-1, screen.Manager.GetValue("playerLevel", -1));

        // The values mix the types a document can hold (long, double, null, text) to cover each
        // conversion below.
        await w.RunAsync(() => screen.Manager.SetPlayerData(new()
        {
            ["playerLevel"] = 7L,
            ["laurels"] = 12.0,
            ["points"] = null,
            ["playerName"] = 42L,
            ["clubName"] = "abc",
        }));

        Assert.Equal(7, screen.Manager.GetValue("playerLevel", -1));
        Assert.Equal(12, screen.Manager.GetValue("laurels", 0));
        Assert.Equal(3, screen.Manager.GetValue("points", 3));
        Assert.Equal(9, screen.Manager.GetValue("ranking", 9));
        Assert.Equal("42", screen.Manager.GetValue("playerName", "Unknown"));
        Assert.Equal("7", screen.Manager.GetValue("playerLevel", ""));
        Assert.Equal(42, screen.Manager.GetValue("playerName", 0));
        // The default covers only absent and null values. Text that is no number throws, and the
        // load turns that into its error line.
        Assert.Throws<FormatException>(() => screen.Manager.GetValue("clubName", 0));
    }
}

