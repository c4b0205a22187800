using Palmgrove.Content.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Matches;

/// <summary>
/// Switches a level between its online matchmaking and the hand-made starts (local network by address, or a
/// relay join code). The "Local match" button is offered while the device searches nothing and plays with
/// nobody else: pressing it leaves whatever this device hosts alone and opens the start panel; "Search online"
/// closes the panel and looks for an online match again. "Search again" is offered while the online search
/// has stopped without a match.
/// </summary>
public sealed class LocalMatchChoice : MonoBehaviour
{
    [SceneRequired]
    public JoinMatch? matchmaking;
    [SceneRequired]
    public OfflineJoinMatch? localStart;
    public NetworkManagerUI? codeStart;

    /// <summary>The start panel of the hand-made starts.</summary>
    [SceneRequired]
    public GameObject? startPanel;

    [SceneRequired]
    public GameObject? localButton;
    public GameObject? searchAgainButton;

    /// <summary>Warnings of the start panel, hidden each time it opens.</summary>
    public List<GameObject> warnings { get; } = new();

    /// <summary>True from the press of "Local match" until "Search online".</summary>
    public bool isLocal { get; private set; }

    NetworkManager? subscribed;

    protected override void Start()
    {
        subscribed = NetworkManager.For(World);
        subscribed.OnClientDisconnectCallback += HandleDisconnect;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnClientDisconnectCallback -= HandleDisconnect;
        }
    }

    // A hand-made match this device joined is gone (its host left, or never let it in): back to the start panel.
    void HandleDisconnect(ulong clientId)
    {
        if (!isLocal || subscribed is null || subscribed.IsServer || clientId != subscribed.LocalClientId)
        {
            return;
        }
        // A join by address puts its own panels back, with its warning; this covers the join by code too.
        codeStart?.id?.gameObject.SetActive(false);
        matchmaking?.lobbyCamera?.SetActive(true);
        matchmaking?.backArrow?.SetActive(true);
        startPanel?.SetActive(true);
    }

    protected override void Update()
    {
        if (matchmaking is null)
        {
            return;
        }
        var idle = !isLocal && !matchmaking.IsSearching;
        localButton?.SetActive(idle && PlaysAlone());
        searchAgainButton?.SetActive(idle && !NetworkManager.For(World).IsListening);
    }

    // Alone: not in a match, or hosting one that nobody else has joined and whose countdown has not begun.
    bool PlaysAlone()
    {
        var network = NetworkManager.For(World);
        if (!network.IsListening)
        {
            return true;
        }
        var starter = StartMatch.Instance;
        return network.IsHost && network.ConnectedClientsCount <= 1 && (starter is null || !starter.gameStarted);
    }

    /// <summary>The "Local match" button: leave the lone match, put the online search aside and open the start panel.</summary>
    public void OpenStartPanel()
    {
        if (matchmaking is null || isLocal || matchmaking.IsSearching || !PlaysAlone())
        {
            return;
        }
        isLocal = true;
        // A lone online host takes its lobby down with it; the rest (a local host) is shut down below.
        if (matchmaking.hostLobby is not null)
        {
            matchmaking.SalirDeLaPartida();
        }
        matchmaking.enabled = false;
        matchmaking.hostUI?.SetActive(false);
        matchmaking.clientUI?.SetActive(false);
        matchmaking.loadingObject?.SetActive(false);
        foreach (var warning in warnings)
        {
            warning.SetActive(false);
        }
        localStart?.LeaveMatch();
        startPanel?.SetActive(true);
    }

    /// <summary>"Search online": leave the hand-made start and search online again.</summary>
    public void SearchOnline()
    {
        if (matchmaking is null || !isLocal)
        {
            return;
        }
        localStart?.LeaveMatch();
        codeStart?.id?.gameObject.SetActive(false);
        startPanel?.SetActive(false);
        isLocal = false;
        matchmaking.enabled = true;
        // A transport that has run once can't start again: the search, or the lone host, sets up its own.
        NetworkManager.For(World).NetworkTransport = null;
        matchmaking.UnirseALaPartida();
        FindObjectOfType<LocalMatchHost>()?.Rearm();
    }

    /// <summary>The Leave button of a hand-made match: back to the start panel.</summary>
    public void LeaveLocalMatch()
    {
        localStart?.LeaveMatch();
        codeStart?.id?.gameObject.SetActive(false);
        startPanel?.SetActive(true);
    }
}
