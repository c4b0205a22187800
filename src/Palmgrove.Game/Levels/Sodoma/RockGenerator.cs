namespace Palmgrove.Game.Levels.Sodoma;

/// <summary>
/// The rock dropper on the trigger named "DetectorRocas": once a runner of this device enters it, a rock
/// falls every <see cref="delay"/> seconds at the next of its drop points, going along them and back
/// (with four points: 0, 1, 2, 3, 2, 1, 0, 1, ...). Each device drops its own rocks.
/// </summary>
public sealed class RockGenerator : MonoBehaviour
{
    public const string DetectorName = "DetectorRocas";

    /// <summary>How long a rock lies about before it goes, seconds of game time.</summary>
    public const float RockLifetime = 20f;

    public bool generar;
    public Transform?[] generators = [];
    public GameObjectTemplate? roca;
    public float delay = 1f;
    public float timer;
    public int currentIndex;
    public int direction = 1;

    protected override void Start()
    {
        // Missing points would leave holes in the drop order: the row is what is left, and it is said once.
        var points = generators.Where(g => g.IsAlive()).ToArray();
        if (points.Length < generators.Length || points.Length == 0)
        {
            Debug.LogWarning($"The rock dropper {name} has {points.Length} of its {generators.Length} drop points; {(points.Length == 0 ? "no rocks fall" : "rocks fall at those")}.");
        }
        generators = points;
    }

    protected override void Update()
    {
        if (!generar || generators.Length == 0)
        {
            return;
        }
        timer += Time.deltaTime;
        if (timer < delay)
        {
            return;
        }
        timer = 0f;
        var point = generators[currentIndex]!;
        if (roca is not null)
        {
            Destroy(Instantiate(roca, point.position, point.rotation), RockLifetime);
        }
        currentIndex += direction;
        if (currentIndex >= generators.Length - 1)
        {
            currentIndex = generators.Length - 1;
            direction = -1;
        }
        else if (currentIndex <= 0)
        {
            currentIndex = 0;
            direction = 1;
        }
    }
}
