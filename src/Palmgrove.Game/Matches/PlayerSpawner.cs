namespace Palmgrove.Game.Matches;

/// <summary>
/// Gives every device that joins the match a player object, on the host: the first template, at a random
/// spot of the 10 × 10 square around the origin, one unit up. A client that already has one is left alone.
/// </summary>
public sealed class PlayerSpawner : MonoBehaviour
{
    const float SpawnHalfSide = 5f;
    const float SpawnHeight = 1f;

    sealed class CharacterChoice
    {
        public int Index;
    }

    NetworkManager? subscribed;

    [SceneRequired]
    public List<GameObjectTemplate> playerPrefabs { get; set; } = new();

    /// <summary>The character last chosen on this device.</summary>
    public static int selectedCharacterIndex
    {
        get => WorldState.Of<CharacterChoice>().Index;
        set => WorldState.Of<CharacterChoice>().Index = value;
    }

    protected override void Start()
    {
        subscribed = NetworkManager.Singleton;
        subscribed.OnClientConnectedCallback += HandleClientConnected;
        // A match hosted before this scene object ran still gets its players.
        if (subscribed.IsHost)
        {
            foreach (var id in subscribed.ConnectedClientsIds.ToArray())
            {
                HandleClientConnected(id);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnClientConnectedCallback -= HandleClientConnected;
        }
    }

    public void HandleClientConnected(ulong clientId)
    {
        var network = NetworkManager.Singleton;
        if (!network.IsHost)
        {
            return;
        }
        if (network.ConnectedClients.TryGetValue(clientId, out var client) && client.PlayerObject)
        {
            return;
        }
        if (clientId != network.LocalClientId)
        {
            Debug.LogWarning($"Client {clientId} gets the default player template, number 0.");
        }
        if (playerPrefabs.Count == 0)
        {
            Debug.LogError("PlayerSpawner has no player template to spawn.");
            return;
        }
        var position = new Vector3(Random.Range(-SpawnHalfSide, SpawnHalfSide), SpawnHeight, Random.Range(-SpawnHalfSide, SpawnHalfSide));
        var player = Instantiate(playerPrefabs[0], position, Quaternion.Identity);
        var networkObject = player.GetComponent<NetworkObject>();
        if (networkObject is null)
        {
            Debug.LogError($"The player template '{playerPrefabs[0].Name}' has no NetworkObject and can't be spawned.");
            Destroy(player);
            return;
        }
        networkObject.SpawnAsPlayerObject(clientId, destroyWithScene: false);
    }

    public void SelectCharacter(int index)
    {
        selectedCharacterIndex = index;
        Debug.Log($"Character {index} selected.");
    }
}
