using Palmgrove.Platform.Audio;

namespace Palmgrove.Game.Levels;

/// <summary>
/// The single-player twin of <see cref="ThirdPersonController"/> for scenes without a network game: the same
/// walking, jumping and dashing, always simulated and never gated, without landing, jump or footstep sounds;
/// it plays <see cref="introSound"/> once when it first runs.
/// </summary>
public sealed class ThirdPersonOffline : MonoBehaviour
{
    public ThirdPersonOffline()
    {
        motor = new ThirdPersonMotor(this) { jumpSounds = false, canMove = true };
    }

    /// <summary>The rules and state of the character.</summary>
    public ThirdPersonMotor motor { get; }

    /// <summary>Played once when the character first runs, if set.</summary>
    public AudioClip? introSound;

    /// <summary>The object's own audio source, found when the character first runs.</summary>
    public AudioSource? source;

    protected override void Start()
    {
        motor.Begin();
        source = GetComponent<AudioSource>();
        if (source is not null && introSound is not null)
        {
            source.PlayOneShot(introSound);
        }
    }

    protected override void Update()
    {
        motor.animator = ShownBody.Animator(this, motor.animator, null);
        motor.Step(Time.deltaTime);
    }

    public void JumpVoid() => motor.JumpVoid();

    public void Dash(bool androidCheck) => motor.Dash(androidCheck);
}
