using Palmgrove.Game.Matches;
using Palmgrove.Platform.Animation;

namespace Palmgrove.Game.Levels;

/// <summary>
/// The character a player walks, runs, jumps and dashes with in the third-person level, relative to the
/// player's orbit camera. Only the owner's device simulates it; the others see its pose and animator through
/// the player object's replication, and keep the camera and controls of characters that aren't theirs off.
/// It runs, jumps and dashes only once the starter has released its player: the gate follows the
/// <c>canMove</c> of the object's ready component, which the countdown's end sets.
/// </summary>
public sealed class ThirdPersonController : NetworkBehaviour
{
    public ThirdPersonController()
    {
        motor = new ThirdPersonMotor(this) { jumpSounds = true, canMove = false };
    }

    /// <summary>The rules and state of the character (speeds, jump, dash, grounding).</summary>
    public ThirdPersonMotor motor { get; }

    /// <summary>The player object whose ownership is tested; the object's own when unset.</summary>
    public NetworkObject? playerObj;

    /// <summary>The player's on-screen controls, shown on the owner's device only.</summary>
    public GameObject? canvasPlayer;

    /// <summary>The gate of a character without a ready component; with one, its <c>canMove</c> decides.</summary>
    public bool canMove;

    ReadyParticipant? ready;
    NetworkAnimator? replicatedAnimator;

    NetworkObject? Player => playerObj is not null && playerObj ? playerObj : NetworkObject;

    protected override void Start()
    {
        motor.Begin();
        motor.audioSource ??= GetComponent<Platform.Audio.AudioSource>();
        ready = GetComponent<PressReadyButton>();
        replicatedAnimator = GetComponent<NetworkAnimator>();
    }

    public override void OnNetworkSpawn()
    {
        // Only this device's own player shows its camera and controls; the template keeps them off.
        if (Player is { IsLocalPlayer: true })
        {
            SetShown(true);
        }
    }

    protected override void Update()
    {
        var player = Player;
        if (player is not { IsLocalPlayer: true })
        {
            SetShown(false);
        }
        FollowShownBody();
        if (player is not { IsOwner: true })
        {
            return;
        }
        motor.canMove = ready is not null ? ready.canMove.Value : canMove;
        motor.Step(Time.deltaTime);
    }

    /// <summary>The jump request (jump key or on-screen button).</summary>
    public void JumpVoid() => motor.JumpVoid();

    /// <summary>A dash tap; the on-screen button passes true.</summary>
    public void Dash(bool androidCheck) => motor.Dash(androidCheck);

    /// <summary>Plays the footstep sound once; the walk and run clips raise it on every device.</summary>
    public void Footstep() => motor.Footstep();

    void SetShown(bool shown)
    {
        if (motor.playerCamera is not null && motor.playerCamera && motor.playerCamera.gameObject.activeSelf != shown)
        {
            motor.playerCamera.gameObject.SetActive(shown);
        }
        if (canvasPlayer is not null && canvasPlayer && canvasPlayer.activeSelf != shown)
        {
            canvasPlayer.SetActive(shown);
        }
    }

    // The look may switch the shown body; parameters go to, and replicated ones arrive on, the shown one.
    void FollowShownBody() => motor.animator = ShownBody.Animator(this, motor.animator, replicatedAnimator);
}
