using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services.Relay;

namespace Palmgrove.Content.Matches;

/// <summary>
/// The hand-made starts of a level, on its matchmaking canvas: the "Local match" and "Search again" buttons
/// at the bottom left, and the start panel that hosts on this network or joins by a typed address, or
/// makes a relay join code or joins by one, with the panels each start shows once it runs.
/// </summary>
public static class LocalMatchScreen
{
    /// <summary>What the address field's warning says: typed text that is no host address, or a host that did not answer.</summary>
    public const string AddressWarning = "No match there: type the host's address as four numbers with dots, like 192.168.1.20";

    /// <summary>What the code field's warning says: a code of the wrong form, or one that joins nothing.</summary>
    public const string CodeWarning = "That is no join code: a code is six letters and digits, as the host's screen shows it";

    const float BottomMargin = 20f;

    static readonly Color Card = new(0.10f, 0.14f, 0.22f, 0.94f);
    static readonly Color Action = new(0.12f, 0.38f, 0.62f, 0.95f);
    static readonly Color Quiet = new(0.30f, 0.36f, 0.44f, 0.95f);
    static readonly Color Field = new(0.95f, 0.95f, 0.92f);
    static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    static readonly Color Warning = new(1f, 0.55f, 0.45f);

    /// <summary>Builds the starts on <paramref name="canvas"/> beside <paramref name="backArrow"/>, with status lines at <paramref name="statusLine"/>.</summary>
    public static LocalMatchChoice Build(Transform canvas, JoinMatch matchmaking, Rect backArrow, Rect statusLine, int statusSize)
    {
        var L = ContentStringTables.Texts(canvas.World, MatchmakingScreen.Table);
        var root = new GameObject("Local Match");
        var choice = root.AddComponent<LocalMatchChoice>();
        choice.matchmaking = matchmaking;

        // Bottom left: the top left holds the back arrow and, once a race fills, its live ranking.
        var local = Button(canvas, "Local Match Button", new Rect(backArrow.x, BottomMargin, 200, backArrow.height), L("local_match"), Action, 26);
        local.onClick.AddListener(choice.OpenStartPanel);
        choice.localButton = local.gameObject;
        var again = Button(canvas, "Search Again Button", new Rect(backArrow.x + 220, BottomMargin, 200, backArrow.height), L("search_again"), Quiet, 26);
        again.onClick.AddListener(matchmaking.UnirseALaPartida);
        choice.searchAgainButton = again.gameObject;
        local.gameObject.SetActive(false);
        again.gameObject.SetActive(false);

        // A column in the middle of the screen: the local start above, the code start below, each warning in a
        // line of its own that keeps its place while the warning is hidden.
        var panel = Containers.Column(canvas, "Local Start Panel", 12, RectOffset.All(30))
            .Hang(AnchorPreset.Centre, new Vector2(600, 540));
        panel.gameObject.AddComponent<Image>().color = Card;
        choice.startPanel = panel.gameObject;
        var header = Containers.Row(panel, "Header", 16).Fixed(height: 48);
        Widgets.Label(header, "Heading", L("local_match"), 36).rectTransform.Flexible();
        Widgets.Button(header, "Search Online Button", L("search_online"), Quiet, 22).Fixed(width: 170)
            .GetComponent<Button>()!.onClick.AddListener(choice.SearchOnline);

        // On this network, by address.
        var host = Widgets.Button(panel, "Host Button", L("host_here"), Action).Fixed(height: 56).GetComponent<Button>()!;
        var addressRow = Containers.Row(panel, "Address Row", 20).Fixed(height: 56);
        var address = Input(addressRow, "Address Field", L("address"), 15);
        var join = Widgets.Button(addressRow, "Join Button", L("join"), Action).Fixed(width: 160).GetComponent<Button>()!;
        var addressWarning = WarningLine(panel, "Address Warning", L("address_warning"));

        // Anywhere, through the relay, by join code.
        var makeCode = Widgets.Button(panel, "Code Host Button", L("host_code"), Action).Fixed(height: 56).GetComponent<Button>()!;
        var codeRow = Containers.Row(panel, "Code Row", 20).Fixed(height: 56);
        var code = Input(codeRow, "Code Field", L("code"), RelayService.JoinCodeLength + 4);
        var joinCode = Widgets.Button(codeRow, "Code Join Button", L("join"), Action).Fixed(width: 160).GetComponent<Button>()!;
        var codeWarning = WarningLine(panel, "Code Warning", L("code_warning"));
        Widgets.Label(panel, "Port Note", L("port_note"), 18, new Color(0.75f, 0.8f, 0.88f))
            .rectTransform.Flexible(0, 1);
        panel.gameObject.SetActive(false);
        choice.warnings.Add(addressWarning);
        choice.warnings.Add(codeWarning);

        var start = root.AddComponent<OfflineJoinMatch>();
        start.backArrow = matchmaking.backArrow;
        start.lobbyCamera = matchmaking.lobbyCamera;
        start.uIDisplay = panel.gameObject;
        start.warningText = addressWarning;
        start.ipInputField = address;
        start.hostUI = StatusPanel(canvas, "Local Host Panel", statusLine, statusSize, L("hosting_local"), out var hostAddress, choice).gameObject;
        start.hostIPText = hostAddress;
        start.clientUI = StatusPanel(canvas, "Local Client Panel", statusLine, statusSize, L("joined_local"), out _, choice).gameObject;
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
        ScreenLayout.Label(line.transform, "Caption", new Rect(-CaptionWidth, 0, CaptionWidth, at.height), ContentStringTables.Texts(canvas.World, MatchmakingScreen.Table)("code_caption"), size, alignment: TextAnchor.MiddleLeft);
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

    // A field that takes what its row leaves.
    static InputField Input(Transform row, string name, string hint, int limit)
    {
        var field = Widgets.Panel(row, name, Field).Flexible();
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = Widgets.Label(field, "Text", string.Empty, 28, Ink);
        input.textComponent.rectTransform.Fill(new RectOffset(14, 14, 0, 0));
        var placeholder = Widgets.Label(field, "Placeholder", hint, 28, Color.gray);
        placeholder.rectTransform.Fill(new RectOffset(14, 14, 0, 0));
        input.placeholder = placeholder;
        input.characterLimit = limit;
        return input;
    }

    // The warning's line keeps its height in the column while the warning itself is hidden.
    static GameObject WarningLine(Transform column, string name, string warning)
    {
        var line = Containers.Box(column, name + " Line").Fixed(height: 44);
        var text = Widgets.Label(line, name, warning, 18, Warning, TextAnchor.UpperLeft);
        text.rectTransform.Fill();
        return text.gameObject;
    }
}
