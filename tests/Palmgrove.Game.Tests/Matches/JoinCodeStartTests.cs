/*
 * Checks starting and joining a match by a typed code, from the buttons of NetworkManagerUI
 * through RelayScript to a running network. Each device loads the "Field" scene with the start
 * screen built by Screen and talks to the cloud server of the class fixture. A device must be
 * signed in before a button is pressed, so the tests wait for that first. Replies come in real
 * time and are awaited with PumpReal, while game delays are skipped with Jump.
 */
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Matches.FieldLevel;

namespace Palmgrove.Game.Tests.Matches;

/// <summary>
/// The fixture is made once and shared by the tests of this class, so they use the same cloud
/// server.
/// </summary>
public sealed class JoinCodeStartTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    static void Screen()
    {
        var relay = new GameObject("Relay").AddComponent<RelayScript>();
        relay.uILobbies = new GameObject("uILobbies");
        relay.lobbyCamera = new GameObject("lobbyCamera");
        var ui = new GameObject("Start Screen").AddComponent<NetworkManagerUI>();
        // Both components get the same panel object, so hiding or showing it through either one is
        // seen by the other.
        ui.uILobbies = relay.uILobbies;
        ui.readyButton = new GameObject("readyButton");
        ui.id = new GameObject("id", typeof(RectTransform)).AddComponent<Text>();
        ui.inputField = new GameObject("inputField", typeof(RectTransform)).AddComponent<InputField>();
        ui.hostButton = new GameObject("hostButton", typeof(RectTransform)).AddComponent<Button>();
        ui.clientButton = new GameObject("clientButton", typeof(RectTransform)).AddComponent<Button>();
        ui.relayScript = relay;
    }

    /// <summary>
    /// The device gets no transport from the session, and it is connected to the cloud before its
    /// scene loads, so the scene's components find the service when they first run.
    /// </summary>
    TestWorld Device(DeviceSession match, string name) =>
        match.Add(name, transport: false, scenes: Scenes(Screen), beforeLoad: d => fixture.Cloud.Connect(d.World));

    static NetworkManagerUI Ui(TestWorld d) => Find<NetworkManagerUI>(d);

    /// <summary>
    /// Sign-in is recognised by its log line, so a change of that text would leave the tests
    /// waiting.
    /// </summary>
    static bool SignedIn(TestWorld d) => d.Logs.Entries.Any(e => e.Message.StartsWith("Signed in", StringComparison.Ordinal));

    [Fact]
    public void TheHostShowsItsCodeFiveSecondsAfterThePressAndAJoinerTypesItToJoin()
    {
        using var match = FieldLevel.Session();
        var host = Device(match, "host");
        var joiner = Device(match, "joiner");
        Assert.False(Named(host, "readyButton").activeSelf);
        Assert.False(Named(host, "id").activeSelf);
        match.PumpReal(() => SignedIn(host) && SignedIn(joiner), "both devices signed in");

        As(host, () => Ui(host).hostButton!.onClick.Invoke());
        match.PumpReal(() => Net(host).IsHost, "the host started through the relay");
        Assert.False(Named(host, "uILobbies").activeSelf);
        // The network already runs, but the code stays hidden until five seconds after the press.
        Assert.False(Named(host, "id").activeSelf);
        match.Jump(5f);
        // One frame after the jump lets the delayed display run.
        match.Step();
        var code = Find<RelayScript>(host).idCreado;
        Assert.Equal(6, code.Length);
        Assert.True(Named(host, "id").activeSelf);
        Assert.Equal(code, Ui(host).id!.text);

        As(joiner, () =>
        {
            Ui(joiner).inputField!.text = code;
            Ui(joiner).clientButton!.onClick.Invoke();
        });
        Assert.Equal(code, Ui(joiner).id!.text);
        match.PumpReal(() => Net(joiner).IsConnectedClient && Net(host).ConnectedClientsCount == 2, "the joiner joined by code");
        Assert.False(Named(joiner, "uILobbies").activeSelf);
    }

    [Fact]
    public void AWrongCodeShowsTheStartPanelAgainAndKeepsTheTypedCodeShown()
    {
        using var match = FieldLevel.Session();
        var joiner = Device(match, "joiner");
        match.PumpReal(() => SignedIn(joiner), "signed in");
        As(joiner, () =>
        {
            Ui(joiner).inputField!.text = "NOSUCH";
            Ui(joiner).clientButton!.onClick.Invoke();
        });
        // The press hides the panel at once, before the service has answered; the wait below would
        // otherwise pass on a panel that never went away.
        Assert.False(Named(joiner, "uILobbies").activeSelf);
        match.PumpReal(() => Named(joiner, "uILobbies").activeSelf, "the start panel is back");
        Assert.Equal("NOSUCH", Ui(joiner).id!.text);
        Assert.False(Net(joiner).IsListening);
        Assert.Contains(joiner.Logs.Entries, e => e.Message.Contains("RelayServiceException", StringComparison.Ordinal));
    }

    // A device that already runs a game can't start another: the join says so and the panel comes back.
    [Fact]
    public void AJoinOnADeviceThatRunsAGameAlreadyBringsThePanelBack()
    {
        using var match = FieldLevel.Session();
        var host = Device(match, "host");
        var joiner = Device(match, "joiner");
        match.PumpReal(() => SignedIn(host) && SignedIn(joiner), "both devices signed in");
        As(host, () => Ui(host).hostButton!.onClick.Invoke());
        match.PumpReal(() => Net(host).IsHost && Find<RelayScript>(host).idCreado.Length == 6, "the host started through the relay");
        // A separate in-memory network, with no link to the relay host, so the joiner's own game
        // can't affect the host's count.
        var running = new Palmgrove.Platform.Networking.InMemoryNetwork().CreateTransport();
        As(joiner, () =>
        {
            Net(joiner).NetworkTransport = running;
            // The game must run before the button is pressed, as that is what makes the client
            // start fail.
            Assert.True(Net(joiner).StartHost());
            Ui(joiner).inputField!.text = Find<RelayScript>(host).idCreado;
            Ui(joiner).clientButton!.onClick.Invoke();
        });
        match.PumpReal(() => Named(joiner, "uILobbies").activeSelf, "the start panel is back");
        Assert.Equal(1, joiner.Logs.Count("The client could not start."));
        // The failed join must leave the running game on its own transport.
        Assert.Same(running, Net(joiner).NetworkTransport);
        // The one client counted is the host itself.
        Assert.Equal(1, Net(host).ConnectedClientsCount);
    }
}
