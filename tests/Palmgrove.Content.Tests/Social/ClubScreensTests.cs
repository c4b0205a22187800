/*
 * Runs the club screens end to end: every test starts its own TestCloudServer and drives one or
 * two simulated computers against it. Each Device owns a World, and work that depends on that
 * player's settings, scene or services is started after entering it. Screens open through
 * Device.Open, their flows run through Device.Run, and results are checked both on the screen's
 * objects and in the documents the cloud holds. Laurels come from SetLaurels, which needs a scene
 * to have been opened first, because the player's document is made during start-up.
 */
using System.Numerics;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Social;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Content.Tests.Social;

// Founding, finding, joining and ranking clubs on the game's own screens, against the real services.
public sealed class ClubScreensTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before the test body runs. xUnit makes a new instance of the class
    /// for each test, so no clubs or players carry over from one test to the next.
    /// </summary>
    TestCloudServer cloud = null!;

    public async Task InitializeAsync() => cloud = await TestCloudServer.StartAsync();

    public async Task DisposeAsync() => await cloud.DisposeAsync();

    /// <summary>A computer whose player finished the first race and is called <paramref name="name"/>.</summary>
    sealed class Device : IDisposable
    {
        readonly TestCloudServer cloud;

        /// <summary>
        /// The settings are written after entering the World, so they land in this computer's
        /// PlayerPrefs and not in another device's. "Tilbo" starts at 1 here; the founding test
        /// expects it to be 2 afterwards.
        /// </summary>
        public Device(TestCloudServer cloud, string name)
        {
            this.cloud = cloud;
            World = new TestWorld(name, GameScenes.Build());
            cloud.Connect(World.World);
            using (World.World.Enter())
            {
                PlayerPrefs.SetInt("Tilbo", 1);
                PlayerPrefs.SetString("playerName", name);
            }
        }

        public TestWorld World { get; }

        /// <summary>
        /// Single makes this throw when no object or more than one has the name. Inactive objects
        /// are found too, which is why tests can ask a hidden panel for its activeSelf.
        /// </summary>
        public GameObject Named(string name) => World.World.Objects.AllObjects.Single(o => o.name == name);

        /// <summary>
        /// Takes the first object carrying the component and throws if there is none, so a ready
        /// condition that uses it may only be evaluated once the scene holding that component is
        /// loaded.
        /// </summary>
        public T Find<T>() where T : class => World.World.Objects.AllObjects.Select(o => o.GetComponent<T>()).First(c => c is not null)!;

        public string Scene { get { using (World.World.Enter()) { return SceneManager.GetActiveScene().name; } } }

        public async Task Open(string scene, Func<bool> ready)
        {
            using (World.World.Enter())
            {
                SceneManager.LoadScene(scene);
            }
            // The scene changes at the next frame; until then the old screen would answer.
            World.Step();
            await World.PumpUntil(ready);
        }

        // Started inside this computer's World, so what the flow reaches for is this computer's.
        public Task<T> Run<T>(Func<Task<T>> flow)
        {
            // The World is left as soon as RunAsync hands back its task, not when the flow ends.
            // Two devices can therefore have flows under way at the same time.
            using (World.World.Enter())
            {
                return World.RunAsync(flow);
            }
        }

        public Task<DocumentSnapshot> Doc(string path) => Run(() => CloudServices.Current.Database.Document(path).GetSnapshotAsync());

        // Given as the operator (a player's own write can't raise it), once the start-up made the player's document.
        public async Task SetLaurels(int laurels)
        {
            // The log line stays counted, so a second call on the same device passes this wait at
            // once. Without any scene opened, start-up has not run and the line has nothing to
            // write it.
            await World.PumpUntil(() => World.Logs.Count("Player profile initialized.") > 0);
            string uid;
            using (World.World.Enter())
            {
                // The id is read inside the World because each player has their own behind the
                // same static member.
                uid = FirestorePlayerData.userId!;
            }
            await cloud.GivePlayerAsync(uid, new Dictionary<string, object?> { ["laurels"] = laurels });
        }

        public void Dispose()
        {
            // The network manager is looked up and shut down while its World still exists;
            // disposing the World comes last.
            using (World.World.Enter())
            {
                NetworkManager.For(World.World).Shutdown();
            }
            World.Dispose();
        }
    }

    static async Task<ClubCreationScript> OpenFounding(Device d)
    {
        // Waiting for a first capture as well as for Ready means founding is never tried before
        // the designer has taken a picture of the scarf.
        await d.Open(CreateClubScene.Name, () => d.Find<ClubCreationScript>().Ready && d.Find<customizeScarf>().Captures > 0);
        return d.Find<ClubCreationScript>();
    }

    /// <summary>
    /// Calls the upload flow directly instead of clicking the button, so the test gets the outcome
    /// as a value. The name goes in first because the flow takes no arguments.
    /// </summary>
    static async Task<ClubCreationScript.FoundingOutcome> Found(Device d, ClubCreationScript screen, string name)
    {
        screen.clubNameInput!.text = name;
        return await d.Run(screen.UploadClubInfoToFirestore);
    }

    [Fact]
    public async Task APlayerFoundsAClubAndAnotherFindsItJoinsItAndBothSeeItRanked()
    {
        using var ana = new Device(cloud, "Ana");
        var founding = await OpenFounding(ana);
        Assert.Equal(0, founding.currentLaurelCount);

        // Too few laurels: the panel, and nothing written.
        Assert.Equal(ClubCreationScript.FoundingOutcome.NotEnoughLaurels, await Found(ana, founding, "Los Tigres"));
        Assert.True(ana.Named("No Laurels Panel").activeSelf);
        Assert.False((await ana.Doc("clubs/los_tigres")).Exists);

        // Opens the screen a second time after the grant, so the next attempt is made on a screen
        // loaded with 500 laurels. The objects of the first screen are not used again, hence the
        // new lookups.
        await ana.SetLaurels(500);
        founding = await OpenFounding(ana);
        var designer = ana.Find<customizeScarf>();
        designer.NextScarf();
        designer.Stripe(2);
        // Changing the scarf starts a new capture; the edited scarf's file is only checked once
        // that has finished.
        await ana.World.PumpUntil(() => !designer.Capturing);
        Assert.True(File.Exists(Path.Combine(ana.World.World.DataPath, customizeScarf.EditedScarfFileName)));
        // The spaces around the name test trimming: the stored name is "Los Tigres" and the
        // document id still los_tigres.
        Assert.Equal(ClubCreationScript.FoundingOutcome.Founded, await Found(ana, founding, "  Los Tigres  "));
        // After a success the panel stays up and the button stays off, since the title screen is
        // about to replace this one. A refusal undoes both, as Bruno's attempt shows below.
        Assert.True(ana.Named("Loading Panel").activeSelf);
        Assert.False(founding.createButton!.interactable);

        var club = (await ana.Doc("clubs/los_tigres")).ToDictionary()!;
        Assert.Equal("Los Tigres", club["clubName"]);
        Assert.Equal(new List<object?> { "Ana" }, club["members"]);
        Assert.IsType<DateTime>(club["createdAt"]);
        var uid = await ana.Run(() => Task.FromResult(FirestorePlayerData.userId!));
        var player = (await ana.Doc("players/" + uid)).ToDictionary()!;
        Assert.Equal("los_tigres", player["playerClub"]);
        // Whole numbers come back from a document as long, so the expected value is a long too.
        Assert.Equal(500L - ClubCreationScript.FoundingCost, player["laurels"]);
        await ana.World.PumpUntil(() => ana.Scene == TitleScreenScene.Name);
        using (ana.World.World.Enter())
        {
            // Founding moved "Tilbo" on from the 1 that the Device constructor set.
            Assert.Equal(2, PlayerPrefs.GetInt("Tilbo"));
        }

        // The same id again, typed differently: the warning, and Bruno's laurels kept.
        using var bruno = new Device(cloud, "Bruno");
        // This first opening only gets Bruno's start-up going, so that his player document exists
        // when SetLaurels writes to it. OpenFounding then loads the screen again with the laurels
        // in place.
        await bruno.Open(CreateClubScene.Name, () => bruno.Find<ClubCreationScript>().Ready);
        await bruno.SetLaurels(700);
        var second = await OpenFounding(bruno);
        // The id is made by lowering the letters, turning the space into an underscore and
        // dropping the exclamation mark: "los tigres!" becomes los_tigres, which Ana's club
        // already holds.
        Assert.Equal(ClubCreationScript.FoundingOutcome.Taken, await Found(bruno, second, "los tigres!"));
        Assert.True(bruno.Named("Warning").activeSelf);
        Assert.False(bruno.Named("Loading Panel").activeSelf);
        Assert.True(second.createButton!.interactable);

        // Bruno finds it by a loose search and joins it for its price (0 points: free).
        await bruno.Open(SelectClubScene.Name, () => bruno.Find<SelectClubFetcher>().Entries.Count > 0);
        var picker = bruno.Find<SelectClubFetcher>();
        // The search ignores case and outer spaces and lets letters be skipped: t, g and r occur
        // in that order in "Los Tigres", though not side by side.
        bruno.Named("Search Field").GetComponent<InputField>()!.text = " TGR ";
        await bruno.World.PumpUntil(() => picker.Entries.Count == 1 && picker.Entries[0].GetComponent<clubInfo>()!.clubID == "los_tigres");
        Assert.Equal("0", picker.Entries[0].transform.Find("PriceText")!.GetComponent<Text>()!.text);
        // The entries' join buttons are wired when they first run.
        bruno.World.Step();
        picker.Entries[0].GetComponent<Button>()!.onClick.Invoke();
        var join = bruno.Find<JoinClub>();
        // The club's details and its scarf arrive separately, so both are awaited before the
        // labels are read and the joining starts.
        await bruno.World.PumpUntil(() => join.Ready && join.downloadedScarfTexture is not null);
        Assert.Equal("Los Tigres", join.clubNameText!.text);
        // This screen shows a dash for the club's rank; the ranking board further down gives the
        // same club #0.
        Assert.Equal("#-", join.rankingText[0]!.text);
        Assert.Equal(JoinClub.JoinOutcome.Joined, await bruno.Run(join.JoinClubFirestoreAsync));
        club = (await bruno.Doc("clubs/los_tigres")).ToDictionary()!;
        // The founder stays first and the new member is added behind, so the order of the list
        // matters here.
        Assert.Equal(new List<object?> { "Ana", "Bruno" }, club["members"]);
        // Joining also leaves the club's scarf in Bruno's own data folder, under the file name the
        // title screen's data manager defines.
        Assert.True(File.Exists(Path.Combine(bruno.World.World.DataPath, TitleScreenDataManager.ScarfFileName)));
        await bruno.World.PumpUntil(() => bruno.Scene == TitleScreenScene.Name);

        // Both see it in the ranking, with its scarf from the file store.
        foreach (var d in new[] { ana, bruno })
        {
            await d.Open(ClubRankingScene.Name, () => d.Find<ClubRankingFetcher>().PageDone);
            // Rows are told apart by the text of their "Name Text" child. Single also fails the
            // test if the board lists the club twice.
            var row = d.Find<ClubRankingFetcher>().Rows.Single(r => r.GetComponentsInChildren<Text>().Any(t => t.gameObject.name == "Name Text" && t.text == "Los Tigres"));
            Assert.Equal("#0", row.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Ranking Text").text);
            var scarf = row.GetComponentsInChildren<RawImage>().Single(i => i.gameObject.name == "ScarfImage");
            // A row appears before its picture does: PageDone covers the rows, and the texture
            // follows once it is downloaded.
            await d.World.PumpUntil(() => scarf.texture is not null);
            // The designer's picture on the 1280 x 720 test screen.
            Assert.Equal((720, 360), (scarf.texture!.width, scarf.texture.height));

            // Beside the board, the card of the player's own club with its scarf on the model.
            var card = d.Find<ClubCard>();
            Assert.True(card.gameObject.activeSelf);
            Assert.Equal("Los Tigres", card.clubNameText.Single()!.text);
            await d.World.PumpUntil(() => card.downloadedScarfTexture is not null);
            // Same checks for the very texture object that was downloaded, so an equal-looking
            // copy on the model would fail.
            Assert.Same(card.downloadedScarfTexture, card.scarfRenderer!.material!.mainTexture);
            Assert.True(card.scarfRenderer.gameObject.activeSelf);
        }
    }

    /// <summary>
    /// The refusal must come from the scarf alone, so the player has exactly the founding cost.
    /// Afterwards there must be no club, no laurels spent, an error naming PNG, and a screen that
    /// can be tried again.
    /// </summary>
    [Fact]
    public async Task AScarfTheCloudRefusesFoundsNothingAndSaysWhy()
    {
        using var ana = new Device(cloud, "Ana");
        await ana.Open(CreateClubScene.Name, () => ana.Find<ClubCreationScript>().Ready);
        await ana.SetLaurels(ClubCreationScript.FoundingCost);
        var founding = await OpenFounding(ana);
        // Written only after OpenFounding has seen a capture; done earlier, the designer's own
        // picture could replace this text and the founding would succeed.
        await File.WriteAllTextAsync(Path.Combine(ana.World.World.DataPath, customizeScarf.EditedScarfFileName), "not a picture");
        Assert.Equal(ClubCreationScript.FoundingOutcome.Failed, await Found(ana, founding, "Los Tigres"));
        Assert.False((await ana.Doc("clubs/los_tigres")).Exists);
        var error = ana.Named("Error");
        Assert.True(error.activeSelf);
        Assert.Contains("PNG", error.GetComponent<Text>()!.text, StringComparison.Ordinal);
        Assert.False(ana.Named("Loading Panel").activeSelf);
        Assert.True(founding.createButton!.interactable);
        var uid = await ana.Run(() => Task.FromResult(FirestorePlayerData.userId!));
        Assert.Equal((long)ClubCreationScript.FoundingCost, (await ana.Doc("players/" + uid)).ToDictionary()!["laurels"]);
    }

    /// <summary>
    /// Two computers race for one document id. Which of them wins is left open; the test only
    /// demands one Founded, one Taken, and a club with a single member.
    /// </summary>
    [Fact]
    public async Task TwoPlayersFoundingTheSameNameAtOnceGiveOneClubAndOneRefusal()
    {
        using var ana = new Device(cloud, "Ana");
        using var bruno = new Device(cloud, "Bruno");
        foreach (var d in new[] { ana, bruno })
        {
            // Both players are made able to pay before either founding starts, so a lack of
            // laurels can't decide the race.
            await d.Open(CreateClubScene.Name, () => d.Find<ClubCreationScript>().Ready);
            await d.SetLaurels(ClubCreationScript.FoundingCost);
        }
        var screens = new[] { await OpenFounding(ana), await OpenFounding(bruno) };
        // Both names give the id and_club: the letters ñ and ú are dropped, as is the exclamation
        // mark, and the space becomes an underscore.
        screens[0].clubNameInput!.text = "Ñandú Club";
        screens[1].clubNameInput!.text = "ñandú club!";
        // Both flows are started before either is awaited, so they overlap; awaiting them one by
        // one would only repeat the plain name-taken case.
        var both = await Task.WhenAll(ana.Run(screens[0].UploadClubInfoToFirestore), bruno.Run(screens[1].UploadClubInfoToFirestore));
        Assert.Single(both, o => o == ClubCreationScript.FoundingOutcome.Founded);
        // The other is refused and its screen usable again.
        Assert.Single(both, o => o is ClubCreationScript.FoundingOutcome.Taken);
        Assert.All(screens, s => Assert.False(s.Creating));
        var club = (await ana.Doc("clubs/and_club")).ToDictionary()!;
        Assert.Single((List<object?>)club["members"]!);
    }

    /// <summary>
    /// Follows 61 clubs through reads of 24: the first read shows 24, scrolling brings 48, and the
    /// search has to fetch the remaining 13 to reach its match.
    /// </summary>
    [Fact]
    public async Task ThePickerReadsMoreClubsAsItsGridScrollsAndItsSearchReadsOnToAMatch()
    {
        // More clubs than two reads hold; the cloud gives them in id order, so Los Tigres comes last.
        await Task.WhenAll(Enumerable.Range(0, 60).Select(i => cloud.Server.MergeDocumentAsync(
            $"clubs/club_{i:00}", TypedFields.Json(new Dictionary<string, object?> { ["clubName"] = $"Club {i:00}", ["points"] = 300L }))));
        await cloud.Server.MergeDocumentAsync("clubs/zz_los_tigres", TypedFields.Json(new Dictionary<string, object?> { ["clubName"] = "Los Tigres", ["points"] = 0L }));
        using var ana = new Device(cloud, "Ana");
        await ana.Open(SelectClubScene.Name, () => ana.Find<SelectClubFetcher>().Entries.Count > 0);
        var picker = ana.Find<SelectClubFetcher>();
        var grid = picker.scarvesParent!;
        // Kept to check later that a rebuilt grid returns to where it began.
        var top = grid.localPosition;
        // Gives the picker 30 frames in which it could read on by itself; the count below shows
        // that it waits for a scroll.
        ana.World.Steps(30);
        // One read: the view shows three rows of the six.
        Assert.Equal(picker.clubsPerRead, picker.Entries.Count);
        Assert.False(picker.AllRead);
        // 24 entries in 4 columns make 6 rows of 195 units each. The grid can slide by that height
        // less the part the view already shows.
        Assert.Equal(6 * 195 - picker.viewHeight, picker.scroll!.maxY, 3);

        // Slid up until the last rows show, the grid reads the next clubs and puts them after the others.
        grid.localPosition += new Vector3(0, picker.scroll.maxY, 0);
        await ana.World.PumpUntil(() => picker.Entries.Count > picker.clubsPerRead);
        // Another 30 frames show that one scroll brings one read: the count stays at 48 and does
        // not run on to 61.
        ana.World.Steps(30);
        Assert.Equal(2 * picker.clubsPerRead, picker.Entries.Count);
        Assert.False(picker.AllRead);
        Assert.Equal("Club 24", picker.Entries[24].GetComponent<clubInfo>()!.clubName);
        // Index 24 is the first entry of the second read: with 4 columns it belongs at the start
        // of the seventh row, straight after the 24 before it.
        Assert.Equal(SelectClubFetcher.GridPosition(24, 4, picker.spacingX, picker.spacingY), picker.Entries[24].transform.localPosition);

        // A search that nothing read so far matches reads on until it finds its club; clearing it shows all.
        ana.Named("Search Field").GetComponent<InputField>()!.text = "tgr";
        // No "Club NN" name contains t, g and r, so the picker has to read to the end. Both
        // conditions are needed, as the match is in the last read.
        await ana.World.PumpUntil(() => picker.AllRead && picker.Entries.Count == 1);
        Assert.Equal("zz_los_tigres", picker.Entries[0].GetComponent<clubInfo>()!.clubID);
        // A rebuild puts the grid back at its top.
        Assert.Equal(top, grid.localPosition);
        ana.Named("Search Field").GetComponent<InputField>()!.text = "";
        // One frame is enough here: all clubs have been read, so clearing the search only rebuilds
        // the grid.
        ana.World.Step();
        // Every club but the starter club, once.
        Assert.Equal(61, picker.Entries.Count);
        // Distinct ids rule out a club that was shown twice because two reads overlapped.
        Assert.Equal(61, picker.Entries.Select(e => e.GetComponent<clubInfo>()!.clubID).Distinct().Count());
    }
}
