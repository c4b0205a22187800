using Palmgrove.Game.Matches;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races;

// The quad's part in the match: its start point, the ready press, the movement flag, the crash respawn
// and the bots that fill the match.
public sealed partial class QuadBikeController
{
    const float RequestDelay = 0.2f;
    const float BlinkInterval = 0.05f;
    const int BlinkCount = 3;
    const float CrashFreezeSeconds = 0.6f;

    // Host: the point this quad holds, so a repeated request is answered with the same point.
    GameObject? assignedStartPoint;

    // Owner: where the sphere stood at the start, the pose a crash returns to before any checkpoint.
    Vector3 startSpherePosition;
    Vector3 startEulerAngles;
    bool checkpointReached;

    // Owner: the last checkpoint passed, with the sphere resting on the ground there; where a fall out of the world returns to.
    Vector3 lastCheckpointPosition;
    Vector3 lastCheckpointEulerAngles;
    bool introStarted;
    Coroutine? respawnSequence;

    /// <summary>The pose a crash returns to while no checkpoint has been passed: the sphere's place at the start.</summary>
    public (Vector3 Position, Vector3 EulerAngles) StartPose => (startSpherePosition, startEulerAngles);

    public override void OnNetworkDespawn() => StopAllCoroutines();

    protected override void Start()
    {
        if (sphere is not null)
        {
            startSpherePosition = sphere.transform.position;
        }
        if (quad is not null)
        {
            startEulerAngles = quad.transform.eulerAngles;
        }
    }

    IEnumerator RequestStartPointWhenConnected()
    {
        yield return new WaitUntil(() => NetworkManager.IsConnectedClient && NetworkManager.IsListening);
        yield return new WaitForSeconds(RequestDelay);
        Debug.Log("Sending RequestSpawnPointServerRpc()");
        RequestSpawnPointServerRpc();
    }

