using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Palmgrove.Content.Matches;
using Palmgrove.Content.Scenes;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Tests.Matches;

// Devices in the walkabout level with no cloud to reach: the online search fails at once, as on a network
// without the hosted services.
public sealed class LocalMatchScreenTests
{
    static TestWorld Device(string name, string scene = WalkaboutMatchScene.Name)
    {
        var device = new TestWorld(name, GameScenes.Build());
        CloudServices.Configure(device.World, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:9/"), RequestTimeout = TimeSpan.FromSeconds(2) });
        SceneManager.LoadScene(scene);
        return device;
    }

    static GameObject Shown(TestWorld device, string name) =>
        device.World.Objects.AllObjects.Single(o => o.name == name && o.activeInHierarchy);

    static bool IsShown(TestWorld device, string name) =>
        device.World.Objects.AllObjects.Any(o => o.name == name && o.activeInHierarchy);

    // A press as the player makes it: only on a button the screen shows, inside the device's frame, so the
    // flows it starts go on on the device's main thread.
    static void Press(TestWorld device, string name)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(device.World.Tasks);
        try
        {
            using (device.World.Enter())
            {
                Shown(device, name).GetComponent<Button>()!.onClick.Invoke();
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    static void Type(TestWorld device, string field, string text) => Shown(device, field).GetComponent<InputField>()!.text = text;

    static NetworkManager Net(TestWorld device) => NetworkManager.For(device.World);

    // Steps every device in turn, by the real time passed, until the condition holds: real replies (a refused
    // connection, a UDP peer, the relay) and the networking's own timeouts then keep to the same clock.
    static void PumpUntil(Func<bool> condition, string what, params TestWorld[] devices)
    {
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "Timed out waiting until " + what);
            var now = clock.Elapsed;
            foreach (var d in devices)
            {
                using (d.World.Enter())
                {
                    d.Step(Math.Min((float)(now - last).TotalSeconds, 1f / 20f));
                }
            }
            last = now;
            Thread.Yield();
        }
    }

    static TestWorld SearchedInVain(string name, string scene = WalkaboutMatchScene.Name)
    {
        var device = Device(name, scene);
        PumpUntil(() => device.Logs.Count("Error in CreateAndJoinMatch: ") == 1 && IsShown(device, "Local Match Button"), "the search gave up", device);
        return device;
    }

    static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void TheBackArrowLeavesTheLevelForTheTitleScreen()
    {
        using var device = SearchedInVain("device");
        Press(device, "Back Arrow");
        device.Steps(2);
        Assert.Equal(TitleScreenScene.Name, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void SearchAgainAndSearchOnlineRunTheOnlineSearchOnceMore()
    {
        using var device = SearchedInVain("device");
        Assert.True(IsShown(device, "Search Again Button"));
        Press(device, "Search Again Button");
        PumpUntil(() => device.Logs.Count("Error in CreateAndJoinMatch: ") == 2 && IsShown(device, "Search Again Button"), "the second search", device);
        Assert.Equal(2, device.Logs.Count("Querying available lobbies..."));

        // The start panel puts the online search aside, with its searching notice; "Search online" brings both back.
        Press(device, "Local Match Button");
        device.Step();
        Assert.True(IsShown(device, "Local Start Panel"));
        Assert.False(IsShown(device, "Loading"));
        Assert.False(IsShown(device, "Search Again Button"));
        Press(device, "Search Online Button");
        PumpUntil(() => device.Logs.Count("Error in CreateAndJoinMatch: ") == 3, "the third search", device);
        device.Step();
        Assert.False(IsShown(device, "Local Start Panel"));
        Assert.True(IsShown(device, "Loading"));
    }

    // A race without the cloud is hosted alone at once; the start panel takes that lone match down, and
    // searching online again brings the lone host back.
    [Fact]
    public void ARaceHostedAloneGoesToTheStartPanelAndBack()
    {
        using var device = SearchedInVain("device", QuadCircuitScene.Name);
        PumpUntil(() => Net(device).IsHost, "the lone host", device);
        Press(device, "Local Match Button");
        Assert.False(Net(device).IsListening);
        Assert.True(IsShown(device, "Local Start Panel"));
        device.Steps(5);
        Assert.False(Net(device).IsListening);

        Press(device, "Search Online Button");
        PumpUntil(() => device.Logs.Count("Error in CreateAndJoinMatch: ") == 2 && Net(device).IsHost, "the lone host again", device);
        Assert.False(IsShown(device, "Local Start Panel"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("192.168.1")]
    [InlineData("300.1.1.1")]
    [InlineData("my-computer")]
    [InlineData("127.0.0.1:7777")]
    public void AnAddressThatIsNoHostAddressIsRefusedOnScreenWithTheStartPanelStillThere(string typed)
    {
        using var device = SearchedInVain("device");
        Press(device, "Local Match Button");
        Type(device, "Address Field", typed);
        Press(device, "Join Button");
        device.Steps(2);
        Assert.False(Net(device).IsListening);
        Assert.True(IsShown(device, "Local Start Panel"));
        Assert.Equal(LocalMatchScreen.AddressWarning, Shown(device, "Address Warning").GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ABC12")]
    [InlineData("ABC1234")]
    [InlineData("AB-12X")]
    [InlineData("192.168.1.20")]
    public void AJoinCodeOfTheWrongFormIsRefusedOnScreenWithTheStartPanelStillThere(string typed)
    {
        using var device = SearchedInVain("device");
        Press(device, "Local Match Button");
        Type(device, "Code Field", typed);
        Press(device, "Code Join Button");
        device.Steps(2);
        Assert.False(Net(device).IsListening);
        Assert.True(IsShown(device, "Local Start Panel"));
        Assert.True(IsShown(device, "Code Warning"));
        Assert.Equal(1, device.Logs.Count("The typed join code has not the form of a code."));
    }

    [Fact]
    public void AWellFormedCodeThatJoinsNothingBringsThePanelBackWithTheWarning()
    {
        using var device = SearchedInVain("device");
        Press(device, "Local Match Button");
        Type(device, "Code Field", " abc234 ");
        Press(device, "Code Join Button");
        Assert.False(IsShown(device, "Local Start Panel"));
        PumpUntil(() => IsShown(device, "Local Start Panel"), "the join failed", device);
        Assert.True(IsShown(device, "Code Warning"), "the warning");
        Assert.False(Net(device).IsListening);
    }

    // Nobody hosts at a well-formed address: the join runs out and the panel comes back with the warning.
    [Fact]
    public void AnAddressWhereNobodyHostsBringsThePanelBackWithTheWarning()
    {
        using var device = SearchedInVain("device");
        EngineObjectOf<OfflineJoinMatch>(device).port = (ushort)FreeUdpPort();
        Press(device, "Local Match Button");
        Type(device, "Address Field", "127.0.0.1");
        Press(device, "Join Button");
        Assert.False(IsShown(device, "Local Start Panel"));
        PumpUntil(() => IsShown(device, "Local Start Panel"), "the join ran out", device);
        Assert.True(IsShown(device, "Address Warning"));
        Assert.True(IsShown(device, "Back Arrow"));
    }

    // Two devices on one machine, over real UDP on loopback and without the cloud: the first hosts from the start
    // panel, the second types the address; both then walk about in one match, and Leave goes back to the panel.
    [Fact]
    public void TwoDevicesStartAWalkaboutMatchByTypedAddress()
    {
        using var host = SearchedInVain("host");
        using var client = SearchedInVain("client");
        var port = (ushort)FreeUdpPort();
        foreach (var d in new[] { host, client })
        {
            EngineObjectOf<OfflineJoinMatch>(d).port = port;
        }

        Press(host, "Local Match Button");
        Press(host, "Host Button");
        Assert.True(Net(host).IsHost);
        Assert.True(IsShown(host, "Local Host Panel"));
        Assert.False(IsShown(host, "Local Start Panel"));

        Press(client, "Local Match Button");
        Type(client, "Address Field", " 127.0.0.1 ");
        Press(client, "Join Button");
        PumpUntil(() => Net(host).ConnectedClientsCount == 2 && Net(client).IsConnectedClient && Net(client).ConnectedClientsCount == 2, "the client joined", host, client);
        PumpUntil(() => Capsules(client) == 2 && Capsules(host) == 2, "both capsules stand on both devices", host, client);
        Assert.True(IsShown(client, "Local Client Panel"));
        Assert.False(IsShown(client, "Local Match Button"));
        Assert.False(IsShown(host, "Local Match Button"));

        Press(client, "Leave Button");
        PumpUntil(() => Net(host).ConnectedClientsCount == 1, "the client left", host, client);
        Assert.False(Net(client).IsListening);
        Assert.True(IsShown(client, "Local Start Panel"));
        Assert.False(IsShown(client, "Local Client Panel"));
    }

    // A lone online host leaves its lobby for the start panel and hosts with a join code; a second device, alone
    // online in its turn, types the code on its panel and joins through the relay.
    [Fact]
    public async Task TwoDevicesStartAWalkaboutMatchByJoinCode()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var host = Online("host", cloud);
        PumpUntil(() => Net(host).IsHost && IsShown(host, "Local Match Button"), "the host hosts online alone", host);
        Press(host, "Local Match Button");
        Assert.False(Net(host).IsListening);
        Press(host, "Code Host Button");
        PumpUntil(() => Net(host).IsHost && IsShown(host, "Join Code"), "the code is shown", host);
        var code = Shown(host, "Join Code").GetComponent<Text>()!.text;
        Assert.Equal(6, code.Length);
        Assert.False(IsShown(host, "Local Start Panel"));

        using var joiner = Online("joiner", cloud);
        PumpUntil(() => Net(joiner).IsHost && IsShown(joiner, "Local Match Button"), "the joiner hosts online alone", host, joiner);
        Press(joiner, "Local Match Button");
        Type(joiner, "Code Field", code.ToLowerInvariant());
        Press(joiner, "Code Join Button");
        PumpUntil(() => Net(joiner).IsConnectedClient && Net(host).ConnectedClientsCount == 2, "the joiner joined by code", host, joiner);
        PumpUntil(() => Capsules(joiner) == 2, "both capsules stand on the joiner's field", host, joiner);
        Assert.Equal(code.ToLowerInvariant(), Shown(joiner, "Join Code").GetComponent<Text>()!.text);

        // The host leaves: the joiner is put back at its start panel, without the old code.
        Press(host, "Leave Button");
        Assert.True(IsShown(host, "Local Start Panel"));
        PumpUntil(() => IsShown(joiner, "Local Start Panel"), "the joiner is back at its start panel", host, joiner);
        Assert.False(Net(joiner).IsListening);
        Assert.False(IsShown(joiner, "Join Code"));
    }

    static TestWorld Online(string name, TestCloudServer cloud)
    {
        var device = new TestWorld(name, GameScenes.Build());
        cloud.Connect(device.World);
        SceneManager.LoadScene(WalkaboutMatchScene.Name);
        return device;
    }

    static int Capsules(TestWorld device) => device.World.Objects.AllObjects.Count(o => o.activeInHierarchy && o.GetComponent<MatchWalker>() is not null);

    static T EngineObjectOf<T>(TestWorld device) where T : Component =>
        device.World.Objects.AllObjects.Select(o => o.GetComponent<T>()).Single(c => c is not null)!;
}
