using Palmgrove.Content.Layout;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services.Relay;

namespace Palmgrove.Content.Matches;

/// <summary>
/// The hand-made starts of a level, on its matchmaking canvas: the "Local match" and "Search again" buttons
/// beside the back arrow, and the start panel that hosts on this network or joins by a typed address, or
/// makes a relay join code or joins by one, with the panels each start shows once it runs.
/// </summary>
public static class LocalMatchScreen
{
    /// <summary>What the address field's warning says: typed text that is no host address, or a host that did not answer.</summary>
    public const string AddressWarning = "No match there: type the host's address as four numbers with dots, like 192.168.1.20";

    /// <summary>What the code field's warning says: a code of the wrong form, or one that joins nothing.</summary>
    public const string CodeWarning = "That is no join code: a code is six letters and digits, as the host's screen shows it";

    static readonly Color Card = new(0.10f, 0.14f, 0.22f, 0.94f);
    static readonly Color Action = new(0.12f, 0.38f, 0.62f, 0.95f);
    static readonly Color Quiet = new(0.30f, 0.36f, 0.44f, 0.95f);
    static readonly Color Field = new(0.95f, 0.95f, 0.92f);
    static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    static readonly Color Warning = new(1f, 0.55f, 0.45f);

    /// <summary>Builds the starts on <paramref name="canvas"/> beside <paramref name="backArrow"/>, with status lines at <paramref name="statusLine"/>.</summary>
    public static LocalMatchChoice Build(Transform canvas, JoinMatch matchmaking, Rect backArrow, Rect statusLine, int statusSize)
    {
        var root = new GameObject("Local Match");
        var choice = root.AddComponent<LocalMatchChoice>();
        choice.matchmaking = matchmaking;

        var local = Button(canvas, "Local Match Button", new Rect(backArrow.xMax + 20, backArrow.y, 200, backArrow.height), "Local match", Action, 26);
        local.onClick.AddListener(choice.OpenStartPanel);
        choice.localButton = local.gameObject;
        var again = Button(canvas, "Search Again Button", new Rect(backArrow.xMax + 240, backArrow.y, 200, backArrow.height), "Search again", Quiet, 26);
        again.onClick.AddListener(matchmaking.UnirseALaPartida);
        choice.searchAgainButton = again.gameObject;
        local.gameObject.SetActive(false);
        again.gameObject.SetActive(false);

        var panel = ScreenLayout.Panel(canvas, "Local Start Panel", new Rect(340, 90, 600, 520), Card);
        choice.startPanel = panel.gameObject;
        ScreenLayout.Label(panel, "Heading", new Rect(30, 450, 380, 50), "Local match", 36, alignment: TextAnchor.MiddleLeft);
        Button(panel, "Search Online Button", new Rect(400, 454, 170, 44), "Search online", Quiet, 22).onClick.AddListener(choice.SearchOnline);

        // On this network, by address.
        var host = Button(panel, "Host Button", new Rect(30, 380, 540, 56), "Host on this network", Action, 28);
        var address = Input(panel, "Address Field", new Rect(30, 310, 360, 56), "Host's address", 15);
        var join = Button(panel, "Join Button", new Rect(410, 310, 160, 56), "Join", Action, 28);
        var addressWarning = ScreenLayout.Label(panel, "Address Warning", new Rect(30, 262, 540, 44), AddressWarning, 18, Warning, TextAnchor.UpperLeft).gameObject;

        // Anywhere, through the relay, by join code.
        var makeCode = Button(panel, "Code Host Button", new Rect(30, 180, 540, 56), "Host with a join code", Action, 28);
        var code = Input(panel, "Code Field", new Rect(30, 110, 360, 56), "Join code", RelayService.JoinCodeLength + 4);
        var joinCode = Button(panel, "Code Join Button", new Rect(410, 110, 160, 56), "Join", Action, 28);
        var codeWarning = ScreenLayout.Label(panel, "Code Warning", new Rect(30, 62, 540, 44), CodeWarning, 18, Warning, TextAnchor.UpperLeft).gameObject;
        ScreenLayout.Label(panel, "Port Note", new Rect(30, 16, 540, 36), "Local matches use port 7777; the join code works across networks.", 18, new Color(0.75f, 0.8f, 0.88f), TextAnchor.MiddleLeft);
        panel.gameObject.SetActive(false);
        choice.warnings.Add(addressWarning);
        choice.warnings.Add(codeWarning);

        var start = root.AddComponent<OfflineJoinMatch>();
        start.backArrow = matchmaking.backArrow;
        start.lobbyCamera = matchmaking.lobbyCamera;
        start.uIDisplay = panel.gameObject;
        start.warningText = addressWarning;
        start.ipInputField = address;
        start.hostUI = StatusPanel(canvas, "Local Host Panel", statusLine, statusSize, "Hosting on this network at", out var hostAddress, choice).gameObject;
        start.hostIPText = hostAddress;
        start.clientUI = StatusPanel(canvas, "Local Client Panel", statusLine, statusSize, "Joined the local match", out _, choice).gameObject;
        host.onClick.AddListener(start.StartAsHost);
        join.onClick.AddListener(start.StartAsClient);
        choice.localStart = start;

        // The relay part signs in to the game services when the panel first opens, not beside the matchmaking's own sign-in.
        var relay = panel.gameObject.AddComponent<RelayScript>();
        relay.uILobbies = panel.gameObject;
        relay.lobbyCamera = matchmaking.lobbyCamera;
        relay.warningText = codeWarning;
        var codes = root.AddComponent<NetworkManagerUI>();
        codes.hostButton = makeCode;
        codes.clientButton = joinCode;
        codes.uILobbies = panel.gameObject;
        codes.inputField = code;
        codes.relayScript = relay;
        codes.codeWarning = codeWarning;
        codes.id = CodeLine(canvas, statusLine, statusSize, choice);
        choice.codeStart = codes;
        return choice;
    }

