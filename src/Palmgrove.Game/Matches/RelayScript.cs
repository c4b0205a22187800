using Palmgrove.Platform.Services.Games;
using Palmgrove.Platform.Services.Relay;

namespace Palmgrove.Game.Matches;

/// <summary>
/// A match started by hand through the relay: one device makes an allocation for three players and shows
/// its join code; another types the code and joins. No lobby record is involved.
/// </summary>
public sealed class RelayScript : MonoBehaviour
{
    const int Connections = 3;

    /// <summary>The join code of the allocation this device created; empty until known.</summary>
    public string idCreado { get; private set; } = string.Empty;

    [SceneRequired]
    public GameObject? uILobbies { get; set; }
    public GameObject? lobbyCamera { get; set; }

    /// <summary>Shown when a typed code joins nothing; may be empty.</summary>
    public GameObject? warningText { get; set; }

    static GameServices Services => GameServices.Current;

    protected override void Start() => SignIn().Forget();

    async Task SignIn()
    {
        await Services.InitializeAsync();
        var auth = Services.Authentication;
        await auth.SignInAnonymouslyAsync();
        Debug.Log("Signed in" + auth.PlayerId);
    }

    public async Task CreateRelay()
    {
        try
        {
            var allocation = await Services.Relay.CreateAllocationAsync(Connections);
            idCreado = await Services.Relay.GetJoinCodeAsync(allocation.AllocationId);
            Debug.Log(idCreado);
            // The start panel stays up when the host can't start (this device already runs a game).
            if (NetworkManager.Singleton.IsListening)
            {
                Debug.LogError("The host could not start.");
                return;
            }
            NetworkManager.Singleton.NetworkTransport = RelayTransport.ForHost(allocation, World.Log);
            if (!NetworkManager.Singleton.StartHost())
            {
                Debug.LogError("The host could not start.");
                return;
            }
            uILobbies?.SetActive(false);
            lobbyCamera?.SetActive(false);
        }
        catch (RelayServiceException ex)
        {
            Debug.Log(ex.ToString());
        }
    }

    public async Task JoinRelay(string joinCode)
    {
        try
        {
            var allocation = await Services.Relay.JoinAllocationAsync(joinCode);
            // A start that fails (this device already runs a game) is said, and the panel comes back.
            if (NetworkManager.Singleton.IsListening)
            {
                Debug.LogError("The client could not start.");
                ShowStartPanel();
                return;
            }
            NetworkManager.Singleton.NetworkTransport = RelayTransport.ForClient(allocation, World.Log);
            if (!NetworkManager.Singleton.StartClient())
            {
                Debug.LogError("The client could not start.");
                ShowStartPanel();
                return;
            }
            uILobbies?.SetActive(false);
            lobbyCamera?.SetActive(false);
        }
        catch (RelayServiceException ex)
        {
            Debug.Log(ex.ToString());
            // A wrong or stale code leaves the player at the start panel, told so, to type another.
            ShowStartPanel();
        }
    }

    void ShowStartPanel()
    {
        uILobbies?.SetActive(true);
        lobbyCamera?.SetActive(true);
        warningText?.SetActive(true);
    }
}
