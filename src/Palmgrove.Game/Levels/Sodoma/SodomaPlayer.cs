using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Levels.Sodoma;

/// <summary>
/// A player's runner in the Sodoma run: a body its owner steers with the on-screen stick (the movement keys
/// feed it on the desktop) relative to its own orbit camera, which a drag over the touch area turns.
/// Obstacles send it back to its last checkpoint after a one-second flicker, the rock detector arms the
/// rocks, and the finish line plays its end cinematic on every device. Other devices see it by replication.
/// </summary>
public sealed partial class SodomaPlayer : NetworkBehaviour
{
    public const float MinPitch = -40f;
    public const float MaxPitch = 85f;
    public const float StartPitch = 10f;

    public GameObject? readyButton;
    public bool hasRegistered;
    public float moveSpeed = 5f;
    public float rotationSpeed = 10f;
    public float jumpForce = 7f;
    public Rigidbody? rb;
    public Transform? camTransform;
    public float cameraDistance = 5f;
    public float cameraHeight = 2f;
    public float cameraRotationSpeed = 100f;
    public float gravityMultiplier = 2.5f;
    public float groundCheckDistance = 0.1f;
    public LayerMask groundLayer = Physics.DefaultRaycastLayers;
    public Joystick? joystick;
    public FixedTouchField? touchField;
    public GameObject? localUICanvas;
    public Animator? animator;
    public GameObject? person;
    public float cameraYaw;
    public float cameraPitch = StartPitch;
    public Vector3 moveDirection;
    public bool isGrounded;
    public bool isDead;
    public Vector3 checkpointPosition;
    public Vector3 checkpointRotation;
    public float checkpointCameraYaw;
    public float checkpointCameraPitch = StartPitch;
    public GameObject? endCinematic;

    /// <summary>This device's player pressed the runner's ready button; the button doesn't come back.</summary>
    public bool pressedReady { get; private set; }

    protected override void Start()
    {
        if (IsLocalPlayer)
        {
            // Only this device's own runner takes the cursor: another player's runner joining later must not
            // lock a cursor the player freed with Esc.
            Cursor.lockState = CursorLockMode.Locked;
            SetShown(camTransform?.gameObject, true);
            SetShown(localUICanvas, true);
            joystick ??= FindObjectOfType<Joystick>();
        }
        else
        {
            SetShown(camTransform?.gameObject, false);
            SetShown(localUICanvas, false);
        }
        checkpointPosition = transform.position;
        checkpointRotation = transform.eulerAngles;
        // Every device lists every runner: the host counts the match's runners, each device shows the
        // buttons of its own.
        if (!hasRegistered && GameManagerSodoma.Instance is { } gate)
        {
            hasRegistered = true;
            gate.RegisterPlayer(this);
        }
    }

    protected override void Update()
    {
        if (!IsOwner || isDead)
        {
            return;
        }
        var h = joystick?.Horizontal ?? 0f;
        var v = joystick?.Vertical ?? 0f;
        var view = camTransform ?? transform;
        var forward = Flat(view.forward);
        var right = Flat(view.right);
        moveDirection = Flat((forward * v) + (right * h));
        if (moveDirection.Length() > 0.1f)
        {
            transform.rotation = Quaternion.Slerp(transform.rotation, Quat.LookRotation(moveDirection, Vector3.UnitY), rotationSpeed * Time.deltaTime);
        }
        var drag = touchField?.TouchDist ?? Vector2.Zero;
        cameraYaw += drag.X * cameraRotationSpeed * Time.deltaTime;
        cameraPitch = Math.Clamp(cameraPitch - (drag.Y * cameraRotationSpeed * Time.deltaTime), MinPitch, MaxPitch);
        isGrounded = Physics.Raycast(transform.position + (Vector3.UnitY * 0.1f), -Vector3.UnitY, groundCheckDistance + 0.1f, groundLayer);
        if (animator.IsAlive())
        {
            animator.SetFloat("Run", moveDirection.Length());
            animator.SetBool("Aire", !isGrounded);
            if (!isGrounded)
            {
                animator.SetBool("Jump", false);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (!IsOwner || isDead || rb is null)
        {
            return;
        }
        rb.velocity = new Vector3(moveDirection.X * moveSpeed, rb.velocity.Y, moveDirection.Z * moveSpeed);
        rb.AddForce(Physics.gravity * (gravityMultiplier - 1f), ForceMode.Acceleration);
    }

    protected override void LateUpdate()
    {
        if (!IsOwner)
        {
            return;
        }
        var position = transform.position;
        if (camTransform is not null)
        {
            var offset = Vector3.Transform(new Vector3(0, cameraHeight, -cameraDistance), Quat.Euler(cameraPitch, cameraYaw, 0));
            var target = position + new Vector3(0, cameraHeight, 0);
            camTransform.position = InFrontOfWalls(position, position + offset);
            camTransform.LookAt(target);
        }
        if (person.IsAlive() && !ReferenceEquals(person.transform.parent, transform))
        {
            var model = person.transform;
            model.position = new Vector3(position.X, model.position.Y, position.Z);
            model.eulerAngles = transform.eulerAngles;
        }
    }

    // A runner with its back to a wall (the pen's back wall at the start, a side wall on the course) would have its
    // camera behind that wall, showing the wall's far side instead of the runner: the camera comes in front of it.
    // The line runs from the runner's body, since the point the camera looks at may clear a low wall's top while
    // the body behind it doesn't.
    Vector3 InFrontOfWalls(Vector3 body, Vector3 wanted)
    {
        if (Physics.Linecast(body, wanted, out var hit, ThirdPersonOrbit.WallLayers, QueryTriggerInteraction.Ignore, gameObject))
        {
            return hit.point + (hit.normal * ThirdPersonOrbit.WallGap);
        }
        return wanted;
    }

    /// <summary>The on-screen jump button: a grounded runner leaps.</summary>
    public void Jump()
    {
        if (!IsOwner || isDead || !isGrounded || rb is null)
        {
            return;
        }
        rb.velocity = new Vector3(rb.velocity.X, 0, rb.velocity.Z);
        rb.AddForce(Vector3.UnitY * jumpForce, ForceMode.Impulse);
        if (animator.IsAlive())
        {
            animator.SetBool("Jump", true);
        }
    }

    // The horizontal part of a direction, of length 1; one too short to tell a way is none.
    static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0, v.Z);
        return flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
    }

    static void SetShown(GameObject? target, bool shown)
    {
        if (target.IsAlive())
        {
            target.SetActive(shown);
        }
    }
}
