/*
 * Plays a player's first start, a later start and a return on another computer, from the intro
 * scene onwards and with touches at fixed screen points. Device joins a simulated world, its cloud
 * connection and its scripted touch input. SitThroughTheIntro and SaveName are the steps the
 * first-start tests share, and NameThePlayer runs both in turn after loading the scene. What
 * should survive is carried in two ways: a shared folder for a restart on the same machine, and
 * only the Google account for a different machine. Results are checked on screen, in the cloud
 * documents and in the local cache.
 */
using System.Globalization;
using System.Numerics;
using Palmgrove.Content.Races;
using Palmgrove.Content.Scenes;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Races;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Content.Tests.Scenes;

// A player's first start in the game's first scene, against the real services, touching the screen as a player does.
public sealed class IntroSceneTests : IAsyncLifetime
{
    TestCloudServer cloud = null!;

    public async Task InitializeAsync() => cloud = await TestCloudServer.StartAsync();

    public async Task DisposeAsync() => await cloud.DisposeAsync();

    /// <summary>
    /// One simulated machine. Tests keep one alive at a time, since CloudServices.Current,
    /// PlayerPrefs and Scene are reached through statics that take no device.
    /// </summary>
    sealed class Device : IDisposable
    {
        /// <summary>
        /// Two devices given the same folder share what is saved there, which is how a restart is
        /// played. The cloud and the touch source are in place before any scene loads.
        /// </summary>
        public Device(TestCloudServer cloud, string name, string? folder = null)
        {
            World = new TestWorld(name, GameScenes.Build(), folder);
            cloud.Connect(World.World);
            InputState.Of(World.World).Source = Input;
        }

        public TestWorld World { get; }

        /// <summary>
        /// Property initialisers run before the constructor's body, so this exists by the time the
        /// constructor hands it to InputState.
        /// </summary>
        public ScriptedInputSource Input { get; } = new();

        // Screen points on the 1280 × 720 reference screen, from the bottom-left corner.
        public void Tap(Vector2 at)
        {
            // Down and up each get a frame of their own, so the interface sees a press and then a
            // release, which together make a click.
            Input.TouchDown(0, at);
            World.Step();
            Input.TouchUp(0);
            World.Step();
        }

        /// <summary>
        /// Inactive objects are found too, which lets tests assert that something is hidden. Single
        /// throws when the name is missing or used twice.
        /// </summary>
        public GameObject Named(string name) => World.World.Objects.AllObjects.Single(o => o.name == name);

        /// <summary>
        /// Takes the first component found, on an inactive object as well, so use it only where one
        /// is expected; it throws when there is none.
        /// </summary>
        public T Find<T>() where T : class => World.World.Objects.AllObjects.Select(o => o.GetComponent<T>()).First(c => c is not null)!;

        public string Scene => SceneManager.GetActiveScene().name;

        /// <summary>
        /// The first race hosts a match on this world, so the network is shut down from inside the
        /// world while that still exists.
        /// </summary>
        public void Dispose()
        {
            using (World.World.Enter())
            {
                NetworkManager.For(World.World).Shutdown();
            }
            World.Dispose();
        }
    }

    // Centres of the first-start screen's controls (the question card stands at 660, 110).
    static readonly Vector2 NameField = new(950, 462);
    static readonly Vector2 SaveButton = new(1080, 380);
    // The character editor's "Race now", right of Save in the bar at the bottom centre.
    static readonly Vector2 RaceButton = new(716, 44);
    static readonly Vector2 GoogleButton = new(950, 240);

    // The account a computer offers when the player signs in with Google.
    sealed class OneAccount(string account) : IGoogleAccountChooser
    {
        /// <summary>
        /// Answers at once with the given account, so signing in never waits for a dialog.
        /// </summary>
        public Task<string?> ChooseAccountAsync(CancellationToken cancellationToken) => Task.FromResult<string?>(account);
    }

    static async Task<DocumentSnapshot> Doc(Device d, string path) =>
        await d.World.RunAsync(() => CloudServices.Current.Database.Document(path).GetSnapshotAsync());

    // Names the player on the first-start screen; returns once the player is signed in and told they're ready.
    static async Task NameThePlayer(Device d, string typed, int genderOption)
    {
        d.World.World.Scenes.Load(IntroScene.Name);
        d.World.Step();
        Assert.True(d.Named("Intro").activeSelf);
        Assert.False(d.Named("Name Question").activeSelf);
        // With -1 as the default, a 0 here proves that the value was stored, where a default of 0
        // would also pass for a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("Tilbo", -1));

        SitThroughTheIntro(d);
        await SaveName(d, typed, genderOption);
    }

    static void SitThroughTheIntro(Device d)
    {
        // 900 frames, fifteen seconds at 60 a second, with no touch: the intro has to end by
        // itself.
        d.World.Steps(60 * 15);
        Assert.False(d.Named("Intro").activeSelf);
        Assert.True(d.Named("Name Question").activeSelf);
        Assert.True(d.Named("Guide Hello").activeSelf);
    }

