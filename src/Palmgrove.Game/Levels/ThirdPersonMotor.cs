using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Levels;

/// <summary>
/// The walking, jumping and dashing of a third-person character, shared by the networked character and its
/// offline twin: each frame the input turns the character toward the camera-relative direction, runs it,
/// applies gravity and asks a ray below whether it stands. The twins differ only in who may run it, the
/// <see cref="canMove"/> gate and their sounds, which they set here. Timed steps run as routines of
/// <see cref="host"/>, on game time.
/// </summary>
public sealed partial class ThirdPersonMotor
{
    /// <summary>The ray starts this far above the character's feet.</summary>
    public const float GroundRayLift = 0.2f;

    /// <summary>A hit this close below the ray's start counts as ground.</summary>
    public const float GroundedDistance = 0.5f;

    // The airborne pose switches off below the lower and on above the upper distance, keeping its state between.
    const float AirOff = 1.8f;
    const float AirOn = 2.0f;

    // No input at all: the squared length of a stick at rest.
    const float NoInput = 1e-10f;

    const float Rad2Deg = 57.29578f;

    public ThirdPersonMotor(MonoBehaviour host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
    }

    /// <summary>The component whose object is the character and whose routines carry the timed steps.</summary>
    public MonoBehaviour host { get; }

    public bool android;
    public float velocidadCorriendo = 22f;
    public float dash = 30f;
    public int dashCount;
    public bool dodge;
    public Transform? playerCamera;
    public Joystick? joystick;
    public float ySpeed;
    public float gravedad = -100f;
    public float alturaSalto = 20f;
    public float jumpCount;
    public float velocidad;
    public float rotacion;
    public float velocidadController;
    public float velocidadAnimacion;
    public bool isGrounded;
    public bool canMove = true;
    public GameObject? shadowDecal;
    public AudioSource? audioSource;
    public AudioClip? footstepClip;
    public AudioClip? jumpClip;
    public AudioClip? landingClip;
    public bool wasGrounded = true;
    public Vector2 direccion;
    public Animator? animator;
    public CharacterController? controller;

    /// <summary>Whether landings and first jumps make their sounds (the networked character's; the offline twin has none).</summary>
    public bool jumpSounds;

    /// <summary>Distance from the ray's start down to the ground in the last frame; infinite over nothing.</summary>
    public float groundDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>Whether the last frame counted as standing on ground.</summary>
    public bool groundedThisFrame { get; private set; }

    Transform transform => host.transform;

    /// <summary>When the character first runs: its animator, its controller and a fresh dash window.</summary>
    public void Begin()
    {
        animator = host.GetComponentInChildren<Animator>();
        controller = host.GetComponent<CharacterController>();
        dashCount = 0;
    }

    /// <summary>One frame of the character, on the device that simulates it.</summary>
    public void Step(float dt)
    {
        ReadInput();
        Heading();
        transform.rotation = Quat.Euler(0f, rotacion, 0f);
        if (canMove && controller is not null)
        {
            controller.Move(transform.forward * velocidad * dt);
            var v = controller.velocity;
            velocidadController = new Vector2(v.X, v.Z).Length();
            velocidadAnimacion = velocidadController / velocidadCorriendo;
            animator?.SetFloat("Run", velocidadAnimacion);
        }
        if (shadowDecal is not null && shadowDecal)
        {
            shadowDecal.transform.position = transform.position;
        }
        var verticalSpeed = Fall(dt);
        groundDistance = GroundBelow();
        var blocked = verticalSpeed == 0f && controller is not null && (controller.collisionFlags & CollisionFlags.Below) != 0;
        // A rising character is never on the ground, however near the ray still finds it: at a high frame rate
        // the first frames of a jump stay within reach of the ray and would cancel the jump.
        var grounded = verticalSpeed <= 0f && (groundDistance <= GroundedDistance || blocked);
        groundedThisFrame = grounded;
        if (grounded && !wasGrounded && jumpSounds)
        {
            Play(landingClip);
        }
        wasGrounded = grounded;
        if (grounded)
        {
            SettleOnGround();
            StopCoyote();
            ySpeed = 0f;
            isGrounded = true;
            jumpCount = 0;
        }
        else if (verticalSpeed < 0f && jumpCount == 0 && coyote is null)
        {
            coyote = host.StartCoroutine(Coyote());
        }
        if (groundDistance <= AirOff || verticalSpeed == 0f)
        {
            animator?.SetBool("Aire", false);
        }
        if (groundDistance > AirOn && verticalSpeed != 0f)
        {
            animator?.SetBool("Aire", true);
        }
        if (Input.GetButtonDown("Jump"))
        {
            JumpVoid();
        }
        // The desktop's stand-in for the dash button: each press is one tap.
        if (Input.GetButtonDown("Dash"))
        {
            Dash(true);
        }
        if (dodge && controller is not null)
        {
            controller.Move(transform.forward * dash * dt);
        }
    }

    void ReadInput()
    {
        var x = Input.GetAxisRaw("Horizontal");
        var y = Input.GetAxisRaw("Vertical");
        if (android && joystick is not null && joystick)
        {
            x += joystick.Horizontal;
            y += joystick.Vertical;
        }
        direccion = new Vector2(x, y);
    }

    void Heading()
    {
        if (direccion.LengthSquared() < NoInput)
        {
            rotacion = transform.eulerAngles.Y;
            velocidad = 0f;
        }
        else
        {
            var cameraYaw = playerCamera is not null && playerCamera ? playerCamera.eulerAngles.Y : 0f;
            rotacion = (MathF.Atan2(direccion.X, direccion.Y) * Rad2Deg) + cameraYaw;
            velocidad = velocidadCorriendo * direccion.Length();
        }
        velocidad = MathF.Min(velocidad, velocidadCorriendo);
    }

    // Gravity every frame, standing or not, so a standing character is pressed onto the ground. The move covers
    // the mean of the speeds at the frame's start and end, which is exact under constant gravity: a jump peaks
    // at the same height whatever the frame rate. Returns the vertical speed the controller reports.
    float Fall(float dt)
    {
        var before = ySpeed;
        ySpeed += gravedad * dt;
        if (controller is null)
        {
            return ySpeed;
        }
        controller.Move(Vector3.UnitY * ((before + ySpeed) * 0.5f * dt));
        return controller.velocity.Y;
    }

    // At a high frame rate a standing character's gravity step is shorter than the controller moves at all,
    // so a landing the ray caught a little above the ground would leave it hovering there: put it down.
    void SettleOnGround()
    {
        var gap = groundDistance - GroundRayLift;
        if (controller is not null && float.IsFinite(gap) && gap > controller.skinWidth + controller.minMoveDistance)
        {
            controller.Move(-Vector3.UnitY * gap);
        }
    }

    float GroundBelow()
    {
        var from = transform.position + (Vector3.UnitY * GroundRayLift);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, host.gameObject)
            ? hit.distance
            : float.PositiveInfinity;
    }

    /// <summary>Plays the footstep sound once (from the walk and run clips' heel strikes).</summary>
    public void Footstep() => Play(footstepClip);

    void Play(AudioClip? clip)
    {
        if (audioSource is not null && audioSource && clip is not null)
        {
            audioSource.PlayOneShot(clip);
        }
    }
}
