using System.Globalization;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races;

// Driving on the owner's device: steering and ground alignment each frame, forces each physics step; and
// on every device the model riding on its sphere with the chase camera behind it.
public sealed partial class QuadBikeController
{
    const float IntroRadius = 4.2f, IntroHeight = 1.7f, IntroCentreHeight = 1.5f, IntroDuration = 2.5f;
    const float ChaseDistance = 4.2f, ChaseHeight = 1.7f;

    protected override void Update()
    {
        if (!IsOwner || !canMoveValue.Value || quad is null)
        {
            return;
        }
        var model = quad.transform;
        var s = SteeringValue();
        var (yaw, roll) = SteerTurn(useSteeringWheel, s);
        var e = model.eulerAngles;
        // Once a frame and not scaled by frame time: the turn rate follows the frame rate.
        model.eulerAngles = new Vector3(e.X, e.Y + yaw, e.Z - roll);

        var origin = raycastShooter is not null ? raycastShooter.position : model.position + Vector3.UnitY;
        var dt = Time.deltaTime;
        if (!Physics.Raycast(origin, Vec3.Down, out var hit, raycastDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, gameObject))
        {
            var upright = Quat.Euler(0, model.eulerAngles.Y, 0);
            model.rotation = Quat.Slerp(model.rotation, upright, dt * rotationSpeed);
        }
        else if (hit.collider.CompareTag(CircuitTag))
        {
            var aligned = Quat.FromToRotation(model.up, hit.normal) * model.rotation;
            var a = Quat.ToEuler(aligned);
            targetRotation = Quat.Euler(a.X, a.Y + (s * 3), a.Z);
            model.rotation = Quat.Slerp(model.rotation, targetRotation, dt * 3);
        }

        var grounded = Physics.Raycast(origin, Vec3.Down, out _, GroundTestDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, gameObject);
        var airborne = !grounded;
        if (airborne != wasInAir)
        {
            animator?.SetBool("Aire", airborne);
            wasInAir = airborne;
        }

        var touches = Input.touchCount;
        animator?.SetBool("Moving", touches >= 1);
        if (vibrate)
        {
            Handheld.Vibrate();
        }
        ShowEffects(touches, grounded);

        if (engineAudioSource is not null)
        {
            if (touches > 0 && !engineAudioSource.isPlaying)
            {
                engineAudioSource.Play();
            }
            else if (touches == 0 && engineAudioSource.isPlaying)
            {
                engineAudioSource.Stop();
            }
        }
    }

    float SteeringValue() => Steering(useSteeringWheel, steerAction?.ReadValue<float>() ?? 0f, Input.acceleration.X);

    /// <summary>The steering input: the steer action with the wheel, else the device's sideways tilt (in g) times 9.</summary>
    public static float Steering(bool wheelMode, float steerAction, float tiltX) => wheelMode ? steerAction : tiltX * 9f;

    /// <summary>A frame's turn in degrees from the steering input: yaw to the right and roll into the turn.</summary>
    public static (float Yaw, float Roll) SteerTurn(bool wheelMode, float steering) =>
        wheelMode ? (steering * 2f, steering * 0.5f) : (steering, steering * 0.2f);

    void ShowEffects(int touches, bool grounded)
    {
        var view = playerCamera?.GetComponent<Camera>();
        if (view is not null)
        {
            view.fieldOfView = NextFieldOfView(view.fieldOfView, touches);
        }
        trail?.SetActive(touches >= 1);
        fire?.SetActive(touches >= 2 && grounded);
    }

