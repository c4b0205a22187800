using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;
using Random = Palmgrove.Platform.Mathematics.Random;

namespace Palmgrove.Content.Scenes.Matches;

/// <summary>
/// The walkabout's bot: on the host it takes the first free start point when it spawns, stands there until
/// the starter releases the walkers' bots at the end of the countdown, then strolls from one random spot of
/// the field to the next. Its pose reaches the other devices through its NetworkTransform.
/// </summary>
public sealed class CapsuleWanderer : NetworkBehaviour, MatchBot
{
    /// <summary>A stroll, slower than a player's walk, units a second.</summary>
    public const float StrollSpeed = 2.5f;

    const float Reached = 0.3f;

    /// <summary>How far from the origin its spots lie, on either axis.</summary>
    public float fieldHalfSide { get; set; } = 18f;

    /// <summary>Host: released by the starter; it walks from then on.</summary>
    public bool canStart { get; private set; }

    /// <summary>The third-person levels' bots, which the walkabout stands in for.</summary>
    public int playerTypeIndex => 2;

    Vector3? target;

    public void ReleaseAtMatchStart() => canStart = true;

    public override void OnNetworkSpawn()
    {
        if (!IsServer)
        {
            return;
        }
        if (StartPointScript.ClaimFirstFree() is { } point)
        {
            transform.position = point.transform.position + Vector3.UnitY;
            return;
        }
        Debug.LogWarning("No free start point for the bot; it stands where it appeared.");
    }

    protected override void Update()
    {
        if (!IsSpawned || !IsServer || !canStart)
        {
            return;
        }
        var here = transform.position;
        target ??= NextSpot(here.Y);
        var way = target.Value - here;
        if (way.Length() < Reached)
        {
            target = NextSpot(here.Y);
            return;
        }
        var step = Vector3.Normalize(way) * MathF.Min(StrollSpeed * Time.deltaTime, way.Length());
        transform.SetPositionAndRotation(here + step, Quat.LookRotation(Vector3.Normalize(way), Vector3.UnitY));
    }

    Vector3 NextSpot(float height) => new(Random.Range(-fieldHalfSide, fieldHalfSide), height, Random.Range(-fieldHalfSide, fieldHalfSide));
}
