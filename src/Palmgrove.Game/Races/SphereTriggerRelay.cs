using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races;

/// <summary>
/// Sits on a vehicle's physics sphere, where the physics reports what the sphere touches, and hands the
/// trigger volumes it enters and leaves to the vehicle's component on the object above.
/// </summary>
public sealed class SphereTriggerRelay : MonoBehaviour
{
    public event Action<Collider>? Entered;

    public event Action<Collider>? Exited;

    protected override void OnTriggerEnter(Collider other) => Entered?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => Exited?.Invoke(other);
}
