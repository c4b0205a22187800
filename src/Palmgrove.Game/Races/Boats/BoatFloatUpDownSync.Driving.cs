/*
 * Turns the owner's input into heading and speed, floats the boat on the waves and places the
 * chase camera. Until canMove is set, Update only floats the boat and holds its speed at 0. After
 * that it reads the steering into y, lets WheelFrame or TouchFrame set velocidad and the effects,
 * then turns, floats and moves the boat. LateUpdate follows with the camera, so it reads the
 * finished pose.
 */
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Game.Races.Boats;

// The owner's steering, speed and effects, the wave following and the chase camera.
public sealed partial class BoatFloatUpDownSync
{
    public const float FieldOfViewMin = 92f, FieldOfViewMax = 112f;
    const float TiltSteering = 7.2f;

    protected override void Update()
    {
        if (!IsSpawned || !IsOwner)
        {
            return;
        }
        var dt = Time.deltaTime;
        if (!canMove.Value)
        {
            SyncBoatWithWaves();
            animator?.SetBool("Moving", false);
            velocidad = 0;
            if (velocidadText is not null)
            {
                velocidadText.text = "0";
            }
            return;
        }
        y = useSteeringWheel ? steerAction?.ReadValue<float>() ?? 0f : Input.acceleration.X * TiltSteering;
        var view = playerCamera ? playerCamera!.GetComponent<Camera>() : null;
        if (useSteeringWheel)
        {
            WheelFrame(view, dt);
        }
        else
        {
            TouchFrame(view, Input.touchCount);
        }
        var e = transform.eulerAngles;
        // Degrees per frame, not scaled by dt: a wheel at 1 turns the boat 5 and rolls it -10. Yaw
        // adds up over frames, while roll is set outright and so levels out when y returns to 0.
        var turn = useSteeringWheel ? 5f * y : y;
        var roll = useSteeringWheel ? -10f * y : -2f * y;
        transform.eulerAngles = new Vector3(e.X, e.Y + turn, roll);
        if (playerCamera)
        {
            var c = playerCamera!.transform.eulerAngles;
            playerCamera.transform.eulerAngles = new Vector3(c.X, transform.eulerAngles.Y, c.Z);
        }
        SyncBoatWithWaves();
        // Blink holds vibrate true after a respawn; zeroing here, after the input step, discards
        // any speed gained this frame, so the boat stays at its respawn point.
        if (vibrate)
        {
            Handheld.Vibrate();
            velocidad = 0;
        }
        transform.position += transform.forward * dt * velocidad;
        if (velocidadText is not null)
        {
            velocidadText.text = ((int)MathF.Floor(velocidad)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    void TouchFrame(Camera? view, int touches)
    {
        if (touches >= 2)
        {
            if (vibrate)
            {
                SetFieldOfView(view, FieldOfViewMin);
                return;
            }
            // Widening from 92 to 112 takes 40 frames at 0.5 each; narrowing by 1 takes 20. A step
            // past a limit is set back to it on the next frame.
            SetFieldOfView(view, view is not null && view.fieldOfView < FieldOfViewMax ? view.fieldOfView + 0.5f : FieldOfViewMax);
            Effects(fireOn: true, trailOn: true);
        }
        else
        {
            SetFieldOfView(view, view is not null && view.fieldOfView > FieldOfViewMin ? view.fieldOfView - 1f : FieldOfViewMin);
            if (touches == 1 && vibrate)
            {
                return;
            }
            Effects(fireOn: false, trailOn: touches == 1);
        }
        velocidad = BoatSpeed.Touch(velocidad, touches);
    }

    void WheelFrame(Camera? view, float dt)
    {
        var a = Math.Clamp(accelAction?.ReadValue<float>() ?? 0f, 0f, 1f);
        if (a > 0.1f && view is not null)
        {
            // Closes a share of the remaining gap: at dt 0.02 that is 4%, so 92 becomes 92.8. The
            // clamp keeps a long frame from overshooting.
            view.fieldOfView += (FieldOfViewMax - view.fieldOfView) * Math.Clamp(2f * dt, 0f, 1f);
        }
        Effects(fireOn: a > 0.1f, trailOn: a > 0.1f);
        velocidad = BoatSpeed.Wheel(velocidad, a, dt);
    }

    static void SetFieldOfView(Camera? view, float value)
    {
        if (view is not null)
        {
            view.fieldOfView = value;
        }
    }

    void Effects(bool fireOn, bool trailOn)
    {
        fire?.SetActive(fireOn);
        trail?.SetActive(trailOn);
        animator?.SetBool("Moving", trailOn);
    }

    /// <summary>One step of following the waves: the boat's height eases toward the wave height under it.</summary>
    public void SyncBoatWithWaves()
    {
        // Without a computed surface the boat keeps its present height.
        if (waveGenerator is null || !waveGenerator.HasSurface)
        {
            return;
        }
        var p = transform.position;
        currentHeight = Follow(currentHeight, waveGenerator.HeightUnder(p + buoyancyOffset), smoothing, Time.deltaTime);
        transform.position = new Vector3(p.X, currentHeight, p.Z);
    }

    protected override void LateUpdate()
    {
        if (!playerCamera || !playerCamera!.activeSelf)
        {
            return;
        }
        var t = transform;
        var target = t.position - (2.5f * t.forward) + t.right + (1.7f * Vec3.Up);
        // Only the height is eased, which softens the bobbing; x, z and yaw follow the boat at
        // once. Frames of 0.1 s or longer close the whole gap.
        currentCameraHeight += (target.Y - currentCameraHeight) * Math.Clamp(10f * Time.deltaTime, 0f, 1f);
        var camera = playerCamera.transform;
        camera.position = new Vector3(target.X, currentCameraHeight, target.Z);
        var c = camera.eulerAngles;
        camera.eulerAngles = new Vector3(c.X, t.eulerAngles.Y, c.Z);
    }
}