    /// <summary>
    /// Needs the name question on screen already. The field is tapped first to give it the focus,
    /// or the typed text would have nowhere to go.
    /// </summary>
    static async Task SaveName(Device d, string typed, int genderOption)
    {
        d.Tap(NameField);
        d.Input.Type(typed);
        d.World.Steps(2);
        // Set on the component rather than by touch. Option 0 is male and option 1 female, as the
        // check on the rig below shows.
        d.Find<Dropdown>().value = genderOption;
        d.Tap(SaveButton);
        // Named and signed in, the player dresses their character; it shows once the editor has read the look.
        await d.World.PumpUntil(() => d.Scene == CharacterEditorScene.Name);
        Assert.True(FirebaseInitializer.IsInitialized);
        var rig = d.Find<CharacterCustomization>();
        // Being in the editor scene isn't enough: the hair and the active root come only after the
        // look has been read, and the rig's gender is meaningful only then.
        await d.World.PumpUntil(() => rig.hairSelector!.currentHairInstance is not null && rig.ActiveRoot!.activeSelf);
        Assert.Equal(genderOption == 0, rig.maleGender);
        Assert.True(d.Named("Race Button").activeSelf);
    }

    [Fact]
    public async Task ANewPlayerIsNamedSignedInAndTheirFirstRaceIsCreditedToTheirAccount()
    {
        using var d = new Device(cloud, "newcomer");
        // The spaces round the name are deliberate; the profile must hold "Ana Sol" without them.
        await NameThePlayer(d, "  Ana Sol ", genderOption: 1);

        var uid = CloudServices.Current.Auth.CurrentUser!.UserId;
        var player = await Doc(d, "players/" + uid);
        Assert.Equal("Ana Sol", player.GetValue<string>("playerName"));
        Assert.False(player.GetValue<bool>("maleGender"));
        Assert.Equal("iniciacion", player.GetValue<string>("playerClub"));
        var copy = LocalCustomizationCache.Load()!;
        // The local copy keeps gender as a number, 0 for female, where the cloud document keeps a
        // boolean.
        Assert.Equal(("Ana Sol", 0, 10), (copy.playerName, copy.maleGender, copy.hairTypeIndex));
        // Taken before the race so that the prize can be checked as a difference, whatever the
        // club already had.
        var clubBefore = (await Doc(d, "clubs/iniciacion")).GetValue<int>("points");

        // The first race, hosted here alone: the bots fill it, the player waits on the grid and is last.
        d.Tap(RaceButton);
        Assert.Equal(QuadCircuitScene.Name, d.Scene);
        Assert.True(LocalMatchHost.HostOn(d.World.World));
        var quad = d.World.World.Objects.AllObjects.Select(o => o.GetComponent<QuadBikeController>()).FirstOrDefault(q => q is not null);
        // The bike may not exist yet, so each frame looks for it again until it is found and then
        // waits for its ready button. It gives up after 3600 frames, a minute of game time, and
        // the assertion below says why.
        for (var i = 0; i < 60 * 60 && (quad is null || !quad.readyButton!.activeSelf); i++)
        {
            d.World.Step();
            quad ??= d.World.World.Objects.AllObjects.Select(o => o.GetComponent<QuadBikeController>()).FirstOrDefault(q => q is not null);
        }
        Assert.True(quad!.readyButton!.activeSelf, "the ready button never showed");
        quad.PressReadyButton();
        var manager = d.Find<RaceManagerScript>();
        // Up to 14400 frames, four minutes of game time, for a bot to finish. The player never
        // steers, which is what earns the later-place prize.
        for (var i = 0; i < 60 * 240 && !manager.raceEnded; i++)
        {
            d.World.Step();
        }
        Assert.True(manager.raceEnded, "no bot finished the race");

        // The log line speaks of the laurels, while the club's points reach the cache separately,
        // so both are awaited. Until the points differ from the earlier copy, the checks below
        // could read old values.
        await d.World.PumpUntil(() => d.World.Logs.Count("[CACHE] customization.json actualizado con laurels") == 1
            && LocalCustomizationCache.Load()!.points != copy.points);
        player = await Doc(d, "players/" + uid);
        var club = await Doc(d, "clubs/iniciacion");
        Assert.Equal(RaceManagerScript.LaterPlacePrize, player.GetValue<int>("gainedPoints"));
        Assert.Equal(1, player.GetValue<int>("playedMatches"));
        Assert.Equal(TriggerPowerUp.FirstRaceBonus, player.GetValue<int>("laurels"));
        Assert.Equal(clubBefore + RaceManagerScript.LaterPlacePrize, club.GetValue<int>("points"));
        copy = LocalCustomizationCache.Load()!;
        // The cached points are the club's total, not the player's own gain: clubBefore plus the
        // prize, as just checked on the club's document.
        Assert.Equal(club.GetValue<int>("points"), copy.points);
        Assert.Equal(TriggerPowerUp.FirstRaceBonus, copy.laurels);
        Assert.Equal(1, PlayerPrefs.GetInt("Tilbo"));

        // Done on the end board (its button stands at the bottom centre) leads home, where the card shows the new balance.
        for (var i = 0; i < 60 * 10 && !manager.doneButton!.activeSelf; i++)
        {
            d.World.Step();
        }
        // The board takes the live ranking's place.
        Assert.True(d.Named("End Board").activeInHierarchy);
        Assert.False(d.Named("Ranking").activeInHierarchy);
        d.Tap(new Vector2(640, 70));
        Assert.Equal(TitleScreenScene.Name, d.Scene);
        // The card gets its numbers some time after the title screen opens, so the text itself is
        // polled; once it shows the club's total, the other labels are read.
        await d.World.PumpUntil(() => d.Named("Club Points").GetComponent<Text>()!.text == club.GetValue<int>("points").ToString(CultureInfo.InvariantCulture));
        string Shown(string name) => d.Named(name).GetComponent<Text>()!.text;
        Assert.Equal(("Ana Sol", "#1", TriggerPowerUp.FirstRaceBonus.ToString(CultureInfo.InvariantCulture), "Iniciacion"),
            (Shown("Player Name"), Shown("Player Level"), Shown("Player Laurels"), Shown("Club Name")));
    }

