using System.Numerics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Navigation;

/// <summary>
/// Walks its object over the World's <see cref="NavigationSystem.navMesh"/> toward a destination: it accelerates
/// to <see cref="speed"/>, turns at <see cref="angularSpeed"/>, keeps <see cref="radius"/> from other agents and
/// stops <see cref="stoppingDistance"/> short of the goal. A path asked for with <see cref="SetDestination"/> is
/// found at the agent's next update (<see cref="pathPending"/> until then). Main thread only.
/// </summary>
public sealed partial class NavMeshAgent : MonoBehaviour
{
    readonly NavMeshPath currentPath = new();
    NavigationSystem? system;
    bool destinationPending;
    int nextCorner;

    /// <summary>Top speed, metres a second (default 3.5).</summary>
    public float speed { get; set; } = 3.5f;

    /// <summary>How fast the velocity changes, metres a second a second (default 8).</summary>
    public float acceleration { get; set; } = 8f;

    /// <summary>Turning speed, degrees a second (default 120).</summary>
    public float angularSpeed { get; set; } = 120f;

    /// <summary>Room the agent keeps from other agents, metres (default 0.5).</summary>
    public float radius { get; set; } = 0.5f;

    /// <summary>How far short of the destination the agent stops, metres (default 0).</summary>
    public float stoppingDistance { get; set; }

    /// <summary>Slow down before the destination (default true); off, the agent arrives at full speed.</summary>
    public bool autoBraking { get; set; } = true;

    /// <summary>True: the agent holds still but keeps its path.</summary>
    public bool isStopped { get; set; }

    /// <summary>Whether the agent turns its object toward where it walks (default true).</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>The destination asked for, on the mesh.</summary>
    public Vector3 destination { get; private set; }

    /// <summary>The current velocity, metres a second.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>True from <see cref="SetDestination"/> until the path is found at the next update.</summary>
    public bool pathPending => destinationPending;

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool hasPath => currentPath.cornerCount > 0;

    /// <summary>Whether the current path reaches the destination.</summary>
    public NavMeshPathStatus pathStatus => currentPath.status;

    /// <summary>The current path (its corners from where the agent stood).</summary>
    public NavMeshPath path => currentPath;

    /// <summary>Whether the agent stands on the World's mesh.</summary>
    public bool isOnNavMesh => Mesh?.SamplePosition(transform.position, out _, Mesh.settings.agentClimb + 0.01f) == true;

    /// <summary>Distance left along the path to its end, metres; 0 with no path or while one is pending.</summary>
    public float remainingDistance
    {
        get
        {
            if (destinationPending || !hasPath)
            {
                return 0f;
            }
            var at = transform.position;
            var total = 0f;
            for (var i = nextCorner; i < currentPath.cornerCount; i++)
            {
                var c = currentPath.GetCorner(i);
                total += Vector3.Distance(at, c);
                at = c;
            }
            return total;
        }
    }

    NavMeshData? Mesh => (system ??= NavigationSystem.Of(world)).navMesh;

    /// <summary>
    /// Asks for a path to the mesh point nearest <paramref name="target"/>; the path is found at the next update.
    /// False, and nothing changes, when there is no mesh or the target is not a finite point.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (Mesh is not { } mesh || !mesh.SamplePosition(target, out var hit, float.PositiveInfinity))
        {
            return false;
        }
        destination = hit.position;
        destinationPending = true;
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        currentPath.ClearCorners();
        destinationPending = false;
        nextCorner = 0;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="newPosition"/> at once, dropping its path and velocity; false when there is no such point.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (Mesh is not { } mesh || !mesh.SamplePosition(newPosition, out var hit, float.PositiveInfinity))
        {
            return false;
        }
        ResetPath();
        velocity = Vector3.Zero;
        transform.position = hit.position;
        return true;
    }

    protected override void OnEnable()
    {
        system ??= NavigationSystem.Of(world);
        if (!system.agents.Contains(this))
        {
            system.agents.Add(this);
        }
    }

    protected override void OnDisable() => system?.agents.Remove(this);

    protected override void Update() => Step(world.Time.DeltaTime);
}
