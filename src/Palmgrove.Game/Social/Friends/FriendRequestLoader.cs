using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social.Friends;

/// <summary>
/// The incoming friend requests, a row each under <see cref="requestContainer"/>, 100 units apart downward; a
/// press on a row opens that player in the friend panel. Rows come in as their players' documents arrive; a load
/// started later makes the rows of an earlier one stop coming.
/// </summary>
public sealed class FriendRequestLoader : MonoBehaviour
{
    public const string NoClub = "Sin club";

    /// <summary>Units between two rows.</summary>
    public const float RowSpacing = 100f;

    public GameObjectTemplate? friendRequestPrefab;
    public Transform? requestContainer;
    public AddFriend? addFriendScript;
    public GameObject? acceptPanel;
    public int requestIndex;

    int generation;

    /// <summary>The latest load; completes when every row it makes is there.</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    protected override void Start()
    {
        if (addFriendScript is null)
        {
            Debug.LogError("Falta referencia al script AddFriend.");
            return;
        }
        // Opened before the start-up has signed anyone in, the list loads once someone is.
        if (FirestorePlayerData.userId is null)
        {
            FirebaseInitializer.OnUserSignedIn += OnSignedIn;
            return;
        }
        LoadFriendRequests();
    }

    void OnSignedIn()
    {
        FirebaseInitializer.OnUserSignedIn -= OnSignedIn;
        LoadFriendRequests();
    }

    protected override void OnDestroy() => FirebaseInitializer.OnUserSignedIn -= OnSignedIn;

    /// <summary>Builds a row for each current request (after the rows already there).</summary>
    public void LoadFriendRequests() => Loading = Load(++generation);

    /// <summary>Removes every row and loads again.</summary>
    public void ReloadFriendRequests()
    {
        if (requestContainer.IsAlive())
        {
            for (var i = requestContainer.childCount - 1; i >= 0; i--)
            {
                Destroy(requestContainer.GetChild(i).gameObject);
            }
        }
        requestIndex = 0;
        LoadFriendRequests();
    }

    bool Current(int load) => load == generation && this.IsAlive();

    async Task Load(int load)
    {
        var me = FirestorePlayerData.userId;
        if (me is null)
        {
            Debug.LogWarning("No hay usuario autenticado.");
            return;
        }
        var players = FirestorePlayerData.db.Collection("players");
        QuerySnapshot requests;
        try
        {
            requests = await players.Document(me).Collection("friendRequests").GetSnapshotAsync();
        }
        catch (Exception ex)
        {
            Debug.LogError("Error obteniendo solicitudes de amistad: " + CloudErrors.Describe(ex));
            return;
        }
        if (!Current(load))
        {
            return;
        }
        // The senders' documents are read side by side; each row comes when its read does.
        await Task.WhenAll(requests.Documents.Select(r => Row(load, players.Document(r.Id))));
    }

    async Task Row(int load, DocumentReference sender)
    {
        DocumentSnapshot snapshot;
        try
        {
            snapshot = await sender.GetSnapshotAsync();
        }
        catch (Exception ex)
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error obteniendo datos del jugador {0}: {1}", sender.Id, CloudErrors.Describe(ex)));
            return;
        }
        if (!Current(load))
        {
            return;
        }
        if (!snapshot.Exists)
        {
            Debug.LogWarning("Jugador con UID " + sender.Id + " no existe.");
            return;
        }
        var player = OtherPlayer.Read(snapshot.ToDictionary());
        AddRow(player.Name, player.Level, player.Club ?? NoClub, sender.Id);
    }

    void AddRow(string name, int level, string club, string uid)
    {
        if (friendRequestPrefab is null || !requestContainer.IsAlive())
        {
            return;
        }
        var row = Instantiate(friendRequestPrefab, requestContainer);
        if (row.GetComponent<RectTransform>() is { } rect)
        {
            rect.anchoredPosition = new Vector2(0, -RowSpacing * requestIndex);
        }
        requestIndex++;
        if (row.GetComponentInChildren<Button>() is { } button)
        {
            button.onClick.AddListener(() =>
            {
                acceptPanel?.SetActive(true);
                addFriendScript?.SetFriendData(name, level, club, uid);
            });
        }
        else
        {
            Debug.LogWarning("El prefab no tiene un botón en sus hijos.");
        }
        row.GetComponent<PlayerSlot>()?.SetPlayerData(name, level, club);
    }
}
