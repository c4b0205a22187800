using Palmgrove.Platform.Audio;

namespace Palmgrove.Game.Matches;

/// <summary>
/// The start barrier: at the release every device lowers its own copy, and the first copy to arrive has the
/// barrier removed everywhere through the host.
/// </summary>
public sealed class VallaStart : NetworkBehaviour
{
    const float ArrivalDistance = 0.01f;

    [SceneRequired]
    public GameObject? valla;

    /// <summary>Units per second of game time.</summary>
    public float sinkSpeed = 2f;

    /// <summary>How far down the barrier goes, in units.</summary>
    public float sinkAmount = 5f;

    public AudioClip? sinkSound;

    public AudioSource? audioSource;

    public bool isSinking;

    public Vector3 targetPosition;

    // Host: the sink and the removal are each sent once per match.
    bool sinkSent;
    bool removalSent;

    protected override void OnRegisterNetworkMembers()
    {
        RegisterClientRpc(nameof(StartSinkingClientRpc), p => StartSinkingClientRpc(p));
        RegisterServerRpc(nameof(DestroyVallaServerRpc), p => DestroyVallaServerRpc(p), requireOwnership: false);
        RegisterClientRpc(nameof(DestroyVallaClientRpc), p => DestroyVallaClientRpc(p));
    }

    protected override void Update()
    {
        var starter = StartMatch.Instance;
        if (IsServer && !sinkSent && CountdownOver(starter) && valla && !isSinking)
        {
            sinkSent = true;
            StartSinkingClientRpc();
        }
        if (!isSinking || !valla)
        {
            return;
        }
        var barrier = valla!.transform;
        barrier.position = Vec3.MoveTowards(barrier.position, targetPosition, sinkSpeed * Time.deltaTime);
        if (Vector3.Distance(barrier.position, targetPosition) < ArrivalDistance)
        {
            isSinking = false;
            DestroyVallaServerRpc();
        }
    }

    static bool CountdownOver(StartMatch? starter) => starter && starter!.gameStarted && starter.countdownValue.Value == 0;

    /// <summary>Host to every client: start lowering this device's barrier.</summary>
    public void StartSinkingClientRpc(ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(StartSinkingClientRpc), ref rpcParams) || !valla)
        {
            return;
        }
        isSinking = true;
        targetPosition = valla!.transform.position - new Vector3(0f, sinkAmount, 0f);
        if (audioSource && sinkSound is not null)
        {
            audioSource!.PlayOneShot(sinkSound);
        }
    }

    /// <summary>
    /// Any device to the host: its barrier has arrived. Taken only once the countdown is over, so no device can
    /// open the start early; the first arrival removes the barrier everywhere.
    /// </summary>
    public void DestroyVallaServerRpc(ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(DestroyVallaServerRpc), ref rpcParams) || removalSent || !CountdownOver(StartMatch.Instance))
        {
            return;
        }
        removalSent = true;
        DestroyVallaClientRpc();
    }

    /// <summary>Host to every client: remove the barrier if this device still has it.</summary>
    public void DestroyVallaClientRpc(ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(DestroyVallaClientRpc), ref rpcParams) || !valla)
        {
            return;
        }
        Destroy(valla);
        Debug.Log("[VallaStart] Start barrier removed.");
    }
}
