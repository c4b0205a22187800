using Palmgrove.Game.Matches;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Navigation;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Levels;

/// <summary>
/// The walking bot of the third-person level. Before the countdown ends it wanders near where it appeared,
/// pausing between short walks; once the starter sets <see cref="canStart"/> it loops the level's waypoints
/// without end, in the order of their names as text. It walks only where its agent is the bot's authority: on the host, or with no network game.
/// On a client the bot's pose and animator come from the host, so its own agent stays off there.
/// </summary>
public sealed class ThirdPersonBot : MonoBehaviour, MatchBot
{
    public const string WaypointTag = "Waypoint";
    const float Arrived = 0.5f;
    const float Moving = 0.1f;

    /// <summary>Logged once for a level whose bots find no walkable floor.</summary>
    public const string NoFloorWarning = "The level has no walkable floor for the walking bots; they stand where they are.";

    // A waypoint further than this from the floor is not on the loop the bots can walk.
    const float ReachTolerance = 2f;

    NetworkAnimator? replicated;

    public float runSpeed = 6f;
    public float idleRadius = 7f;
    public float idleWaitTime = 2f;
    public bool canStart;
    public Transform[] waypoints = Array.Empty<Transform>();
    public int currentWaypoint;
    public NavMeshAgent? agent;
    public Animator? animator;
    public bool isGrounded = true;
    public Vector3 spawnPoint;
    public bool isIdling;

    int MatchBot.playerTypeIndex => 2;

    void MatchBot.ReleaseAtMatchStart() => canStart = true;

    // A client shows the host's bot: the host's pose and animator arrive by replication.
    bool FollowsHost => NetworkManager.Singleton is { IsListening: true, IsServer: false };

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        animator = ShownBody.Animator(this, animator, replicated = GetComponent<NetworkAnimator>());
        spawnPoint = transform.position;
        // By the names as text, as the level's editor sorts them: "(10)" comes before "(2)". The same order on
        // every device, whatever its language.
        waypoints = GameObject.FindGameObjectsWithTag(WaypointTag)
            .OrderBy(w => w.name, StringComparer.InvariantCulture)
            .Select(w => w.transform)
            .ToArray();
        if (waypoints.Length == 0)
        {
            Debug.LogWarning("No se encontraron waypoints con el tag 'Waypoint'");
            return;
        }
        if (FollowsHost)
        {
            if (agent is not null)
            {
                agent.enabled = false;
            }
            return;
        }
        if (CannotWalk())
        {
            // Nowhere to go: the bot stands where it appeared, as one with no waypoints does.
            waypoints = Array.Empty<Transform>();
            return;
        }
        if (agent is not null)
        {
            agent.speed = runSpeed;
            agent.autoBraking = false;
        }
        canStart = false;
        StartCoroutine(IdleWander());
    }

    // A level without a walkable floor, or with a waypoint the bot's floor doesn't reach, leaves its bots
    // standing, said once for the level rather than once a bot.
    bool CannotWalk()
    {
        var mesh = NavigationSystem.Of(World).navMesh;
        if (mesh is null || mesh.polygonCount == 0)
        {
            WarnOnce(NoFloorWarning);
            return true;
        }
        var path = new NavMeshPath();
        foreach (var waypoint in waypoints)
        {
            if (!mesh.CalculatePath(spawnPoint, waypoint.position, path, ReachTolerance) || path.status != NavMeshPathStatus.PathComplete)
            {
                WarnOnce($"The walking bots cannot reach the waypoint {waypoint.name}; they stand where they are.");
                return true;
            }
        }
        return false;
    }

    void WarnOnce(string message)
    {
        if (World.GetService(static _ => new LevelWarnings()).said.Add(message))
        {
            Debug.LogWarning(message);
        }
    }

    protected override void Update()
    {
        // The look may switch the shown body; its animator takes the parameters (on a client, the host's).
        animator = ShownBody.Animator(this, animator, replicated);
        if (waypoints.Length == 0 || agent is null || FollowsHost)
        {
            return;
        }
        var moving = agent.velocity.Length() > Moving;
        if (canStart)
        {
            if (!agent.pathPending && agent.remainingDistance < Arrived)
            {
                agent.SetDestination(waypoints[currentWaypoint].position);
                currentWaypoint = (currentWaypoint + 1) % waypoints.Length;
            }
            animator?.SetFloat("Run", moving ? 1f : 0f);
            animator?.SetBool("Aire", !isGrounded);
        }
        else
        {
            animator?.SetFloat("Run", moving ? 0.5f : 0f);
        }
    }

    IEnumerator IdleWander()
    {
        while (!canStart)
        {
            if (!isIdling && agent is not null && !agent.pathPending && agent.remainingDistance < Arrived)
            {
                isIdling = true;
                yield return new WaitForSeconds(idleWaitTime);
                if (canStart)
                {
                    // Released during the pause: the loop has already sent the bot to its first waypoint, and
                    // a late wander target would take its place and skip that waypoint.
                    isIdling = false;
                    yield break;
                }
                agent.SetDestination(spawnPoint + new Vector3(Random.Range(-idleRadius, idleRadius), 0f, Random.Range(-idleRadius, idleRadius)));
                isIdling = false;
            }
            yield return null;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount > 0 && collision.GetContact(0).normal.Y > 0.5f)
        {
            isGrounded = true;
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.contactCount == 0)
        {
            isGrounded = false;
        }
    }

    // What this device's walking bots have said about their level.
    sealed class LevelWarnings
    {
        public readonly HashSet<string> said = new(StringComparer.Ordinal);
    }
}
