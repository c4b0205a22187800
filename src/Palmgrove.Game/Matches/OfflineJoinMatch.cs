/*
 * Runs a direct match from a start panel, switching between that panel and the host or client view
 * as the session starts and ends. StartAsHost and StartAsClient both install a new transport on
 * the shared NetworkManager before starting it, and change the panels only once the start
 * succeeds. A joiner returns to the start panel through HandleDisconnect, which shows a warning,
 * or through LeaveMatch, which doesn't. The joining flag tells HandleDisconnect whether a
 * disconnect concerns this device's own join.
 */
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Matches;

/// <summary>
/// A match on the local network with no hosted service: one device hosts on its own address and shows
/// it; another types that address and joins directly.
/// </summary>
public sealed class OfflineJoinMatch : MonoBehaviour
{
    const string AnyInterface = "0.0.0.0";
    const string NoAddress = "No IPv4 address found";

    /// <summary>
    /// The manager whose event Start hooked, kept so that OnDestroy unhooks that same object even
    /// if the singleton has changed by then.
    /// </summary>
    NetworkManager? subscribed;
    /// <summary>
    /// Set once StartClient succeeds and kept through the whole connection, so a host that leaves
    /// mid-match is handled like one that never answered.
    /// </summary>
    bool joining;

    [SceneRequired]
    public GameObject? hostUI { get; set; }
    [SceneRequired]
    public GameObject? clientUI { get; set; }
    public GameObject? backArrow { get; set; }
    public GameObject? lobbyCamera { get; set; }
    [SceneRequired]
    public GameObject? uIDisplay { get; set; }
    public GameObject? warningText { get; set; }
    [SceneRequired]
    public InputField? ipInputField { get; set; }
    public Text? hostIPText { get; set; }
    /// <summary>
    /// Only the address is typed in, so host and joiner must hold the same port here.
    /// </summary>
    public ushort port { get; set; } = 7777;

    protected override void Start()
    {
        ShowStartPanels();
        subscribed = NetworkManager.Singleton;
        subscribed.OnClientDisconnectCallback += HandleDisconnect;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnClientDisconnectCallback -= HandleDisconnect;
        }
    }

    /// <summary>
    /// Leaves uIDisplay alone and hides the warning, so callers returning from a match must show
    /// uIDisplay themselves, and any warning only after this call.
    /// </summary>
    void ShowStartPanels()
    {
        hostUI?.SetActive(false);
        clientUI?.SetActive(false);
        backArrow?.SetActive(true);
        lobbyCamera?.SetActive(true);
        if (hostIPText is not null)
        {
            hostIPText.text = string.Empty;
        }
        warningText?.SetActive(false);
    }

    /// <summary>A fresh direct transport for each start: a transport that has run once can't start again.</summary>
    UdpTransport UseDirectTransport(string address, string? listenAddress)
    {
        var transport = new UdpTransport(log: World.Log);
        transport.SetConnectionData(address, port, listenAddress);
        NetworkManager.Singleton.NetworkTransport = transport;
        return transport;
    }

    public void StartAsHost()
    {
        UseDirectTransport(AnyInterface, AnyInterface);
        if (!NetworkManager.Singleton.StartHost())
        {
            Debug.LogError("Failed to start host.");
            return;
        }
        Debug.Log("Host started successfully.");
        hostUI?.SetActive(true);
        lobbyCamera?.SetActive(false);
        backArrow?.SetActive(false);
        uIDisplay?.SetActive(false);
        if (hostIPText is not null)
        {
            hostIPText.text = GetLocalIPAddress();
            Debug.Log("Host IP is: " + hostIPText.text);
        }
    }

    public void StartAsClient()
    {
        var address = (ipInputField?.text ?? string.Empty).Trim();
        if (address.Length == 0 || address == "0")
        {
            Debug.LogWarning("Host IP address is empty or invalid!");
            warningText?.SetActive(true);
            return;
        }
        // The IsListening test comes before UseDirectTransport, so a second press can't swap the
        // transport under a running session.
        var network = NetworkManager.Singleton;
        // Something typed that is no host address fails here, not as a silent connection timeout later.
        if (network.IsListening || !UdpTransport.IsConnectableAddress(address))
        {
            Debug.LogError("Failed to start client.");
            warningText?.SetActive(true);
            return;
        }
        UseDirectTransport(address, null);
        if (!network.StartClient())
        {
            Debug.LogError("Failed to start client.");
            warningText?.SetActive(true);
            return;
        }
        joining = true;
        Debug.Log("Client started, trying to connect to host at " + address);
        clientUI?.SetActive(true);
        lobbyCamera?.SetActive(false);
        backArrow?.SetActive(false);
        uIDisplay?.SetActive(false);
        warningText?.SetActive(false);
    }

    // A host that never answers, refuses or leaves sends the joiner back to the start panel with the warning.
    void HandleDisconnect(ulong clientId)
    {
        var network = NetworkManager.Singleton;
        // On a host this event also reports other players leaving, which must not close the host's
        // own match.
        if (!joining || network.IsServer)
        {
            return;
        }
        joining = false;
        ShowStartPanels();
        uIDisplay?.SetActive(true);
        warningText?.SetActive(true);
    }

    public void LeaveMatch()
    {
        var network = NetworkManager.Singleton;
        // Cleared before Shutdown, so a disconnect reported for a deliberate leave doesn't bring
        // up the warning.
        joining = false;
        if (network.IsHost || network.IsClient)
        {
            network.Shutdown();
            Debug.Log("Disconnected from network session.");
        }
        ShowStartPanels();
        uIDisplay?.SetActive(true);
    }

    /// <summary>
    /// Without a usable address the host's label shows the NoAddress text, and hosting carries on.
    /// </summary>
    public string GetLocalIPAddress() => LocalNetwork.For(World).FindHostAddress() ?? NoAddress;
}
