namespace Palmgrove.Game.Widgets.Effects;

/// <summary>Spins its object about its own axes, <see cref="velocidadDeRotacion"/> degrees a second of game time about X, Y and Z.</summary>
public sealed class rotationScript : MonoBehaviour
{
    public Vector3 velocidadDeRotacion;

    protected override void Update() => transform.Rotate(velocidadDeRotacion * Time.deltaTime);
}
