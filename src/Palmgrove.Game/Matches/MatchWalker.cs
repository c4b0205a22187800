using Palmgrove.Platform.Input;

namespace Palmgrove.Game.Matches;

/// <summary>
/// A player who walks about a match level before the real vehicles arrive. Its owner's device reads the
/// keys or the on-screen stick and moves it (the object's owner-authoritative NetworkTransform carries the
/// pose to the others); when it spawns, the owner asks the host for the first free start point and walks
/// on from there.
/// </summary>
public sealed class MatchWalker : NetworkBehaviour
{
    /// <summary>A brisk walk, units a second.</summary>
    public const float DefaultWalkSpeed = 4f;

    /// <summary>Walking speed, units a second.</summary>
    public float walkSpeed { get; set; } = DefaultWalkSpeed;

    /// <summary>How far the walker may stray from the origin on either axis.</summary>
    public float fieldHalfSide { get; set; } = 20f;

    /// <summary>The on-screen stick of the owner's device, when the scene has one.</summary>
    public Joystick? joystick { get; set; }

    /// <summary>The start point this walker was placed on, if any (on its owner's device).</summary>
    public Vector3? startPoint { get; private set; }

    // The host's record of the point it gave this walker: a repeated request is answered with it again.
    GameObject? assignedStartPoint;

    protected override void OnRegisterNetworkMembers()
    {
        RegisterServerRpc(nameof(RequestStartPointServerRpc), p => RequestStartPointServerRpc(p));
        RegisterClientRpc<Vector3>(nameof(PlaceOnStartPointClientRpc), (v, p) => PlaceOnStartPointClientRpc(v, p));
    }

    public override void OnNetworkSpawn()
    {
        foreach (var part in GetComponentsInChildren<MeshRenderer>())
        {
            if (part.material is { } material)
            {
                material.color = ColourOf(OwnerClientId);
            }
        }
        if (IsOwner)
        {
            joystick ??= FindObjectOfType<Joystick>();
            RequestStartPointServerRpc();
        }
    }

    /// <summary>Each player's own colour, the same on every device.</summary>
    public static Color ColourOf(ulong clientId) => Color.HSVToRGB((clientId * 0.382f) % 1f, 0.7f, 0.95f);

    /// <summary>Owner to host: claim the first free start point for this walker; one that holds a point is sent it again.</summary>
    public void RequestStartPointServerRpc(ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(RequestStartPointServerRpc), ref rpcParams))
        {
            return;
        }
        if (assignedStartPoint)
        {
            SendStartPoint(assignedStartPoint!);
            return;
        }
        if (StartPointScript.ClaimFirstFree() is { } point)
        {
            assignedStartPoint = point;
            SendStartPoint(point);
            return;
        }
        Debug.LogWarning($"No free start point for client {OwnerClientId}; it walks on from where it appeared.");
    }

    void SendStartPoint(GameObject point) =>
        PlaceOnStartPointClientRpc(point.transform.position, new ClientRpcParams { Send = new ClientRpcSendParams { TargetClientIds = [OwnerClientId] } });

    /// <summary>Host to owner: stand on this start point.</summary>
    public void PlaceOnStartPointClientRpc(Vector3 position, ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(PlaceOnStartPointClientRpc), position, ref rpcParams) || !IsOwner)
        {
            return;
        }
        startPoint = position;
        transform.position = position + Vector3.UnitY;
    }

    protected override void Update()
    {
        if (!IsSpawned || !IsOwner)
        {
            return;
        }
        var x = Input.GetAxisRaw("Horizontal");
        var z = Input.GetAxisRaw("Vertical");
        if (joystick is not null && (MathF.Abs(joystick.Horizontal) > 0 || MathF.Abs(joystick.Vertical) > 0))
        {
            x = joystick.Horizontal;
            z = joystick.Vertical;
        }
        var move = new Vector3(x, 0, z);
        if (move.LengthSquared() < 1e-4f)
        {
            return;
        }
        if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }
        var p = transform.position + move * walkSpeed * Time.deltaTime;
        p.X = Math.Clamp(p.X, -fieldHalfSide, fieldHalfSide);
        p.Z = Math.Clamp(p.Z, -fieldHalfSide, fieldHalfSide);
        transform.SetPositionAndRotation(p, Quat.LookRotation(move, Vector3.UnitY));
    }
}
