namespace Palmgrove.Game.Levels;

/// <summary>The single-player twin of <see cref="ThirdPersonCamera"/>: the same orbit on every device, without an owner.</summary>
public sealed class ThirdPersonCameraOffline : MonoBehaviour
{
    public ThirdPersonCameraOffline()
    {
        orbit = new ThirdPersonOrbit(this);
    }

    public ThirdPersonOrbit orbit { get; }

    protected override void Start() => orbit.aiming = false;

    protected override void Update() => orbit.Rotate(Time.deltaTime);

    protected override void LateUpdate() => orbit.Place();

    public void UpdateSensibilidad(float sensibilidad) => orbit.sensibilidadCamara = sensibilidad;

    public void Aiming() => orbit.Aiming();
}
