/*
 * Races simulated devices and checks what name tags, scarf badges, bot names and tag-turning
 * cameras show on each of them. Most tests open a session on the shared cloud fixture, store clubs
 * and profiles, then start a host and its clients and step until a condition holds before they
 * assert. Badges are told apart by picture size alone: every uploaded scarf has its own width, (3,
 * 3) is the template's picture and (0, 0) means no picture. The last two tests need no cloud and
 * build a bare world with its own small scene instead.
 */
using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Services;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Matches.TagRacers;

namespace Palmgrove.Game.Tests.Matches;

public sealed class NetworkNametagTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// The order counts: bots take these names from first to last and then wrap, so with five names
    /// the sixth bot is "Mateo" again.
    /// </summary>
    static readonly string[] FirstRaceNames = ["Mateo", "Lucía", "Hugo", "Valentina", "Leo"];

    /// <summary>
    /// Four bytes per pixel, all 255, so Png(8, 2) encodes 64 bytes. The content is the same for
    /// every size, because only width and height are ever compared.
    /// </summary>
    static byte[] Png(int w, int h) => ImageCodec.EncodePng(w, h, Enumerable.Repeat((byte)255, w * h * 4).ToArray());

    /// <summary>
    /// A random id keeps clubs apart in the fixture that the tests of this class share. It is the
    /// letter c and 12 hex digits, 13 characters in all.
    /// </summary>
    static string NewClubId() => "c" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>A club whose scarf is a <paramref name="width"/> × 2 picture in the file store, uploaded by <paramref name="founder"/>.</summary>
    async Task<string> ClubWithScarf(TestWorld founder, int width)
    {
        // The id names both the picture and the club document. The upload has to come first, since
        // the document stores the address it returns.
        var id = NewClubId();
        var address = await Run(founder, () => CloudServices.Current.Storage.UploadAsync($"scarves/scarf_{id}.png", Png(width, 2)));
        await ClubWithAddress(id, address);
        return id;
    }

    /// <summary>
    /// Writes straight to the server, so a test can store an address that no upload would return,
    /// such as an empty one. Both values go into the JSON unescaped and must hold no quotes or
    /// backslashes.
    /// </summary>
    async Task ClubWithAddress(string id, string address) =>
        await fixture.Cloud.Server.PutDocumentAsync("clubs/" + id,
            $"{{\"clubName\":{{\"string\":\"{id}\"}},\"scarfImageUrl\":{{\"string\":\"{address}\"}}}}");

    /// <summary>
    /// The host's scarf is 8 wide and the client's 6, so a badge put on the wrong racer fails the
    /// size check. The third device joins only once both names and badges have settled.
    /// </summary>
    [Fact]
    public async Task NamesAndBadgesShowOnEveryDeviceAndALateJoinerGetsThemWithoutNameEvents()
    {
        using var session = TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host");
        var hostClub = await ClubWithScarf(host, 8);
        // The profile must name the club before the host starts, because the racer brings its name
        // and scarf into the race from there.
        await Run(host, () => Palmgrove.Game.Startup.FirestorePlayerData.InitializePlayerProfile("Ana", hostClub, false));
        var client = await session.AddSignedIn("client");
        var clientClub = await ClubWithScarf(client, 6);
        await Run(client, () => Palmgrove.Game.Startup.FirestorePlayerData.InitializePlayerProfile("Beto", clientClub, true));

        session.StartHost(host);
        session.StartClient(client);
        var early = new[] { host, client };
        // Four names and four badges have to be right at once: two tags on each of two devices.
        // The badges also need a download, so they may arrive later than the names.
        await session.StepUntilAsync(() => early.All(d => All<NetworkNametag>(d).Count() == 2
            && Shown(TagOf(d, 0)) == "Ana" && Shown(TagOf(d, 1)) == "Beto"
            && Badge(TagOf(d, 0)) == (8, 2) && Badge(TagOf(d, 1)) == (6, 2)), "both names and badges on both devices");

        // The client's name reached both devices after its racer spawned there; the host's may have been set
        // before the client saw the host's racer, and then the client gets it with the object and no event.
        Assert.Equal(["Ana"], TagOf(host, 0).GetComponent<NameEvents>()!.names);
        // The list must hold exactly one name, so a repeated event for the same name fails here
        // too.
        foreach (var d in early)
        {
            Assert.Equal(["Beto"], TagOf(d, 1).GetComponent<NameEvents>()!.names);
            Assert.Equal("Beto", TagOf(d, 1).GetPlayerName());
        }

        var late = await session.AddSignedIn("late", "Cris");
        session.StartClient(late);
        // Only the late racer's own name is awaited, on its device and on the host. The older
        // names are asserted directly below, as they should already be there with their objects.
        await session.StepUntilAsync(() => All<NetworkNametag>(late).Count() == 3 && Shown(TagOf(late, 2)) == "Cris"
            && All<NetworkNametag>(host).Count() == 3 && Shown(TagOf(host, 2)) == "Cris", "the late racer on the host and its own device");
        // Badges get a wait of their own: the address comes with the object, but the picture still
        // has to be downloaded on this device.
        await session.StepUntilAsync(() => Badge(TagOf(late, 0)) == (8, 2) && Badge(TagOf(late, 1)) == (6, 2), "the badges on the late joiner");

        Assert.Equal(("Ana", "Beto"), (Shown(TagOf(late, 0)), Shown(TagOf(late, 1))));
        // Shown names with empty event lists prove that the late device read the values at spawn
        // instead of being told of a change.
        Assert.Empty(TagOf(late, 0).GetComponent<NameEvents>()!.names);
        Assert.Empty(TagOf(late, 1).GetComponent<NameEvents>()!.names);
        // A player without a club keeps the template's badge everywhere.
        Assert.Equal((3, 3), Badge(TagOf(host, 2)));
        Assert.Equal((3, 3), Badge(TagOf(late, 2)));
        Assert.Empty(late.Logs.Errors);
    }

    /// <summary>
    /// Both cuts end at 28 bytes, one below the limit of 29: fourteen letters of two bytes, or 28
    /// letters of one byte with the three-byte euro sign dropped whole. In the third row the bell
    /// and the line break go, while the angle brackets stay as plain text.
    /// </summary>
    [Theory]
    [InlineData("ñññññññññññññññ", "ññññññññññññññ")]            // 30 bytes: the 15th two-byte letter doesn't fit in 29
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaa€", "aaaaaaaaaaaaaaaaaaaaaaaaaaaa")] // 31 bytes: the euro sign would split
    [InlineData("Ana\u0007\n<b>x</b>", "Ana<b>x</b>")]             // control characters never reach the tags
    public async Task APlayerNameShowsCutAtAWholeCharacterAndWithoutControlCharacters(string name, string shown)
    {
        using var session = TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host", name);
        var client = await session.AddSignedIn("client", "Beto");
        session.StartHost(host);
        session.StartClient(client);
        // Waits for any text at all, not for the expected one, so a wrong cut ends in an assertion
        // that prints both strings and not in a wait that runs out.
        await session.StepUntilAsync(() => All<NetworkNametag>(client).Count() == 2 && Shown(TagOf(client, 0)).Length > 0, "the host's name on the client");

        Assert.Equal(shown, Shown(TagOf(client, 0)));
        Assert.Equal(shown, Shown(TagOf(host, 0)));
        // The limit counts UTF-8 bytes, not characters: fifteen letters would look short enough
        // and still be 30 bytes.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(TagOf(host, 0).GetPlayerName()) <= FixedString32Bytes.Capacity);
    }

    /// <summary>
    /// An empty address means two things. At spawn it leaves the template's 3 × 3 picture alone; as
    /// a later change it removes the picture. A 5 × 2 scarf in between gives the change something
    /// to clear.
    /// </summary>
    [Fact]
    public async Task AnEmptyAddressAtSpawnKeepsTheTemplateBadgeAndAChangeToEmptyClearsIt()
    {
        using var session = TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host");
        var club = NewClubId();
        await ClubWithAddress(club, "");
        await Run(host, () => Palmgrove.Game.Startup.FirestorePlayerData.InitializePlayerProfile("Ana", club, false));
        var client = await session.AddSignedIn("client", "Beto");
        session.StartHost(host);
        session.StartClient(client);
        await session.StepUntilAsync(() => All<NetworkNametag>(client).Count() == 2 && Shown(TagOf(client, 0)) == "Ana", "the host's name on the client");
        // Nothing signals that an empty address was skipped, so ten more steps give a mistaken
        // clearing time to show.
        session.Step(10);
        Assert.Equal((3, 3), Badge(TagOf(host, 0)));
        Assert.Equal((3, 3), Badge(TagOf(client, 0)));

        var scarfClub = await ClubWithScarf(host, 5);
        var address = await Run(host, () => CloudServices.Current.Storage.GetDownloadUrlAsync($"scarves/scarf_{scarfClub}.png"));
        // Set on the host only; the client's new badge therefore also proves that the change
        // travels and starts a download there.
        As(host, () => TagOf(host, 0).networkScarfUrl.Value = address);
        await session.StepUntilAsync(() => Badge(TagOf(client, 0)) == (5, 2) && Badge(TagOf(host, 0)) == (5, 2), "the new badge on both devices");
        // The texture is kept in a variable before the address is cleared, because the badge no
        // longer leads to it afterwards.
        var downloaded = TagOf(client, 0).scarfImage!.sprite!.texture;

        As(host, () => TagOf(host, 0).networkScarfUrl.Value = "");
        session.Step(3);
        Assert.Equal((0, 0), Badge(TagOf(host, 0)));
        Assert.Equal((0, 0), Badge(TagOf(client, 0)));
        // One step later the client's downloaded texture must be destroyed, not just taken off the
        // badge; otherwise each scarf change would leave a picture in memory.
        session.Step(1);
        Assert.False(downloaded.IsAlive());
    }

    /// <summary>
    /// One row is a web address outside the store, the other a local file. Both still replicate as
    /// text; the refusal happens when a device is about to load the picture.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/scarf.png")]
    [InlineData("file:///etc/passwd")]
    public async Task AScarfAddressOutsideTheFileStoreIsRefusedAndLogged(string address)
    {
        using var session = TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host");
        var club = NewClubId();
        await ClubWithAddress(club, address);
        await Run(host, () => Palmgrove.Game.Startup.FirestorePlayerData.InitializePlayerProfile("Ana", club, false));
        var client = await session.AddSignedIn("client", "Beto");
        session.StartHost(host);
        session.StartClient(client);
        // Waiting for the replicated address as well shows that the client refused this very value
        // and did not simply miss it.
        await session.StepUntilAsync(() => All<NetworkNametag>(client).Count() == 2 && TagOf(client, 0).networkScarfUrl.Value.Value == address
            && client.Logs.Count("Failed to download scarf image: ") == 1, "the refusal on the client");

        Assert.Equal((3, 3), Badge(TagOf(client, 0)));
        Assert.Equal(1, client.Logs.Count("Picture address refused"));
    }

    /// <summary>
    /// The profile names a club that has no document. The name must not depend on that lookup, and
    /// the failed lookup must not count as an error.
    /// </summary>
    [Fact]
    public async Task AMissingClubDocumentLeavesTheBadgeAndTheNameStillArrives()
    {
        using var session = TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host", "Ana", club: "nosuchclub");
        session.StartHost(host);
        await session.StepUntilAsync(() => All<NetworkNametag>(host).Count() == 1 && Shown(TagOf(host, 0)) == "Ana", "the host's own name");
        // The name can arrive before the club lookup ends, so thirty more steps let a late badge
        // change or error appear.
        session.Step(30);
        Assert.Equal((3, 3), Badge(TagOf(host, 0)));
        Assert.Empty(host.Logs.Errors);
    }

    /// <summary>
    /// The count picks the name by its remainder after division by five. Seven bots use counts 0 to
    /// 6 and end on "Mateo" and "Lucía"; the next match goes on with 7 and 8, which give "Hugo" and
    /// "Valentina".
    /// </summary>
    [Fact]
    public async Task FirstRaceBotsWrapTheNameListAndASecondMatchOfTheRunContinuesTheCount()
    {
        using var session = TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host");
        var client = await session.AddSignedIn("client");
        session.StartHost(host, withPlayers: false);
        session.StartClient(client);
        // There are no player racers to wait for here, so the connection itself is awaited before
        // bots are spawned.
        await session.StepUntilAsync(() => Net(client).IsConnectedClient, "the client connected");

        for (var i = 0; i < 7; i++)
        {
            SpawnBot(host);
        }
        await session.StepUntilAsync(() => BotTags(client).Count == 7, "seven bots on the client");
        string[] expected = [.. FirstRaceNames, "Mateo", "Lucía"];
        Assert.Equal(expected, BotTags(host).Select(Shown));
        Assert.Equal(expected, BotTags(client).Select(Shown));
        Assert.All(BotTags(client), t => Assert.Equal((3, 3), Badge(t)));
        // No name events: a bot's name is set before its object reaches the client, unlike a
        // player's, which is sent in later.
        Assert.All(BotTags(client), t => Assert.Empty(t.GetComponent<NameEvents>()!.names));

        // The next match of the same run: networking restarts and the level loads again on the host.
        As(host, () =>
        {
            // The old session is shut down before the level reloads, and a new transport is in
            // place before hosting starts again. The device's world stays the same, which is why
            // the name count carries on.
            Net(host).Shutdown();
            host.World.Scenes.Load("Race");
            Net(host).NetworkTransport = session.Network.CreateTransport();
        });
        session.Step(2);
        session.StartHost(host, withPlayers: false);
        SpawnBot(host);
        SpawnBot(host);
        session.Step(2);
        Assert.Equal(["Hugo", "Valentina"], BotTags(host).Select(Shown));

        // Another device counts on its own.
        using var other = TagRacers.Session(fixture.Cloud);
        // A new device starts from the first name although the first device has already named nine
        // bots, so the count must not be held in state shared by devices.
        var otherHost = await other.AddSignedIn("other host");
        other.StartHost(otherHost, withPlayers: false);
        SpawnBot(otherHost);
        other.Step(2);
        Assert.Equal(["Mateo"], BotTags(otherHost).Select(Shown));
    }

    [Fact]
    public async Task AfterAFirstRaceBotsTakeNicknamesFromTheRandomList()
    {
        using var session = TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host");
        // Set before any bot spawns, since the preference decides which list a bot's name comes
        // from.
        As(host, () => PlayerPrefs.SetInt(NetworkNametag.FirstRacePref, 1));
        session.StartHost(host, withPlayers: false);
        for (var i = 0; i < 4; i++)
        {
            SpawnBot(host);
        }
        session.Step(2);
        As(host, () => Assert.All(BotTags(host), t => Assert.Contains(Shown(t), BotNameProvider.botNames)));
        // The random picks can't be predicted, so only membership is checked: in the random list
        // and in none of the first-race names.
        Assert.All(BotTags(host), t => Assert.DoesNotContain(Shown(t), FirstRaceNames));
    }

    /// <summary>
    /// Both the host that spawned the bot and a client try to rename it and give it a scarf. The
    /// bot must keep "Mateo", an empty address and the template's badge on both devices.
    /// </summary>
    [Fact]
    public async Task RemoteCallsForABotsTagChangeNothing()
    {
        using var session = TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host");
        var client = await session.AddSignedIn("client");
        session.StartHost(host, withPlayers: false);
        session.StartClient(client);
        await session.StepUntilAsync(() => Net(client).IsConnectedClient, "the client connected");
        var bot = SpawnBot(host);
        await session.StepUntilAsync(() => BotTags(client).Count == 1, "the bot on the client");

        As(host, () =>
        {
            bot.SubmitPlayerNameServerRpc("Impostor");
            bot.SubmitScarfUrlServerRpc("http://example.com/x.png");
        });
        As(client, () =>
        {
            BotTags(client)[0].SubmitPlayerNameServerRpc("Impostor");
            BotTags(client)[0].SubmitScarfUrlServerRpc("http://example.com/x.png");
        });
        // Five steps let the calls reach the host and any wrong change travel back before the
        // check.
        session.Step(5);

        foreach (var d in new[] { host, client })
        {
            Assert.Equal("Mateo", Shown(BotTags(d)[0]));
            Assert.True(BotTags(d)[0].networkScarfUrl.Value.IsEmpty);
            Assert.Equal((3, 3), Badge(BotTags(d)[0]));
        }
    }

    /// <summary>
    /// Both rows fit distance divided by ten: 20 gives scale 2 and 5 gives 0.5. The device's own
    /// tag keeps scale 1.
    /// </summary>
    [Theory]
    [InlineData(20f, 2f)]
    [InlineData(5f, 0.5f)]
    public async Task TheCameraTurnsEveryTagAndScalesOnlyOtherRacersTagsWithDistance(float distance, float scale)
    {
        using var session = TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host", "Ana");
        session.StartHost(host);
        await session.StepUntilAsync(() => All<NetworkNametag>(host).Count() == 1, "the host's racer");
        var bot = SpawnBot(host);
        session.Step(2);
        var own = TagOf(host, 0);
        var eye = own.NetworkObject!.transform.Find("Camera")!;
        // The bot's tag follows its body: put the body so that the tag ends up straight ahead at the distance.
        bot.followTarget!.position = eye.position + new Vector3(0, -2f, distance);
        session.Step(2);

        // The bot's scale is compared to three decimals, as the distance comes from floating-point
        // positions.
        Assert.Equal(scale, bot.transform.localScale.X, 3);
        Assert.Equal(Vector3.One, own.transform.localScale);
        // Tags point away from the eye, along the line from camera to tag. The bot's tag is
        // straight ahead, so its forward is the plain Z axis.
        Assert.True(Vector3.Dot(own.transform.forward, Vector3.Normalize(own.transform.position - eye.position)) > 0.999f);
        Assert.True(Vector3.Dot(bot.transform.forward, Vector3.UnitZ) > 0.999f);
        Assert.DoesNotContain(host.Logs.Warnings, w => w.Message == NametagCamera.MissingLocalTagMessage);
    }

    /// <summary>
    /// The first camera hangs under a networked racer that has no tag and must warn; the second has
    /// no networked parent and must switch itself off.
    /// </summary>
    [Fact]
    public void ACameraWithoutItsOwnTagWarnsAndAnotherDevicesCopyStaysIdle()
    {
        using var host = new TestWorld("host", new SceneCatalog().Add("Bare", _ =>
        {
            var racer = new GameObject("Racer");
            racer.AddComponent<NetworkObject>();
            var eye = new GameObject("Camera");
            eye.transform.SetParent(racer.transform, false);
            eye.AddComponent<Camera>();
            eye.AddComponent<NametagCamera>();
            var loose = new GameObject("Loose camera");
            loose.AddComponent<Camera>();
            loose.AddComponent<NametagCamera>();
        }));
        host.World.Scenes.Load("Bare");
        Net(host).NetworkTransport = new InMemoryNetwork().CreateTransport();
        Assert.True(Net(host).StartHost());
        host.Steps(3);

        // One warning after three steps: the camera must not repeat it each frame.
        Assert.Equal(1, host.Logs.Count(NametagCamera.MissingLocalTagMessage));
        Assert.False(host.World.Objects.AllObjects.Single(o => o.name == "Loose camera").GetComponent<NametagCamera>()!.enabled);
    }

    /// <summary>
    /// The lobby camera is created first, so simply taking the first camera would fail. "View"
    /// stands ten units behind the tag, which makes the expected forward the positive Z axis.
    /// </summary>
    [Fact]
    public void ABillboardWaitsForTheLocalClientThenFacesTheFirstCameraThatIsNoLobbyCamera()
    {
        using var w = new TestWorld("device", new SceneCatalog().Add("Lobby", _ =>
        {
            var lobby = new GameObject("Lobby camera") { tag = Billboard.LobbyCameraTag };
            lobby.AddComponent<Camera>();
            var view = new GameObject("View");
            view.AddComponent<Camera>();
            view.transform.position = new Vector3(0, 0, -10);
            var tag = new GameObject("Tag");
            tag.transform.position = new Vector3(0, 0, 0);
            tag.AddComponent<Billboard>();
        }));
        w.World.Scenes.Load("Lobby");
        var billboard = w.World.Objects.AllObjects.Single(o => o.name == "Tag").GetComponent<Billboard>()!;
        // Cameras exist already, but without a running network there is no local client, so the
        // billboard must still be unassigned.
        w.Steps(2);
        Assert.False(billboard.cameraAssigned);

        Net(w).NetworkTransport = new InMemoryNetwork().CreateTransport();
        Assert.True(Net(w).StartHost());
        w.Steps(2);
        Assert.Equal("View", billboard.localCamera!.name);
        Assert.True(Vector3.Dot(billboard.transform.forward, Vector3.UnitZ) > 0.999f);
    }
}
