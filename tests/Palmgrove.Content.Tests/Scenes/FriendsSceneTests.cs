/*
 * Drives the friends screen end to end on simulated devices that share one test cloud server, so
 * what one player writes is read back by the other. Player builds a device with a signed-in
 * profile, Open loads the screen and waits for its loads, and Type and Press work its search box
 * and rows. Calls to the static cloud services go through Run, which enters the device's World
 * first. The long scenario depends on its order: Ana's request must be written before Bruno can
 * accept it, and her screen is then opened afresh to list him. A separate test reaches the screen
 * by touch from the title screen, without a cloud.
 */
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Social.Friends;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;
using Palmgrove.Testing;

namespace Palmgrove.Content.Tests.Scenes;

// Two players on the friends screen against the real cloud: they find each other, one asks, the other accepts,
// and each then lists the other, dressed in the other's look.
public sealed class FriendsSceneTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test on a new instance of the class,
    /// so the null is never seen by a test body.
    /// </summary>
    TestCloudServer cloud = null!;
    /// <summary>
    /// Filled by Player; DisposeAsync ends whatever is in here, so a device made without Player has
    /// to be disposed by its own test.
    /// </summary>
    readonly List<TestWorld> devices = [];

    public async Task InitializeAsync() => cloud = await TestCloudServer.StartAsync();

    /// <summary>
    /// Devices go first and the server last, so no device is left running against a server that has
    /// already stopped.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var d in devices)
        {
            d.Dispose();
        }
        await cloud.DisposeAsync();
    }

    // Blue hair in style 9, a red scout polo, no T-shirt, glasses: Ana's look.
    internal static CustomizationData AnaLook() => new() { maleGender = 0, hairTypeIndex = 9, hairColorIndex = 8, poloIndex = 4, tshirtIndex = 0, jacketIndex = 0, pantsIndex = 2, sneakersIndex = 3, hasGlasses = true, glassesColor = 2, skinColorIndex = 2 };

    /// <summary>
    /// Chosen to differ from Ana's look where it matters: T-shirt 5 and polo 0 against her polo 4
    /// and T-shirt 0, a beard against her glasses, male against female. Between them the two looks
    /// take both sides of every check in AssertListedInLook.
    /// </summary>
    static CustomizationData BrunoLook() => new() { maleGender = 1, hairTypeIndex = 1, hairColorIndex = 3, tshirtIndex = 5, poloIndex = 0, jacketIndex = 2, pantsIndex = 1, sneakersIndex = 1, hasBeard = true };

    /// <summary>
    /// Connects the device to the server before anything is asked of it, then signs in before
    /// writing, because the profile calls are given no user id and can only go by the signed-in
    /// account.
    /// </summary>
    async Task<TestWorld> Player(string name, string club, bool male, CustomizationData look)
    {
        var device = new TestWorld(name, GameScenes.Build());
        devices.Add(device);
        cloud.Connect(device.World);
        await Run(device, async () =>
        {
            await CloudServices.Current.Auth.SignInAnonymouslyAsync();
            Assert.True(await FirestorePlayerData.InitializePlayerProfile(name, club, male));
            Assert.True(await FirestorePlayerData.UpdateCustomization(look));
            PlayerPrefs.SetInt("Tilbo", 2);
            PlayerPrefs.SetInt("Pirra", 2);
            // Run wants a flow with a result, so this one hands back a value nobody reads.
            return true;
        });
        return device;
    }

    // A flow on the device, its first steps inside the device's World too.
    static Task<T> Run<T>(TestWorld d, Func<Task<T>> flow) => d.RunAsync(() =>
    {
        // The World is left again as soon as flow returns its task, which is at its first
        // unfinished await. Only the steps up to there are covered here; the later ones are left
        // to RunAsync.
        using (d.World.Enter())
        {
            return flow();
        }
    });

    /// <summary>
    /// OfType drops the nulls of objects without the component. First throws when nothing matches,
    /// so the scene that holds T must already be loaded.
    /// </summary>
    static T Find<T>(TestWorld d) where T : class =>
        d.World.Objects.AllObjects.Select(o => o.GetComponent<T>()).OfType<T>().First();

    static async Task Open(TestWorld d)
    {
        d.World.Scenes.Load(FriendsScene.Name);
        // The screen's parts start their loads in its first frame.
        d.Steps(2);
        await d.PumpUntil(() => Find<FriendManager>(d).Loading.IsCompleted && Find<FriendRequestLoader>(d).Loading.IsCompleted);
    }

    /// <summary>
    /// Follows the children's order in the container, so index 0 is the first row. A child without
    /// a PlayerSlot would come out as null, since the exclamation mark checks nothing at run time.
    /// </summary>
    static List<PlayerSlot> Rows(Transform container) =>
        [.. Enumerable.Range(0, container.childCount).Select(i => container.GetChild(i).GetComponent<PlayerSlot>()!)];

    static void Press(TestWorld d, Component row)
    {
        using (d.World.Enter())
        {
            row.GetComponentInChildren<Button>()!.onClick.Invoke();
        }
    }

    /// <summary>
    /// The count is read before the text changes. Searching may still hold the previous, completed
    /// search, so waiting for its completion alone could pass at once and leave the old rows to be
    /// checked.
    /// </summary>
    static async Task Type(TestWorld d, string text)
    {
        var search = Find<PlayerSearch>(d);
        var started = search.SearchesStarted;
        using (d.World.Enter())
        {
            search.searchInput!.text = text;
        }
        await d.PumpUntil(() => search.SearchesStarted > started && search.Searching.IsCompleted);
    }

    [Fact]
    public void TheTitleScreensFriendsButtonOpensTheFriendsScreen()
    {
        using var device = new TestWorld("start", GameScenes.Build());
        SceneManager.LoadScene(TitleScreenScene.Name);
        var input = new Palmgrove.Platform.Input.ScriptedInputSource();
        Palmgrove.Platform.Input.InputState.Of(device.World).Source = input;
        // Two frames for the load, then the entrance turned into frames at 60 a second and rounded
        // up, so the button has come to rest before it is touched.
        device.Steps(2 + (int)MathF.Ceiling(TitleScreenScene.EntranceSeconds * 60));
        // Beside the clubs button: 220 x 60 from (280, 200) of the 1280 x 720 screen, whose touches count from the bottom.
        input.TouchDown(0, new System.Numerics.Vector2(280 + 110, 720 - 200 - 30));
        // The finger is at (390, 490), the button's centre: 280 + 110 across and 720 - 200 - 30
        // up. A frame passes between down and up so that the press is seen before the release.
        device.Step();
        input.TouchUp(0);
        device.Steps(2);
        Assert.Equal(FriendsScene.Name, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public async Task TwoPlayersFindEachOtherBefriendAndSeeEachOtherInTheirLooks()
    {
        // Ana's club needs a document with a readable name, because Bruno later searches by that
        // name and not by the id los_delfines.
        await cloud.Server.PutDocumentAsync("clubs/los_delfines", """{"clubName":{"string":"Los Delfines"}}""");
        var ana = await Player("Ana", "los_delfines", male: false, AnaLook());
        var bruno = await Player("Bruno", "iniciacion", male: true, BrunoLook());
        var anaId = ana.World.FindService<CloudServices>()!.Auth.CurrentUser!.UserId;
        var brunoId = bruno.World.FindService<CloudServices>()!.Auth.CurrentUser!.UserId;

        // Ana has no friends yet and finds Bruno by name; her own document is never among the hits.
        await Open(ana);
        Assert.True(Find<FriendManager>(ana).panelSinAmigos!.activeSelf);
        // Capitals on purpose: "BRU" has to find "Bruno", so the search must disregard case.
        await Type(ana, "BRU");
        var anaSearch = Find<PlayerSearch>(ana);
        var hit = Assert.Single(Rows(anaSearch.contentParent!));
        Assert.Equal(("Bruno", "1", "Iniciacion"), (hit.playerNameText!.text, hit.playerLevelText!.text, hit.playerClubText!.text));
        await Type(ana, "ana");
        Assert.Empty(Rows(anaSearch.contentParent!));

        // She opens him and sends a request; a second press writes nothing and says the first still waits.
        await Type(ana, "bruno");
        var panel = Find<AddFriend>(ana);
        // Pressing a row makes the panel check how the two players stand to each other; which
        // sub-panel opens is known only once Checking has completed.
        Press(ana, Rows(anaSearch.contentParent!)[0]);
        await ana.PumpUntil(() => panel.Checking.IsCompleted);
        Assert.True(panel.requestPanel!.activeSelf);
        Assert.Equal("Bruno - 1 - Iniciacion", panel.sendRequestText!.text);
        using (ana.World.Enter())
        {
            panel.requestPanel.transform.Find("Action Button")!.GetComponent<Button>()!.onClick.Invoke();
        }
        await ana.PumpUntil(() => panel.Acting.IsCompleted);
        Assert.Equal("Friend request sent to Bruno.", panel.messageText!.text);
        using (ana.World.Enter())
        {
            // Calls the method behind the request directly, so the second attempt doesn't depend
            // on the button still being there to press.
            panel.SendFriendRequest();
        }
        await ana.PumpUntil(() => panel.Acting.IsCompleted);
        Assert.Equal("Your friend request to Bruno is still waiting for an answer.", panel.messageText.text);

        // Bruno finds Ana by her club's name, sees her request and accepts it.
        await Open(bruno);
        await Type(bruno, "delfin");
        // "delfin" is nowhere in Ana's name, so this single hit can only come from her club.
        var club = Assert.Single(Rows(Find<PlayerSearch>(bruno).contentParent!));
        Assert.Equal(("Ana", "Los Delfines"), (club.playerNameText!.text, club.playerClubText!.text));
        var loader = Find<FriendRequestLoader>(bruno);
        var request = Assert.Single(Rows(loader.requestContainer!));
        // The request row shows the club's id, los_delfines, where the search row above shows its
        // name, Los Delfines.
        Assert.Equal(("Ana", "1", "los_delfines"), (request.playerNameText!.text, request.playerLevelText!.text, request.playerClubText!.text));
        var brunoPanel = Find<AddFriend>(bruno);
        Press(bruno, request);
        await bruno.PumpUntil(() => brunoPanel.Checking.IsCompleted);
        Assert.True(brunoPanel.acceptPanel!.activeSelf);
        using (bruno.World.Enter())
        {
            brunoPanel.AcceptFriendRequest();
        }
        var brunoList = Find<FriendManager>(bruno);
        // Accepting also refreshes the friend list, the requests and the panel's own check.
        // Waiting for Acting alone could read any of them half done.
        await bruno.PumpUntil(() => brunoPanel.Acting.IsCompleted && brunoList.Loading.IsCompleted && loader.Loading.IsCompleted && brunoPanel.Checking.IsCompleted);
        bruno.Steps(3);
        Assert.True(brunoPanel.alreadyFriendsPanel!.activeSelf);
        Assert.Equal(0, loader.requestContainer!.childCount);
        Assert.Equal([anaId], brunoList.FriendIds);
        await AssertListedInLook(bruno, brunoList, "Ana", AnaLook());

        // The entry in Ana's list holds Bruno's own values, and the request is gone.
        var entry = await Run(ana, () => CloudServices.Current.Database.Document($"players/{anaId}/friends/{brunoId}").GetSnapshotAsync());
        // The friend entry lies under Ana and is keyed by Bruno's id. Its level is read as a long,
        // and its club is again the id.
        Assert.Equal(("Bruno", 1L, "iniciacion", brunoId), (entry.GetValue<string>("friendName"), entry.GetValue<long>("friendLevel"), entry.GetValue<string>("friendClub"), entry.GetValue<string>("friendUID")));
        // Requests lie under the player who receives them, keyed by the sender, hence Bruno's path
        // with Ana's id at its end.
        Assert.False((await Run(bruno, () => CloudServices.Current.Database.Document($"players/{brunoId}/friendRequests/{anaId}").GetSnapshotAsync())).Exists);

        // Ana's screen, opened again, lists Bruno in his look.
        await Open(ana);
        // Looked up anew, because loading the scene again builds a new FriendManager.
        var anaList = Find<FriendManager>(ana);
        Assert.Equal([brunoId], anaList.FriendIds);
        await AssertListedInLook(ana, anaList, "Bruno", BrunoLook());
    }

    /// <summary>
    /// Expects the friend to be the first in the list: model and card share index 0, and the model
    /// must stand in slot 0.
    /// </summary>
    static async Task AssertListedInLook(TestWorld d, FriendManager list, string name, CustomizationData look)
    {
        var model = list.modelosInstanciados[0];
        var card = list.uisInstanciadas[0];
        Assert.True(model.activeInHierarchy && card.activeInHierarchy);
        Assert.Same(list.modeloSlots[0], model.transform.parent);
        Assert.Equal(name, card.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Text playerName").text);
        Assert.Equal("#1", card.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Text playerLevel").text);
        var preview = model.GetComponent<FriendCustomization>()!;
        // The pattern is false while Dressing is null, so this waits for the dressing to start as
        // well as to end. Materials read earlier could be the model's defaults.
        await d.PumpUntil(() => preview.Dressing is { IsCompleted: true });
        Assert.Equal(look.poloIndex != 0, preview.poloRenderer!.gameObject.activeSelf);
        Assert.Equal(look.tshirtIndex != 0, preview.tshirtRenderer!.gameObject.activeSelf);
        if (look.poloIndex != 0)
        {
            // Polo index 0 means none is worn, so the materials are shifted by one: Ana's polo 4
            // is scoutPoloMaterials[3]. Hair colour has no such gap, and her 8 is
            // hairMaterials[8].
            Assert.Same(preview.scoutPoloMaterials[look.poloIndex - 1], preview.poloRenderer.sharedMaterials[0]);
        }
        Assert.Same(preview.hairMaterials[look.hairColorIndex], preview.currentHairInstance!.GetComponentInChildren<Renderer>()!.sharedMaterials[0]);
        Assert.Equal(look.hasGlasses, preview.spawnedGlasses is not null);
        Assert.Equal(look.hasBeard, preview.spawnedBeard is not null);
        // The look's gender also decides which model is built, and only the model's name tells:
        // Bruno's starts with "Friend Boy", Ana's must not.
        Assert.Equal(look.maleGender == 1, model.name.StartsWith("Friend Boy", StringComparison.Ordinal));
    }
}
