using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races.Boats;

// The bot's look-ahead, its escape from obstacles and its crashes.
public sealed partial class BoatBotController
{
    Coroutine? reset;

    /// <summary>
    /// The flat direction to a waypoint <paramref name="toWaypoint"/> away, bent toward the escape
    /// <paramref name="escape"/> when there is one.
    /// </summary>
    public static Vector3 Steer(Vector3 toWaypoint, Vector3 escape)
    {
        var length = toWaypoint.Length();
        var u = length > 0.00001f ? toWaypoint / length : Vector3.Zero;
        var direction = new Vector3(u.X, 0, u.Z);
        if (escape.LengthSquared() >= 1e-10f)
        {
            direction += (escape - direction) * ObstacleBlend;
            var blended = direction.Length();
            direction = blended > 0.00001f ? direction / blended : Vector3.Zero;
        }
        return direction;
    }

    /// <summary>The way out off a face with normal <paramref name="normal"/> for a bot heading <paramref name="forward"/>: the mirror of its heading in the face's upright plane.</summary>
    public static Vector3 Reflect(Vector3 forward, Vector3 normal)
    {
        var n = new Vector3(normal.X, 0, normal.Z);
        var r = forward - (2f * Vector3.Dot(forward, n) * n);
        var length = r.Length();
        return length > 0.00001f ? r / length : Vector3.Zero;
    }

    /// <summary>The escape direction off an obstacle ahead, or zero when the way is clear.</summary>
    public Vector3 DetectObstacle()
    {
        var origin = transform.position + Vec3.Up;
        var forward = transform.forward;
        if (Physics.SphereCast(origin, SightRadius, forward, out var hit, detectionDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, gameObject)
            && hit.collider.CompareTag(ObstacleTag))
        {
            return Reflect(forward, hit.normal);
        }
        if (Physics.Raycast(origin, forward, out hit, detectionDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, gameObject)
            && hit.collider.CompareTag(ObstacleTag))
        {
            return Reflect(forward, hit.normal);
        }
        return Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The host steers the bots; a copy elsewhere follows the host's pose and never crashes by itself.
        if (!IsServer || !other.CompareTag(ObstacleTag))
        {
            return;
        }
        if (Random.value <= crashChance)
        {
            Debug.Log("BoatBot collided and crash triggered.");
            HandleBotCollision();
        }
        else
        {
            Debug.Log("BoatBot collision ignored due to crash chance.");
        }
    }

    /// <summary>A crash: the bot stops, goes back to its last safe pose and moves on half a second later.</summary>
    public void HandleBotCollision()
    {
        isMoving = false;
        if (reset is not null)
        {
            StopCoroutine(reset);
        }
        reset = StartCoroutine(ResetAfterCrash());
    }

    IEnumerator ResetAfterCrash()
    {
        transform.SetPositionAndRotation(lastSafePosition, lastSafeRotation);
        currentHeight = lastSafePosition.Y;
        yield return new WaitForSeconds(CrashResetSeconds);
        // A bot that had finished stays at its last pose.
        isMoving = currentWaypointIndex < waypoints.Length;
        reset = null;
    }
}
