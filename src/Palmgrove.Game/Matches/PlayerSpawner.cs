namespace Palmgrove.Game.Matches;

/// <summary>
/// On the host, makes a networked player object from the first template for each device that connects
/// without one, at a random spot near the origin; the player's vehicle then asks for its start point.
/// </summary>
public sealed class PlayerSpawner : MonoBehaviour
{
    const float SpawnSpread = 5f;

    public List<GameObjectTemplate> playerPrefabs = new();

    protected override void Awake() => NetworkManager.Singleton.OnClientConnectedCallback += HandleClientConnected;

    protected override void OnDestroy() => NetworkManager.For(World).OnClientConnectedCallback -= HandleClientConnected;

    public void HandleClientConnected(ulong clientId)
    {
        var manager = NetworkManager.For(World);
        if (!manager.IsHost || manager.ConnectedClients.TryGetValue(clientId, out var client) && client.PlayerObject is not null)
        {
            return;
        }
        if (clientId != NetworkManager.ServerClientId)
        {
            Debug.LogWarning($"Client {clientId} gets the default player template, number 0.");
        }
        if (playerPrefabs.Count == 0)
        {
            Debug.LogWarning("PlayerSpawner has no player template.");
            return;
        }
        var position = new Vector3(Random.Range(-SpawnSpread, SpawnSpread), 1, Random.Range(-SpawnSpread, SpawnSpread));
        var player = Instantiate(playerPrefabs[0], position, Quaternion.Identity);
        player.GetComponent<NetworkObject>()?.SpawnAsPlayerObject(clientId, destroyWithScene: false);
    }
}
