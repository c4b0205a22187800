using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Levels.Sodoma;

/// <summary>
/// Death and checkpoints for a runner that another component moves: an obstacle sends it back to the last
/// checkpoint it touched after a one-second flicker, with its mover switched off meanwhile; the rock
/// detector arms its dropper. Only the device that walks the runner counts its touches.
/// </summary>
public sealed class SodomaControlls : NetworkBehaviour
{
    public const string ObstacleTag = "Obstaculo";
    public const string CheckpointTag = "Checkpoint";

    public Vector3 checkpointPosition;
    public Vector3 checkpointRotation;
    public bool isDead;
    public GameObject? person;
    public Behaviour? movementScript;
    public Animator? animator;
    public AudioSource? audioSource;
    public AudioClip? deathClip;
    public bool bot;

    // A runner of a level without a network game is this device's own.
    bool OwnsRunner => IsOwner || !NetworkManager.IsListening;

    protected override void Start()
    {
        animator ??= GetComponentInChildren<Animator>();
        audioSource ??= GetComponent<AudioSource>();
        checkpointPosition = transform.position;
        checkpointRotation = transform.eulerAngles;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!OwnsRunner || isDead)
        {
            return;
        }
        var touched = other.gameObject;
        if (touched.name == RockGenerator.DetectorName && touched.GetComponent<RockGenerator>() is { } rocks)
        {
            rocks.generar = true;
        }
        if (touched.CompareTag(ObstacleTag))
        {
            StartCoroutine(HandleDeath());
        }
        if (touched.CompareTag(CheckpointTag))
        {
            checkpointPosition = transform.position;
            checkpointRotation = transform.eulerAngles;
        }
    }

    public IEnumerator HandleDeath()
    {
        isDead = true;
        if (audioSource.IsAlive() && deathClip is not null)
        {
            audioSource.PlayOneShot(deathClip);
        }
        if (movementScript.IsAlive())
        {
            movementScript.enabled = false;
        }
        transform.SetPositionAndRotation(checkpointPosition, Quat.Euler(checkpointRotation.X, checkpointRotation.Y, checkpointRotation.Z));
        if (animator.IsAlive())
        {
            animator.SetFloat("Run", 0f);
            animator.SetBool("Aire", false);
            animator.SetBool("Jump", false);
        }
        yield return DeathFlicker.Run(person, () =>
        {
            if (OwnsRunner && !bot)
            {
                Handheld.Vibrate();
            }
        });
        if (movementScript.IsAlive())
        {
            movementScript.enabled = true;
        }
        isDead = false;
    }
}