    // A status line with the match's Leave button after it; the text object the caller may fill follows the caption.
    static RectTransform StatusPanel(Transform canvas, string name, Rect at, int size, string caption, out Text value, LocalMatchChoice choice)
    {
        var panel = ScreenLayout.Element(canvas, name, at);
        var width = caption.Length * size * 0.46f;
        ScreenLayout.Label(panel, "Caption", new Rect(0, 0, width, at.height), caption, size, alignment: TextAnchor.MiddleLeft);
        value = ScreenLayout.Label(panel, "Value", new Rect(width + 10, 0, at.width - width - 10, at.height), string.Empty, size, new Color(1f, 0.9f, 0.4f), TextAnchor.MiddleLeft);
        MatchmakingScreen.LeaveButton(panel, at).onClick.AddListener(choice.LeaveLocalMatch);
        panel.gameObject.SetActive(false);
        return panel;
    }

    // The join code's line: the code itself is the object the code start shows and fills, with its caption and Leave under it.
    static Text CodeLine(Transform canvas, Rect at, int size, LocalMatchChoice choice)
    {
        const float CaptionWidth = 160;
        var line = ScreenLayout.Label(canvas, "Join Code", new Rect(at.x + CaptionWidth, at.y, at.width - CaptionWidth, at.height), string.Empty, size, new Color(1f, 0.9f, 0.4f), TextAnchor.MiddleLeft);
        ScreenLayout.Label(line.transform, "Caption", new Rect(-CaptionWidth, 0, CaptionWidth, at.height), "Join code:", size, alignment: TextAnchor.MiddleLeft);
        MatchmakingScreen.LeaveButton(line.transform, new Rect(at.x + CaptionWidth, at.y, at.width - CaptionWidth, at.height)).onClick.AddListener(choice.LeaveLocalMatch);
        return line;
    }

    static Button Button(Transform parent, string name, Rect at, string label, Color colour, int size)
    {
        var rt = ScreenLayout.Panel(parent, name, at, colour);
        var button = rt.gameObject.AddComponent<Button>();
        ScreenLayout.Label(rt, "Label", new Rect(0, 0, at.width, at.height), label, size, Color.white, TextAnchor.MiddleCenter);
        return button;
    }

    static InputField Input(Transform parent, string name, Rect at, string hint, int limit)
    {
        var field = ScreenLayout.Panel(parent, name, at, Field);
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = ScreenLayout.Label(field, "Text", new Rect(14, 0, at.width - 28, at.height), string.Empty, 28, Ink, TextAnchor.MiddleLeft);
        input.placeholder = ScreenLayout.Label(field, "Placeholder", new Rect(14, 0, at.width - 28, at.height), hint, 28, Color.gray, TextAnchor.MiddleLeft);
        input.characterLimit = limit;
        return input;
    }
}
