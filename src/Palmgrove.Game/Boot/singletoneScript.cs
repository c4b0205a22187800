namespace Palmgrove.Game.Boot;

/// <summary>Keeps its object across scene loads; entering its scene again keeps the first copy only.</summary>
public sealed class singletoneScript : MonoBehaviour
{
    /// <summary>The kept object's keep-alive, if one stands.</summary>
    public static singletoneScript? Instance
    {
        get => WorldState.Get<singletoneScript>();
        private set => WorldState.Set(value);
    }

    protected override void Start()
    {
        var existing = Instance;
        if (existing is not null && existing != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
