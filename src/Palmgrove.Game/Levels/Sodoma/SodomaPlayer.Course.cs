/*
 * Carries a runner through the ready press, the course's triggers, death and the finish. A press
 * goes from the owning device to the host, where the gate counts it; a finish goes from owner to
 * host and on to every device. Trigger touches count only on the owning device, and none count
 * while isDead is set. HandleDeath shares that flag, the checkpoint and the camera angles with the
 * movement methods: Update and FixedUpdate pause on the flag, while LateUpdate keeps placing the
 * camera.
 */
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Levels.Sodoma;

// The ready press, the course's triggers, the death and the finish.
public sealed partial class SodomaPlayer
{
    public const string FinishTag = "Finish Line";

    protected override void OnRegisterNetworkMembers()
    {
        RegisterServerRpc(nameof(SubmitReadyServerRpc), p => SubmitReadyServerRpc(p));
        RegisterServerRpc(nameof(TriggerEndCinematicServerRpc), p => TriggerEndCinematicServerRpc(p));
        RegisterClientRpc(nameof(TriggerEndCinematicClientRpc), p => TriggerEndCinematicClientRpc(p));
    }

    /// <summary>On the owning device: shows this runner's ready button, unless its player already pressed it.</summary>
    public void ShowReadyButton()
    {
        if (IsOwner && !pressedReady)
        {
            SetShown(readyButton, true);
        }
    }

    public void HideReadyButton() => SetShown(readyButton, false);

    /// <summary>The ready button: it goes, and the host hears this runner is ready.</summary>
    public void OnReadyButtonClicked()
    {
        if (!IsOwner || pressedReady)
        {
            return;
        }
        // Set before the send, so another click stops at the guard above and a later
        // ShowReadyButton leaves the button hidden.
        pressedReady = true;
        SetShown(readyButton, false);
        SubmitReadyServerRpc();
    }

    /// <summary>Owner to host: this runner is ready.</summary>
    public void SubmitReadyServerRpc(ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(SubmitReadyServerRpc), ref rpcParams))
        {
            return;
        }
        // With no gate in the scene the press is dropped; otherwise the gate counts it by this
        // runner's object id.
        GameManagerSodoma.Instance?.PlayerIsReady(this);
    }

    /// <summary>Owner to host: this runner crossed the finish line.</summary>
    public void TriggerEndCinematicServerRpc(ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(TriggerEndCinematicServerRpc), ref rpcParams))
        {
            return;
        }
        TriggerEndCinematicClientRpc();
    }

    /// <summary>Host to all: play this runner's end cinematic.</summary>
    public void TriggerEndCinematicClientRpc(ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(TriggerEndCinematicClientRpc), ref rpcParams))
        {
            return;
        }
        SetShown(endCinematic, true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsOwner || isDead)
        {
            return;
        }
        var touched = other.gameObject;
        if (touched.name == RockGenerator.DetectorName && touched.GetComponent<RockGenerator>() is { } rocks)
        {
            rocks.generar = true;
        }
        if (touched.CompareTag(SodomaControlls.ObstacleTag))
        {
            StartCoroutine(HandleDeath());
        }
        if (touched.CompareTag(SodomaControlls.CheckpointTag))
        {
            // Saves the runner's own pose at the touch, not the checkpoint's, so the last one
            // touched wins even if it lies further back.
            checkpointPosition = transform.position;
            checkpointRotation = transform.eulerAngles;
            checkpointCameraYaw = cameraYaw;
            checkpointCameraPitch = cameraPitch;
        }
        if (touched.CompareTag(FinishTag))
        {
            TriggerEndCinematicServerRpc();
        }
    }

    public IEnumerator HandleDeath()
    {
        isDead = true;
        if (rb is not null)
        {
            // FixedUpdate rewrites only the X and Z velocity, so a fall speed left here would
            // carry on after the return.
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        var rotation = Quat.Euler(checkpointRotation.X, checkpointRotation.Y, checkpointRotation.Z);
        transform.SetPositionAndRotation(checkpointPosition, rotation);
        if (rb is not null)
        {
            rb.position = checkpointPosition;
            rb.rotation = rotation;
        }
        cameraYaw = checkpointCameraYaw;
        cameraPitch = checkpointCameraPitch;
        // Update is paused during death, so the old direction would otherwise still be there for a
        // FixedUpdate that runs first afterwards.
        moveDirection = Vector3.Zero;
        // Ten waits of 0.1 s hold the runner for about a second, even when person is missing.
        yield return DeathFlicker.Run(person);
        isDead = false;
    }
}
