namespace Palmgrove.Game.Races;

/// <summary>
/// Keeps laurel pickups on the track's pickup points, on the host only: every <see cref="spawnDelay"/> seconds it
/// tops the live pickups up to <see cref="maxLaurels"/>, and a collected point refills <see cref="spawnDelay"/>
/// seconds after its pickup went.
/// </summary>
public sealed class LaurelManager : MonoBehaviour
{
    [SceneRequired]
    public GameObjectTemplate? laurelPrefab;
    [SceneRequired]
    public Transform? laurelParent;
    public List<Transform> laurelPoints = new();
    public float spawnDelay = 15f;
    public int maxLaurels = 3;
    public Dictionary<Transform, GameObject> activeLaurels = new();
    public bool spawnRoutineStarted;

    protected override void Start()
    {
        laurelPoints = laurelParent is null ? new List<Transform>() : laurelParent.Cast<Transform>().ToList();
    }

    protected override void Update()
    {
        if (spawnRoutineStarted)
        {
            return;
        }
        var manager = NetworkManager.For(World);
        if (manager.IsListening && manager.IsServer)
        {
            spawnRoutineStarted = true;
            StartCoroutine(TopUpLoop());
        }
    }

    IEnumerator TopUpLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(spawnDelay);
            TopUp();
        }
    }

    /// <summary>The number of pickups standing on their points now.</summary>
    public int LiveCount => activeLaurels.Count(e => IsLive(e.Key));

    bool IsLive(Transform point) => activeLaurels.TryGetValue(point, out var pickup) && pickup;

    void TopUp()
    {
        var missing = maxLaurels - LiveCount;
        if (missing <= 0)
        {
            return;
        }
        var free = laurelPoints.Where(p => p && !IsLive(p)).ToList();
        for (var i = 0; i < missing && free.Count > 0; i++)
        {
            var k = Random.Range(0, free.Count);
            var point = free[k];
            free.RemoveAt(k);
            SpawnAt(point);
        }
    }

    void SpawnAt(Transform point)
    {
        if (laurelPrefab is null || !NetworkManager.For(World).IsServer)
        {
            return;
        }
        var pickup = EngineObject.Instantiate(laurelPrefab, point.position, point.rotation);
        if (pickup.GetComponent<NetworkObject>() is not { } networked)
        {
            Debug.LogError("[LAUREL] The laurel template has no networked object.");
            Destroy(pickup);
            return;
        }
        networked.Spawn(destroyWithScene: true);
        if (pickup.GetComponentInChildren<Laurel>() is { } laurel)
        {
            laurel.SpawnPoint = point;
            laurel.Manager = this;
        }
        activeLaurels[point] = pickup;
    }

    /// <summary>Host: the pickup on <paramref name="point"/> was collected; the point refills after the delay.</summary>
    public void NotifyLaurelCollected(Transform point)
    {
        if (activeLaurels.Remove(point))
        {
            StartCoroutine(RefillLater(point));
        }
    }

    IEnumerator RefillLater(Transform point)
    {
        yield return new WaitForSeconds(spawnDelay);
        // The top-up may have filled it meanwhile; this refill doesn't look at the cap.
        if (point && !IsLive(point))
        {
            SpawnAt(point);
        }
    }
}
