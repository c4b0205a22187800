/*
 * Drives the local-network screen through hosting, joining and leaving, and reads back its panels,
 * its log messages and the network state. The parameterless Screen builds the panels inside a
 * device's scene, and Shown turns their state into one string, so a single comparison covers
 * visible and hidden panels alike. Tests that need a connection go through HostAndJoin, which
 * starts both ends over UDP on loopback and returns before they have met. They then wait with
 * PumpReal, because the sockets deliver in real time.
 */
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Matches.FieldLevel;

namespace Palmgrove.Game.Tests.Matches;

public sealed class OfflineJoinMatchTests
{
    // The local-network screen: panels named as the component's settings, an address field and the host's address text.
    static void Screen()
    {
        var screen = new GameObject("Local Match").AddComponent<OfflineJoinMatch>();
        screen.hostUI = new GameObject("hostUI");
        screen.clientUI = new GameObject("clientUI");
        screen.backArrow = new GameObject("backArrow");
        screen.lobbyCamera = new GameObject("lobbyCamera");
        screen.uIDisplay = new GameObject("uIDisplay");
        screen.warningText = new GameObject("warningText");
        screen.ipInputField = new GameObject("ipInputField", typeof(RectTransform)).AddComponent<InputField>();
        screen.hostIPText = new GameObject("hostIPText", typeof(RectTransform)).AddComponent<Text>();
        // Port 0 lets the system choose a free port, so tests don't compete for one. A joining
        // screen must then be given the port the host really got.
        screen.port = 0;
    }

    /// <summary>
    /// Names come out in the order of this array, and expected strings must follow it. "hostUI"
    /// alone means that the other five are hidden.
    /// </summary>
    static string Shown(TestWorld device) =>
        string.Join(",", new[] { "hostUI", "clientUI", "backArrow", "lobbyCamera", "uIDisplay", "warningText" }.Where(n => Named(device, n).activeSelf));

    /// <summary>
    /// Shares its name with the builder: Screen passed as an action builds the panels,
    /// Screen(device) finds the finished component.
    /// </summary>
    static OfflineJoinMatch Screen(TestWorld device) => Find<OfflineJoinMatch>(device);

    [Fact]
    public void TheScreenStartsWithTheWaitingCameraAndBackButtonOnly()
    {
        using var match = FieldLevel.Session();
        var device = match.Add("device", transport: false, scenes: Scenes(Screen));
        Assert.Equal("backArrow,lobbyCamera,uIDisplay", Shown(device));
        Assert.Equal("", Screen(device).hostIPText!.text);
    }

    [Theory]
    [InlineData("", "Host IP address is empty or invalid!")]
    [InlineData("   ", "Host IP address is empty or invalid!")]
    [InlineData(" 0 ", "Host IP address is empty or invalid!")]
    [InlineData("my-friends-pc", "Failed to start client.")]
    [InlineData("127.1", "Failed to start client.")]
    [InlineData("300.1.1.1", "Failed to start client.")]
    [InlineData("0.0.0.0", "Failed to start client.")]
    [InlineData("255.255.255.255", "Failed to start client.")]
    [InlineData("192.168.1.5:7777", "Failed to start client.")]
    public void AnAddressNoHostCanHaveIsRefusedWithTheWarning(string typed, string logged)
    {
        using var match = FieldLevel.Session();
        var device = match.Add("device", transport: false, scenes: Scenes(Screen));
        As(device, () =>
        {
            Screen(device).ipInputField!.text = typed;
            Screen(device).StartAsClient();
        });
        // The network must never have started, and the start panels stay as they were with only
        // the warning added.
        Assert.False(Net(device).IsListening);
        Assert.Contains(device.Logs.Entries, e => e.Message == logged);
        Assert.Equal("backArrow,lobbyCamera,uIDisplay,warningText", Shown(device));
    }

    /// <summary>
    /// The caller owns the returned match and has to dispose it. The client has only begun to
    /// connect when this returns.
    /// </summary>
    static (DeviceSession Match, TestWorld Host, TestWorld Client) HostAndJoin(string clientScene = "Field")
    {
        var match = FieldLevel.Session();
        var host = match.Add("host", transport: false, scenes: Scenes(Screen));
        // Fixed addresses make the shown one predictable on any machine. They must be set before
        // hosting starts, because the screen looks its address up then.
        LocalNetwork.For(host.World).Source = () => [new LocalAddress("127.0.0.1", true), new LocalAddress("192.168.7.20", true)];
        As(host, () => Screen(host).StartAsHost());
        // Readable only after the host has started, when the system has replaced port 0 with a
        // real one.
        var port = ((UdpTransport)Net(host).NetworkTransport!).LocalPort;
        var client = match.Add("client", clientScene, transport: false, scenes: Scenes(clientScene == "Field" ? Screen : null));
        if (clientScene != "Field")
        {
            // A scene other than "Field" is loaded without the screen, so it is built by hand and
            // given one step before it is used.
            As(client, Screen);
            client.Step();
        }
        As(client, () =>
        {
            Screen(client).port = (ushort)port;
            // The spaces are deliberate: the screen has to trim them, and the log line with the
            // bare address shows that it did.
            Screen(client).ipInputField!.text = "  127.0.0.1 ";
            Screen(client).StartAsClient();
        });
        return (match, host, client);
    }

