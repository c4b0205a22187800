using Palmgrove.Game.Matches;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races.Boats;

/// <summary>
/// A boat bot: it takes a start point, floats on the waves and, once the match starter releases it on the host,
/// follows the level's waypoints in order, veering off obstacles it sees ahead and now and then crashing into
/// one, after which it starts again from its last safe pose. It stops at the last waypoint. Other devices only
/// float their copy; its course comes from the host through the replicated transform.
/// </summary>
public sealed partial class BoatBotController : NetworkBehaviour, MatchBot
{
    public const string ObstacleTag = "Boat Collider";
    public const float ObstacleBlend = 0.8f;
    public const float SightRadius = 6f;
    public const float StartLift = 0.5f;
    public const float CrashResetSeconds = 0.5f;
    const float HeadingSmoothTime = 0.3f;

    public Transform[] waypoints = [];
    public float moveSpeed = 10f;
    public float reachThreshold = 5f;
    public float detectionDistance = 10f;
    public float crashChance = 0.3f;
    public int currentWaypointIndex;
    public bool isMoving = true;
    public GameObject? waveGenerator;
    public WaveGenerator? waveGen;
    public Vector3 buoyancyOffset;
    public float smoothing = 2f;
    public float currentHeight;
    public Vector3 lastSafePosition;
    public Quaternion lastSafeRotation = Quaternion.Identity;
    public GameObject[] startPoints = [];
    public bool hasSpawnPoint;
    public float rotationVelocity;

    /// <summary>Set by the match starter on the host at the release.</summary>
    public bool canMove;

    int MatchBot.playerTypeIndex => 1;

    void MatchBot.ReleaseAtMatchStart() => canMove = true;

    protected override void Start()
    {
        canMove = false;
        waveGenerator = GameObject.FindGameObjectWithTag(WaveGenerator.WavesTag);
        waveGen = waveGenerator ? waveGenerator!.GetComponent<WaveGenerator>() : null;
        if (waveGen is null)
        {
            Debug.LogWarning($"{name}: no sea tagged \"{WaveGenerator.WavesTag}\"; the bot keeps its height.");
        }
        if (waypoints.Length == 0)
        {
            waypoints = GameObject.FindGameObjectsWithTag(BotQuadController.WaypointTag)
                .OrderBy(w => NameOrdinal.Of(w.name) ?? 0)
                .Select(w => w.transform)
                .ToArray();
            if (waypoints.Length == 0)
            {
                Debug.LogWarning($"{name}: no waypoints; the bot only floats.");
            }
        }
        startPoints = GameObject.FindGameObjectsWithTag(StartPointScript.StartPointTag);
        lastSafePosition = transform.position;
        lastSafeRotation = transform.rotation;
        if (IsServer)
        {
            AssignSpawnPoint();
        }
        currentHeight = transform.position.Y;
    }

    /// <summary>Host: takes the first free start point; the bot is placed half a unit above it, facing its way.</summary>
    public void AssignSpawnPoint()
    {
        foreach (var point in startPoints)
        {
            if (point && point.GetComponent<StartPointScript>() is { } script && !script.pillado.Value)
            {
                script.pillado.Value = true;
                transform.SetPositionAndRotation(point.transform.position + new Vector3(0, StartLift, 0), point.transform.rotation);
                lastSafePosition = point.transform.position;
                lastSafeRotation = point.transform.rotation;
                hasSpawnPoint = true;
                return;
            }
        }
        if (!hasSpawnPoint)
        {
            Debug.LogWarning("No free spawn point available for bot!");
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (waveGen is not null && waveGen.HasSurface)
        {
            currentHeight = BoatFloatUpDownSync.Follow(currentHeight, waveGen.HeightUnder(transform.position + buoyancyOffset), smoothing, dt);
            var p = transform.position;
            transform.position = new Vector3(p.X, currentHeight, p.Z);
        }
        if (!isMoving || !canMove || currentWaypointIndex >= waypoints.Length || !waypoints[currentWaypointIndex])
        {
            return;
        }
        var target = waypoints[currentWaypointIndex].position;
        var direction = Steer(target - transform.position, DetectObstacle());
        if (direction != Vector3.Zero)
        {
            var heading = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
            var yaw = Mathf.SmoothDampAngle(transform.eulerAngles.Y, heading, ref rotationVelocity, HeadingSmoothTime, float.PositiveInfinity, dt);
            transform.rotation = Quat.Euler(0, yaw, 0);
        }
        transform.position += transform.forward * moveSpeed * dt;
        if (Vector3.Distance(transform.position, target) < reachThreshold)
        {
            lastSafePosition = transform.position;
            lastSafeRotation = transform.rotation;
            currentWaypointIndex++;
            if (currentWaypointIndex >= waypoints.Length)
            {
                isMoving = false;
            }
        }
    }
}