    [Fact]
    public async Task OnLaterStartsTheGameGoesStraightToTheTitleScreenAndSignsTheSameAccountIn()
    {
        string uid;
        // A new name for each run keeps leftovers and parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-intro-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block closes the first run completely before the second opens the same folder,
            // as a real restart would.
            using (var first = new Device(cloud, "first run", folder))
            {
                await NameThePlayer(first, "Leo", genderOption: 0);
                uid = CloudServices.Current.Auth.CurrentUser!.UserId;
                // The first race is over.
                PlayerPrefs.SetInt("Tilbo", 1);
                // Written out explicitly, because the second run knows only what is in the folder.
                PlayerPrefs.Save();
            }

            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder it uses.
            using var again = new Device(cloud, "second run", folder);
            again.World.World.Scenes.Load(IntroScene.Name);
            again.World.Step();
            // One frame is all it gets: no intro and no name question may come in between.
            Assert.Equal(TitleScreenScene.Name, again.Scene);
            await again.World.PumpUntil(() => FirebaseInitializer.IsInitialized);
            Assert.Equal(uid, FirebaseInitializer.User!.UserId);
            Assert.Equal("Leo", (await Doc(again, "players/" + uid)).GetValue<string>("playerName"));
            // The boot's dependency check says the cloud is usable, and Pirra, who met the player at the first
            // start, welcomes them once the first race is over.
            await again.World.PumpUntil(() => again.World.Logs.Count("Firebase is ready!") == 1);
            Assert.Contains(again.World.World.Objects.AllObjects, o => o.name == "Guide Welcome" && o.activeInHierarchy);
            // Pirra's stored value moves on to 2 once the welcome has been shown.
            Assert.Equal(2, PlayerPrefs.GetInt("Pirra", 0));
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }

    [Fact]
    public async Task APlayerWhoSignedInWithGoogleIsBroughtBackOnAnotherComputer()
    {
        const string Account = "rita.mar@example.com";
        string uid;
        // Neither computer is given a folder, and the laptop is gone before the desktop starts, so
        // the account in the cloud is the only link between them.
        using (var laptop = new Device(cloud, "laptop"))
        {
            GoogleSignIn.DefaultInstance.InstallChooser(new OneAccount(Account));
            laptop.World.World.Scenes.Load(IntroScene.Name);
            laptop.World.Step();
            SitThroughTheIntro(laptop);
            Assert.True(laptop.Named("First Legacy Text").activeSelf);

            // A Google account without a player goes on to the name question, told so.
            laptop.Tap(GoogleButton);
            // The second text must be showing and the waiting sign gone, since only then has the
            // account been looked up and the name question become usable.
            await laptop.World.PumpUntil(() => laptop.Named("Second Legacy Text").activeSelf && !laptop.Named("Waiting").activeSelf);
            Assert.False(laptop.Named("First Legacy Text").activeSelf);
            uid = CloudServices.Current.Auth.CurrentUser!.UserId;
            await SaveName(laptop, "Rita", genderOption: 1);
            // Naming the player must keep the Google account already signed in; a new anonymous
            // sign-in here would change the id and cut the player off from the account.
            Assert.Equal(uid, CloudServices.Current.Auth.CurrentUser!.UserId);
            Assert.Equal("Rita", (await Doc(laptop, "players/" + uid)).GetValue<string>("playerName"));
        }

        using var desktop = new Device(cloud, "desktop");
        // Installed again, because this world starts without the laptop's chooser.
        GoogleSignIn.DefaultInstance.InstallChooser(new OneAccount(Account));
        desktop.World.World.Scenes.Load(IntroScene.Name);
        desktop.World.Step();
        SitThroughTheIntro(desktop);
        desktop.Tap(GoogleButton);
        // This time the account has a player, so the same tap leads straight to the title screen
        // without asking for a name.
        await desktop.World.PumpUntil(() => desktop.Scene == TitleScreenScene.Name);
        Assert.Equal(2, PlayerPrefs.GetInt("Tilbo"));
        Assert.True(FirebaseInitializer.IsInitialized);
        Assert.Equal(uid, FirebaseInitializer.User!.UserId);
    }
}