    [Fact]
    public void AClientJoinsTheHostAtTheTypedAddressOverUdp()
    {
        var (match, host, client) = HostAndJoin();
        // A deconstructed tuple can't be declared with using, so this extra variable disposes the
        // match at the end of the test.
        using var _ = match;
        Assert.Equal("hostUI", Shown(host));
        Assert.Equal("192.168.7.20", Screen(host).hostIPText!.text);
        Assert.Contains(host.Logs.Entries, e => e.Message == "Host IP is: 192.168.7.20");
        Assert.Contains(host.Logs.Entries, e => e.Message == "Host started successfully.");
        Assert.Contains(client.Logs.Entries, e => e.Message == "Client started, trying to connect to host at 127.0.0.1");
        // The client panel shows as soon as the attempt starts; the connection itself is awaited
        // only on the next line.
        Assert.Equal("clientUI", Shown(client));
        match.PumpReal(() => Net(client).IsConnectedClient && Net(client).LocalClient?.PlayerObject is not null, "the client joined and got its player");
        // Two, because the host counts as a client of its own session.
        Assert.Equal(2, Net(host).ConnectedClientsCount);
    }

    [Fact]
    public void LeavingAsAClientShutsItDownAndTheHostDespawnsItsPlayer()
    {
        var (match, host, client) = HostAndJoin();
        using var _ = match;
        // The player object must exist first, or the host would have nothing to despawn and the
        // last check would prove nothing.
        match.PumpReal(() => Net(client).LocalClient?.PlayerObject is not null, "the client joined");
        As(client, () => Screen(client).LeaveMatch());
        Assert.False(Net(client).IsListening);
        Assert.Contains(client.Logs.Entries, e => e.Message == "Disconnected from network session.");
        Assert.Equal("backArrow,lobbyCamera,uIDisplay", Shown(client));
        // The client stops at once, but the host learns of it only through the socket, so this
        // side needs a wait. The single player object left is the host's own.
        match.PumpReal(() => Net(host).ConnectedClientsCount == 1, "the host saw the client leave");
        Assert.Single(Net(host).SpawnedObjects.Values, o => o.IsPlayerObject);
    }

    /// <summary>
    /// A blank address never starts the network. Leaving then has to hide the warning again without
    /// logging a disconnection that didn't happen.
    /// </summary>
    [Fact]
    public void LeavingWhileUnconnectedOnlyResetsThePanels()
    {
        using var match = FieldLevel.Session();
        var device = match.Add("device", transport: false, scenes: Scenes(Screen));
        As(device, () =>
        {
            Screen(device).ipInputField!.text = "";
            Screen(device).StartAsClient();
            Screen(device).LeaveMatch();
        });
        Assert.Equal("backArrow,lobbyCamera,uIDisplay", Shown(device));
        Assert.Equal(0, device.Logs.Count("Disconnected from network session."));
    }

    /// <summary>
    /// The client's scene is "Elsewhere" while the host plays "Field", so the host turns it away.
    /// The host's count stays at 1, itself.
    /// </summary>
    [Fact]
    public void AHostThatRefusesTheJoinerSendsItBackToTheStartPanelWithTheWarning()
    {
        var (match, host, client) = HostAndJoin(clientScene: "Elsewhere");
        using var _ = match;
        match.PumpReal(() => !Net(client).IsListening, "the host refused the device from another scene");
        Assert.Equal("backArrow,lobbyCamera,uIDisplay,warningText", Shown(client));
        Assert.Equal(1, Net(host).ConnectedClientsCount);
    }

    [Theory]
    [InlineData("127.0.0.1 up, 10.0.0.5 up", "10.0.0.5")]
    [InlineData("127.0.1.1 up, 169.254.3.9 up, 192.168.1.4 up", "192.168.1.4")]
    [InlineData("192.168.1.4 down, 10.0.0.2 up", "10.0.0.2")]
    [InlineData("192.168.1.4 down", "192.168.1.4")]
    [InlineData("10.1.1.1 up, 10.2.2.2 up", "10.1.1.1")]
    [InlineData("127.0.0.1 up, 169.254.0.7 up", "No IPv4 address found")]
    [InlineData("", "No IPv4 address found")]
    public void TheHostShowsAnAddressOtherDevicesCanReach(string addresses, string shown)
    {
        using var match = FieldLevel.Session();
        var device = match.Add("device", transport: false, scenes: Scenes(Screen));
        // Each entry is an address, a space and its state. Dropping empty entries turns "" into no
        // addresses at all; otherwise its one blank part would have no state to read.
        LocalNetwork.For(device.World).Source = () => addresses.Split(", ", StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a.Split(' ')).Select(p => new LocalAddress(p[0], p[1] == "up")).ToArray();
        As(device, () => Assert.Equal(shown, Screen(device).GetLocalIPAddress()));
    }
}
