namespace Palmgrove.Game.Levels;

/// <summary>
/// The orbit camera of a third-person player, on a camera object under the player: it acts on the owner's
/// device only (elsewhere the character keeps it off). The character reads its yaw to orient its movement.
/// </summary>
public sealed class ThirdPersonCamera : NetworkBehaviour
{
    public ThirdPersonCamera()
    {
        orbit = new ThirdPersonOrbit(this);
    }

    /// <summary>The orbit's settings and state.</summary>
    public ThirdPersonOrbit orbit { get; }

    protected override void Start() => orbit.aiming = false;

    protected override void Update()
    {
        if (IsOwner)
        {
            orbit.Rotate(Time.deltaTime);
        }
    }

    protected override void LateUpdate()
    {
        if (IsOwner)
        {
            orbit.Place();
        }
    }

    /// <summary>The interface's sensitivity setting.</summary>
    public void UpdateSensibilidad(float sensibilidad) => orbit.sensibilidadCamara = sensibilidad;

    /// <summary>Toggles the aim view.</summary>
    public void Aiming() => orbit.Aiming();
}