    protected override void FixedUpdate()
    {
        if (!IsOwner || !canMoveValue.Value || rb is null || quad is null)
        {
            return;
        }
        if (sphere is not null && sphere.transform.position.Y < outOfWorldHeight)
        {
            // Nothing would ever bring it back: respawn as after a crash, at the last checkpoint passed.
            RespawnAfterCrash(lastCheckpointPosition, lastCheckpointEulerAngles);
            return;
        }
        rb.AddForce(Vec3.Down * gravedad);
        var touches = Input.touchCount;
        var throttle = Throttle(useSteeringWheel, accelAction?.ReadValue<float>() ?? 0f, touches);
        rb.AddForce(quad.transform.forward * DriveForce(potencia, throttle, extraNitro));

        if (speedText is not null)
        {
            speedText.text = SpeedText(rb.velocity.Length());
        }

        var target = touches >= 2 && !wasInAir ? pitchMax : pitchMin;
        var step = Time.fixedDeltaTime * (target > currentPitch ? 0.5f : 1.5f);
        currentPitch = Mathf.MoveTowards(currentPitch, target, step);
        if (engineAudioSource is not null)
        {
            engineAudioSource.pitch = currentPitch;
        }
    }

    /// <summary>The chase camera's field of view a frame later: it widens with full throttle, narrows back otherwise, within its limits.</summary>
    public static float NextFieldOfView(float current, int touches) =>
        Mathf.Clamp(current + (touches >= 2 ? 0.5f : -1f), FieldOfViewMin, FieldOfViewMax);

    /// <summary>The forward push of one physics step: the engine's power by the throttle, and more on a nitro strip.</summary>
    public static float DriveForce(float power, float throttle, bool onNitro) => power * throttle * (onNitro ? NitroFactor : 1f);

    /// <summary>The throttle from 0 to 1: the accelerate action in wheel mode, else one finger 0.72 and two fingers full.</summary>
    public static float Throttle(bool wheelMode, float accelerate, int touches) =>
        wheelMode ? Mathf.Clamp01(accelerate) : touches switch
        {
            1 => 0.72f,
            2 => 1f,
            _ => 0f,
        };

    /// <summary>The speedometer's text for a body speed in units per second.</summary>
    public static string SpeedText(float bodySpeed)
    {
        var v = bodySpeed * SpeedometerFactor;
        return v <= 119f ? ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture) + " km/h" : "120 km/h";
    }

    protected override void LateUpdate()
    {
        if (quad is null || sphere is null)
        {
            return;
        }
        var model = quad.transform;
        model.position = sphere.transform.position - new Vector3(0, ModelBelowSphere, 0);
        // The intro owns the owner's camera until it ends; elsewhere the camera is hidden and just follows.
        if (playerCamera is null || (IsOwner && !cameraIntroDone))
        {
            return;
        }
        var cam = playerCamera.transform;
        cam.position = model.position + (model.forward * -ChaseDistance) + (Vec3.Up * ChaseHeight);
        var ce = cam.eulerAngles;
        cam.eulerAngles = new Vector3(ce.X, model.eulerAngles.Y, ce.Z);
    }

    IEnumerator CameraIntro()
    {
        if (playerCamera is null || quad is null)
        {
            yield break;
        }
        var cam = playerCamera.transform;
        var centre = quad.transform.position + (Vec3.Up * IntroCentreHeight);
        var elapsed = 0f;
        while (elapsed < IntroDuration)
        {
            elapsed += Time.deltaTime;
            PlaceIntroCamera(cam, centre, Mathf.Clamp01(elapsed / IntroDuration));
            yield return null;
        }
        PlaceIntroCamera(cam, centre, 1f);
        cameraIntroDone = true;
    }

    /// <summary>Where the intro puts the camera at <paramref name="t"/> (0 to 1) of its half circle around <paramref name="centre"/>.</summary>
    public static Vector3 IntroCameraPosition(Vector3 centre, float t)
    {
        var eased = (3 * t * t) - (2 * t * t * t);
        var angle = 180f * eased * Mathf.Deg2Rad;
        return centre + new Vector3(MathF.Sin(angle) * IntroRadius, 0, MathF.Cos(angle) * IntroRadius) + (Vec3.Up * (IntroHeight - IntroCentreHeight));
    }

    static void PlaceIntroCamera(Transform cam, Vector3 centre, float t)
    {
        cam.position = IntroCameraPosition(centre, t);
        cam.LookAt(centre);
    }
}
