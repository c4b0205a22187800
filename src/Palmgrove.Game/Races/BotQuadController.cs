using Palmgrove.Game.Matches;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races;

/// <summary>
/// A quad bot. On the host it takes a random free start point, waits frozen for the match starter's release,
/// then drives the track's waypoint loop with forces: steering toward the next waypoint, aligning with the
/// ground, dodging or crashing into obstacles, faster in nitro zones, back to its last safe pose after a
/// crash. Every other device keeps its copy frozen and shows the host's movement.
/// </summary>
public sealed class BotQuadController : NetworkBehaviour
{
    public const string WaypointTag = "Waypoint";
    public const string ObstacleTag = "Obstaculo";
    public const string BotObstacleTag = "Obstaculo Bot";
    public const string NitroZoneName = "ExtraNitro";

    const float ModelBelowSphere = 0.5f;
    const float SpeedSpread = 80f;
    const float StartLift = 0.5f;
    const float WaypointReach = 10f;
    const float CrashFreezeSeconds = 0.5f;

    [SceneRequired]
    public GameObject? quad;
    [SceneRequired]
    public GameObject? sphere;
    [SceneRequired]
    public Rigidbody? rb;
    [SceneRequired]
    public Transform? raycastShooter;
    public float raycastDistance = 2f;
    public float regularSpeed;
    public float nitroSpeed;
    public float gravity = 9.8f;
    public float turnSpeed = 3f;
    public float obstacleDetectDistance = 3f;
    public float obstacleAvoidStrength = 5f;
    public float crashChance = 0.3f;
    public float regularSpeedRandomized;
    public float nitroSpeedRandomized;
    public float speed;
    public bool extraNitro;
    public Transform[] waypoints = [];
    public int currentWaypointIndex;
    public Vector3 lastSafePosition;
    public Vector3 lastSafeRotation;
    public GameObject[] startPoints = [];
    public bool hasSpawnPoint;

    /// <summary>A sphere below this height has left the world (fell off the level's edge): the host respawns it.</summary>
    public float outOfWorldHeight = -25f;

    Coroutine? unfreeze;

    // Set by the starter's release: until then a crash respawn must leave the bot frozen on the grid.
    bool released;

    /// <summary>Host: the match starter frees the bot at the release by making its body dynamic.</summary>
    public void SetKinematic(bool isKinematic)
    {
        released = !isKinematic;
        if (rb is not null)
        {
            rb.isKinematic = isKinematic;
        }
    }

    protected override void Awake()
    {
        if (sphere is not null)
        {
            var relay = sphere.GetComponent<SphereTriggerRelay>() ?? sphere.AddComponent<SphereTriggerRelay>();
            relay.Entered += OnSphereTriggerEnter;
            relay.Exited += OnSphereTriggerExit;
        }
    }

    protected override void Start()
    {
        regularSpeedRandomized = Random.Range(regularSpeed - SpeedSpread, regularSpeed);
        nitroSpeedRandomized = Random.Range(nitroSpeed - SpeedSpread, nitroSpeed);
        waypoints = GameObject.FindGameObjectsWithTag(WaypointTag)
            .OrderBy(w => NameOrdinal.Of(w.name) ?? 0)
            .Select(w => w.transform)
            .ToArray();
        SetKinematic(true);
        startPoints = GameObject.FindGameObjectsWithTag(StartPointScript.StartPointTag);
        TakeStartPoint();
        if (sphere is not null)
        {
            lastSafePosition = sphere.transform.position;
        }
        if (quad is not null)
        {
            lastSafeRotation = quad.transform.eulerAngles;
        }
    }

    void TakeStartPoint()
    {
        if (!NetworkManager.IsServer)
        {
            return;
        }
        var free = startPoints
            .Select(p => (Point: p, Script: p.GetComponent<StartPointScript>()))
            .Where(p => p.Script is { } s && !s.pillado.Value)
            .ToList();
        if (free.Count == 0)
        {
            Debug.LogWarning("No free spawn point available for bot!");
            return;
        }
        var (point, script) = free[Random.Range(0, free.Count)];
        script!.pillado.Value = true;
        var at = point.transform;
        sphere?.transform.SetPositionAndRotation(at.position + new Vector3(0, StartLift, 0), at.rotation);
        quad?.transform.SetPositionAndRotation(at.position, at.rotation);
        lastSafePosition = at.position;
        lastSafeRotation = at.eulerAngles;
        hasSpawnPoint = true;
    }

    protected override void Update()
    {
        if (quad is not null && sphere is not null)
        {
            quad.transform.position = sphere.transform.position - new Vector3(0, ModelBelowSphere, 0);
        }
        speed = extraNitro ? nitroSpeedRandomized : regularSpeedRandomized;
    }

