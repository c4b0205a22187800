using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Navigation;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Levels;

/// <summary>
/// Puts a third-person player or bot on the first free start point when it spawns. A player's owner asks the
/// host, which claims the point and tells the owner where to stand (the owner decides its pose); the host
/// places a bot itself. A repeated request is answered with the point already given.
/// </summary>
public sealed class StartPointTaker : NetworkBehaviour
{
    /// <summary>A bot: the host places it; otherwise its owner asks.</summary>
    public bool bot { get; set; }

    /// <summary>Where it was put, on the device that placed it.</summary>
    public Vector3? placedAt { get; private set; }

    const float Lift = 0.1f;

    GameObject? given;

    protected override void OnRegisterNetworkMembers()
    {
        RegisterServerRpc(nameof(RequestStartPointServerRpc), p => RequestStartPointServerRpc(p));
        RegisterClientRpc<Vector3>(nameof(StandOnStartPointClientRpc), (v, p) => StandOnStartPointClientRpc(v, p));
    }

    public override void OnNetworkSpawn()
    {
        if (bot)
        {
            if (IsServer && Claim() is { } point)
            {
                Stand(point.transform.position);
            }
            return;
        }
        if (IsOwner)
        {
            RequestStartPointServerRpc();
        }
    }

    /// <summary>Owner to host: a start point for this player.</summary>
    public void RequestStartPointServerRpc(ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(RequestStartPointServerRpc), ref rpcParams) || Claim() is not { } point)
        {
            return;
        }
        StandOnStartPointClientRpc(point.transform.position, new ClientRpcParams { Send = new ClientRpcSendParams { TargetClientIds = [OwnerClientId] } });
    }

    /// <summary>Host to owner: stand here.</summary>
    public void StandOnStartPointClientRpc(Vector3 position, ClientRpcParams rpcParams = default)
    {
        if (ClientRpcStart(nameof(StandOnStartPointClientRpc), position, ref rpcParams) && IsOwner)
        {
            Stand(position);
        }
    }

    GameObject? Claim()
    {
        if (given is null)
        {
            given = StartPointScript.ClaimFirstFree();
            if (given is null)
            {
                World.Log.Write(LogLevel.Warning, $"No free start point for {name}; it stays where it appeared.");
            }
        }
        return given;
    }

    void Stand(Vector3 position)
    {
        placedAt = position;
        if (GetComponent<NavMeshAgent>() is { } agent && agent.Warp(position))
        {
            return;
        }
        // A little above the point: a capsule that starts exactly touching the ground doesn't meet it on its
        // first move, and after a long first frame (a window still starting) it would fall through.
        transform.position = position + (Vector3.UnitY * Lift);
    }
}
