using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Navigation;

// One update of an agent: find a pending path, steer along the corners, keep off the others, stay on the mesh.
public sealed partial class NavMeshAgent
{
    // Within this of a corner the agent turns for the next one.
    const float CornerReach = 0.1f;

    // Other agents start to push this agent aside within this many radii beyond touching.
    const float AvoidMargin = 1.5f;

    /// <summary>The velocity the agent wants toward its next corner, before acceleration and avoidance.</summary>
    public Vector3 desiredVelocity { get; private set; }

    internal void Step(float dt)
    {
        if (Mesh is not { } mesh || !(dt > 0f))
        {
            return;
        }
        if (destinationPending)
        {
            destinationPending = false;
            nextCorner = 1;
            if (!mesh.CalculatePath(transform.position, destination, currentPath))
            {
                currentPath.ClearCorners();
            }
        }
        var position = transform.position;
        desiredVelocity = isStopped ? Vector3.Zero : Desired(position);
        var wanted = desiredVelocity + Avoidance(position);
        velocity = Vec3.MoveTowards(velocity, Vec3.ClampMagnitude(wanted, speed), acceleration * dt);
        var next = position + (velocity * dt);
        next = Separate(next);
        if (mesh.SamplePosition(next, out var hit, float.PositiveInfinity))
        {
            next = hit.position;
        }
        transform.position = next;
        AdvanceCorners(next);
        var flat = velocity with { Y = 0f };
        if (updateRotation && flat.LengthSquared() > 1e-4f)
        {
            var target = Quat.LookRotation(flat);
            transform.rotation = Quat.RotateTowards(transform.rotation, target, angularSpeed * dt);
        }
    }

    Vector3 Desired(Vector3 position)
    {
        if (!hasPath || nextCorner >= currentPath.cornerCount)
        {
            return Vector3.Zero;
        }
        var remaining = remainingDistance;
        if (remaining <= MathF.Max(stoppingDistance, 1e-3f))
        {
            ResetPath();
            return Vector3.Zero;
        }
        var toCorner = (currentPath.GetCorner(nextCorner) - position) with { Y = 0f };
        var length = toCorner.Length();
        if (length < 1e-5f)
        {
            return Vector3.Zero;
        }
        var pace = speed;
        if (autoBraking)
        {
            // Ease in so the agent stops at the goal: the speed from which its acceleration halts it in the distance left.
            pace = MathF.Min(pace, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance)));
        }
        return toCorner / length * pace;
    }

    void AdvanceCorners(Vector3 position)
    {
        while (hasPath && nextCorner < currentPath.cornerCount)
        {
            var flat = (currentPath.GetCorner(nextCorner) - position) with { Y = 0f };
            if (flat.Length() > MathF.Max(CornerReach, velocity.Length() * world.Time.DeltaTime))
            {
                return;
            }
            if (nextCorner == currentPath.cornerCount - 1)
            {
                ResetPath();
                if (!autoBraking)
                {
                    velocity = Vector3.Zero;
                }
                return;
            }
            nextCorner++;
        }
    }

    // A push away from agents coming close, and a turn to the right when one is ahead, so two agents meeting
    // head on pass each other instead of stalling nose to nose.
    Vector3 Avoidance(Vector3 position)
    {
        var push = Vector3.Zero;
        foreach (var other in system!.agents)
        {
            if (ReferenceEquals(other, this))
            {
                continue;
            }
            var offset = (position - other.transform.position) with { Y = 0f };
            var reach = (radius + other.radius) * AvoidMargin;
            var distance = offset.Length();
            if (distance >= reach)
            {
                continue;
            }
            var away = distance > 1e-4f ? offset / distance : Sideways(desiredVelocity);
            var weight = (1f - (distance / reach)) * speed;
            push += away * weight;
            if (Vector3.Dot(desiredVelocity, -away) > 0f)
            {
                push += Sideways(desiredVelocity) * weight;
            }
        }
        return push;
    }

    // Steps out of any agent this one would overlap.
    Vector3 Separate(Vector3 next)
    {
        foreach (var other in system!.agents)
        {
            if (ReferenceEquals(other, this))
            {
                continue;
            }
            var offset = (next - other.transform.position) with { Y = 0f };
            var touching = radius + other.radius;
            var distance = offset.Length();
            if (distance < touching)
            {
                var away = distance > 1e-4f ? offset / distance : Sideways(desiredVelocity);
                next += away * (touching - distance);
            }
        }
        return next;
    }

    static Vector3 Sideways(Vector3 heading)
    {
        var flat = heading with { Y = 0f };
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(new Vector3(flat.Z, 0f, -flat.X)) : Vector3.UnitX;
    }
}