    /// <summary>Owner to host: asks for a start point; a quad that holds one is sent the same point again.</summary>
    public void RequestSpawnPointServerRpc(ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(RequestSpawnPointServerRpc), ref rpcParams))
        {
            return;
        }
        var owner = OwnerClientId;
        if (assignedStartPoint)
        {
            SendStartPoint(assignedStartPoint!, owner);
            Debug.LogFormat("[Server] Spawn point {0} is already held by client {1}; sent again", assignedStartPoint!.name, owner);
            return;
        }
        if (startPoint.Length == 0)
        {
            startPoint = GameObject.FindGameObjectsWithTag(StartPointScript.StartPointTag);
        }
        foreach (var point in startPoint)
        {
            // Marked taken before the answer leaves, so two quads asking together never share a point.
            if (point && point.GetComponent<StartPointScript>() is { } script && !script.pillado.Value)
            {
                script.pillado.Value = true;
                assignedStartPoint = point;
                SendStartPoint(point, owner);
                Debug.LogFormat("[Server] Assigned spawn point {0} to client {1}", point.name, owner);
                return;
            }
        }
        Debug.LogWarningFormat("No available spawn point for client {0}", owner);
    }

    void SendStartPoint(GameObject point, ulong owner) =>
        AssignSpawnPointClientRpc(point.transform.position, new ClientRpcParams { Send = new ClientRpcSendParams { TargetClientIds = [owner] } });

    /// <summary>Host to the asking owner: the start point's position.</summary>
    public void AssignSpawnPointClientRpc(Vector3 position, ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(AssignSpawnPointClientRpc), position, ref rpcParams))
        {
            return;
        }
        Debug.LogFormat("[ClientRpc] AssignSpawnPointClientRpc called for local client {0} (IsOwner: {1}, IsLocalPlayer: {2})", NetworkManager.LocalClientId, IsOwner, IsLocalPlayer);
        if (!IsOwner)
        {
            Debug.Log("Not owner, skipping spawn point assignment.");
            return;
        }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Debug.LogWarning($"Spawn point {position} ignored: not a finite position.");
            return;
        }
        transform.position = position;
        Physics.SyncTransforms();
        if (sphere is not null)
        {
            startSpherePosition = sphere.transform.position;
        }
        if (quad is not null)
        {
            startEulerAngles = quad.transform.eulerAngles;
        }
        tenemosPunto = true;
        Debug.Log("Spawn point assigned! tenemosPunto = true");
        if (!introStarted)
        {
            introStarted = true;
            StartCoroutine(CameraIntro());
        }
    }

    /// <summary>
    /// Owner to host: the host sets <see cref="canMove"/> to <paramref name="enableMove"/>. Movement is granted
    /// only once the match starter has released the players, so a crash before the start leaves the quad frozen.
    /// </summary>
    public void RequestCanMoveServerRpc(bool enableMove, ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(RequestCanMoveServerRpc), enableMove, ref rpcParams))
        {
            return;
        }
        if (enableMove && !StarterHasReleased())
        {
            Debug.LogFormat("[Server] {0} stays still: the match has not started.", name);
            return;
        }
        canMoveValue.Value = enableMove;
    }

    // A scene without a starter has no start to wait for.
    static bool StarterHasReleased() => StartMatch.Instance is not { } starter || (starter.gameStarted && starter.countdownValue.Value <= 0);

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

    /// <summary>
    /// The quad hit an obstacle: it freezes at the saved pose (the start pose while no checkpoint has been
    /// passed) and drives on 0.6 s later. On a device that doesn't own the quad only the blink plays: the
    /// owner's copy decides where the quad is.
    /// </summary>
    public void RespawnAfterCrash(Vector3 savedPosition, Vector3 savedRotation)
    {
        if (!IsOwner)
        {
            StartCoroutine(Blink());
            return;
        }
        if (!checkpointReached)
        {
            (savedPosition, savedRotation) = (startSpherePosition, startEulerAngles);
        }
        if (rb is not null)
        {
            rb.isKinematic = true;
        }
        RequestCanMoveServerRpc(false);
        vibrate = true;
        currentPitch = pitchMin;
        if (engineAudioSource is not null)
        {
            engineAudioSource.pitch = currentPitch;
        }
        var rotation = Quat.Euler(savedRotation);
        if (sphere is not null)
        {
            sphere.transform.SetPositionAndRotation(savedPosition, rotation);
        }
        if (quad is not null)
        {
            quad.transform.SetPositionAndRotation(savedPosition, rotation);
        }
        if (rb is not null)
        {
            rb.velocity = Vector3.Zero;
            rb.MovePosition(savedPosition);
            rb.MoveRotation(rotation);
        }
        if (respawnSequence is not null)
        {
            StopCoroutine(respawnSequence);
        }
        respawnSequence = StartCoroutine(RespawnSequence());
    }

    /// <summary>Plays the blink alone.</summary>
    public void TriggerVisualRespawn() => StartCoroutine(Blink());

    IEnumerator RespawnSequence()
    {
        StartCoroutine(Blink());
        yield return new WaitForSeconds(CrashFreezeSeconds);
        if (rb is not null)
        {
            rb.isKinematic = false;
        }
        RequestCanMoveServerRpc(true);
        vibrate = false;
        respawnSequence = null;
    }

    IEnumerator Blink()
    {
        if (quad is null)
        {
            yield break;
        }
        for (var i = 0; i < BlinkCount; i++)
        {
            quad.SetActive(false);
            yield return new WaitForSeconds(BlinkInterval);
            quad.SetActive(true);
            yield return new WaitForSeconds(BlinkInterval);
        }
    }

    void OnSphereTriggerEnter(Collider other)
    {
        if (other.CompareTag(CheckpointTag))
        {
            checkpointReached = true;
            lastCheckpointPosition = other.transform.position + new Vector3(0, ModelBelowSphere, 0);
            lastCheckpointEulerAngles = other.transform.eulerAngles;
        }
    }

    // Runs on every device from the local player's quad; only the host adds bots.
    IEnumerator ParticipantRoutine() => new BotFilling(spawnDelayRange, minPlayersToStart, SpawnBot).Run(readyButton);

    /// <summary>Host: makes one bot from <see cref="botPrefab"/> and counts it with the match starter.</summary>
    public void SpawnBot() => BotFilling.SpawnBot(botPrefab, "Bot prefab not assigned.", "Bot prefab missing NetworkObject.");
}