    protected override void FixedUpdate()
    {
        if (rb is null)
        {
            return;
        }
        rb.AddForce(Vec3.Down * gravity);
        if (hasSpawnPoint && !rb.isKinematic && sphere is not null && sphere.transform.position.Y < outOfWorldHeight)
        {
            // Nothing would ever bring it back: respawn as after a crash, at the last safe pose.
            RespawnAfterCrash(lastSafePosition, lastSafeRotation);
            return;
        }
        if (waypoints.Length == 0 || !hasSpawnPoint || quad is null || sphere is null || rb.isKinematic)
        {
            return;
        }
        currentWaypointIndex = Math.Clamp(currentWaypointIndex, 0, waypoints.Length - 1);
        var model = quad.transform;
        var w = waypoints[currentWaypointIndex];
        var toWaypoint = w.position - model.position;
        toWaypoint.Y = 0;
        var heading = toWaypoint == Vector3.Zero ? model.rotation : Quat.LookRotation(toWaypoint);

        var origin = raycastShooter is not null ? raycastShooter.position : sphere.transform.position;
        Quaternion ground;
        if (!Physics.Raycast(origin, Vec3.Down, out var hit, raycastDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, gameObject))
        {
            ground = Quat.Euler(0, model.eulerAngles.Y, 0);
        }
        else if (hit.collider.CompareTag(QuadBikeController.CircuitTag))
        {
            ground = Quat.FromToRotation(model.up, hit.normal) * model.rotation;
        }
        else
        {
            ground = model.rotation;
        }
        var g = Quat.ToEuler(ground);
        var target = Quat.Euler(g.X, Quat.ToEuler(heading).Y, g.Z);
        model.rotation = Quat.Slerp(model.rotation, target, Time.fixedDeltaTime * turnSpeed);

        if (Physics.Raycast(origin, model.forward, out var ahead, obstacleDetectDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, gameObject)
            && (ahead.collider.CompareTag(ObstacleTag) || ahead.collider.CompareTag(BotObstacleTag)))
        {
            if (ahead.collider.CompareTag(ObstacleTag) && Random.value <= crashChance)
            {
                RespawnAfterCrash(lastSafePosition, lastSafeRotation);
                return;
            }
            var side = Vector3.Cross(Vec3.Up, model.forward);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.Zero;
            if (Random.value > 0.5f)
            {
                side = -side;
            }
            rb.AddForce(side * obstacleAvoidStrength, ForceMode.Acceleration);
        }

        rb.AddForce(model.forward * speed);

        if (Vector3.Distance(sphere.transform.position, w.position) < WaypointReach)
        {
            currentWaypointIndex = (currentWaypointIndex + 1) % waypoints.Length;
            lastSafePosition = sphere.transform.position;
            lastSafeRotation = model.eulerAngles;
        }
    }

    /// <summary>
    /// Freezes the bot at the given pose for half a second, or until the release when the starter has not
    /// released it yet. Only the host's copy moves; others ignore it.
    /// </summary>
    public void RespawnAfterCrash(Vector3 pos, Vector3 rot)
    {
        if (!DecidesHere || rb is null)
        {
            return;
        }
        rb.isKinematic = true;
        var rotation = Quat.Euler(rot);
        sphere?.transform.SetPositionAndRotation(pos, rotation);
        if (quad is not null)
        {
            quad.transform.eulerAngles = rot;
        }
        rb.MovePosition(pos);
        rb.MoveRotation(rotation);
        if (unfreeze is not null)
        {
            StopCoroutine(unfreeze);
        }
        unfreeze = StartCoroutine(UnfreezeAfterCrash());
    }

    IEnumerator UnfreezeAfterCrash()
    {
        yield return new WaitForSeconds(CrashFreezeSeconds);
        if (rb is not null && released)
        {
            rb.isKinematic = false;
        }
        unfreeze = null;
    }

    // The host's copy drives the bot; the copies elsewhere only show the replicated pose.
    bool DecidesHere => NetworkManager.IsServer;

    void OnSphereTriggerEnter(Collider other)
    {
        if (!DecidesHere)
        {
            return;
        }
        if (other.CompareTag(ObstacleTag))
        {
            RespawnAfterCrash(lastSafePosition, lastSafeRotation);
        }
        if (other.name == NitroZoneName)
        {
            extraNitro = true;
        }
        if (other.CompareTag(QuadBikeController.CheckpointTag) && NameOrdinal.Of(other.name) is >= 0)
        {
            lastSafePosition = other.transform.position;
            lastSafeRotation = other.transform.eulerAngles;
        }
    }

    void OnSphereTriggerExit(Collider other)
    {
        if (DecidesHere && other.name == NitroZoneName)
        {
            extraNitro = false;
        }
    }
}
