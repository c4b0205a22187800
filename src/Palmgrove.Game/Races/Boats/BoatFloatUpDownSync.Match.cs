using Palmgrove.Platform.Input;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races.Boats;

// The boat's part in the match: its start point from the host, the ready press, the level's triggers and respawns.
public sealed partial class BoatFloatUpDownSync
{
    const float RequestDelay = 0.2f;
    const float BlinkInterval = 0.05f;
    const int BlinkWaits = 6;

    // Host: the point this boat holds, so a repeated request is answered with the same point.
    GameObject? assignedStartPoint;
    Coroutine? blink;

    IEnumerator RequestStartPointWhenConnected()
    {
        yield return new WaitUntil(() => NetworkManager.IsConnectedClient && NetworkManager.IsListening);
        yield return new WaitForSeconds(RequestDelay);
        RequestSpawnPointServerRpc();
    }

    /// <summary>
    /// Owner to host: asks for a start point. The host alone marks points taken, so two boats never share one;
    /// a boat that holds one is sent the same point again.
    /// </summary>
    public void RequestSpawnPointServerRpc(ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(RequestSpawnPointServerRpc), ref rpcParams))
        {
            return;
        }
        if (!assignedStartPoint)
        {
            if (startPoint.Length == 0)
            {
                startPoint = GameObject.FindGameObjectsWithTag(StartPointScript.StartPointTag);
            }
            foreach (var point in startPoint)
            {
                if (point && point.GetComponent<StartPointScript>() is { } script && !script.pillado.Value)
                {
                    script.pillado.Value = true;
                    assignedStartPoint = point;
                    break;
                }
            }
        }
        if (!assignedStartPoint)
        {
            Debug.LogWarningFormat("No available spawn point for boat of client {0}; it stays where it was spawned.", OwnerClientId);
            return;
        }
        AssignSpawnPointClientRpc(assignedStartPoint!.transform.position, new ClientRpcParams { Send = new ClientRpcSendParams { TargetClientIds = [OwnerClientId] } });
    }

    /// <summary>Host to the asking owner: the start point's position, where the boat and its respawns begin.</summary>
    public void AssignSpawnPointClientRpc(Vector3 position, ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(AssignSpawnPointClientRpc), position, ref rpcParams) || !IsOwner)
        {
            return;
        }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Debug.LogWarning($"Spawn point {position} ignored: not a finite position.");
            return;
        }
        transform.position = position;
        respawnPos = position;
        currentHeight = position.Y;
        tenemosPunto = true;
    }

    /// <summary>The ready button's action: only on the owner's device, tells the host and hides the button.</summary>
    public void PressReadyButton()
    {
        if (!IsOwner)
        {
            return;
        }
        SubmitReadyServerRpc();
        readyButton?.SetActive(false);
    }

    /// <summary>Owner to host: marks the player ready and lets the match starter check everyone.</summary>
    public void SubmitReadyServerRpc(ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(SubmitReadyServerRpc), ref rpcParams))
        {
            return;
        }
        isReadyValue.Value = true;
        StartMatch.Instance?.CheckAllPlayersReady();
    }

    /// <summary>Interface action: switches the gyroscope off and on again to re-centre the tilt.</summary>
    public void ResetGyro() => StartCoroutine(ResetGyroRoutine());

    static IEnumerator ResetGyroRoutine()
    {
        Input.gyro.enabled = false;
        yield return new WaitForSeconds(0.05f);
        Input.gyro.enabled = true;
    }

    // Every copy on every device sees the level's triggers; only the owner's device moves its boat or releases
    // a fish at it, so a boat is respawned once and chased by one fish. Other copies blink at most.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(CheckpointTag))
        {
            if (IsOwner)
            {
                respawnPos = transform.position;
            }
        }
        else if (other.CompareTag(BoatBotController.ObstacleTag))
        {
            Respawn();
        }
        else if (other.CompareTag(DetectorTag))
        {
            q1?.SetActive(false);
            q2?.SetActive(false);
            if (IsOwner && fish is not null)
            {
                var copy = Instantiate(fish);
                if (copy.GetComponent<greatFish>() is { } chaser)
                {
                    chaser.player = gameObject;
                }
            }
        }
        else if (other.CompareTag(Question1Tag))
        {
            q1?.SetActive(true);
        }
        else if (other.CompareTag(Question2Tag))
        {
            q2?.SetActive(true);
        }
        else if (other.CompareTag(QuestionEraserTag))
        {
            q1?.SetActive(false);
            q2?.SetActive(false);
        }
    }

    /// <summary>
    /// Back to the last checkpoint (the start point before any; the spawn pose before that), facing the world's
    /// forward, after a blink. On a device that doesn't own the boat only the blink plays.
    /// </summary>
    public void Respawn()
    {
        if (blink is not null)
        {
            StopCoroutine(blink);
        }
        blink = StartCoroutine(Blink());
        if (!IsOwner)
        {
            return;
        }
        transform.rotation = Quaternion.Identity;
        transform.position = respawnPos;
        currentHeight = respawnPos.Y;
    }

    IEnumerator Blink()
    {
        vibrate = true;
        for (var i = 0; i < BlinkWaits; i++)
        {
            yield return new WaitForSeconds(BlinkInterval);
            var shown = i == BlinkWaits - 1 || i % 2 == 1;
            boat?.SetActive(shown);
            character?.SetActive(shown);
        }
        vibrate = false;
        blink = null;
    }
}
