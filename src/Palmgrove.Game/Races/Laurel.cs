using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races;

/// <summary>
/// A laurel pickup on the track. On the host, the first player's quad to touch it gets one laurel and the
/// pickup goes from every device; bots and other objects pass through it.
/// </summary>
public sealed class Laurel : NetworkBehaviour
{
    public Transform? SpawnPoint;
    public LaurelManager? Manager;

    // Two quads can touch the pickup in one physics step, and its despawn waits for the frame's end.
    bool collected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (collected || !IsServer || !IsSpawned)
        {
            return;
        }
        var collector = other.GetComponentInChildren<TriggerPowerUp>() ?? other.GetComponentInParent<TriggerPowerUp>();
        if (collector is null)
        {
            return;
        }
        collected = true;
        collector.AddLaurelServerRpc();
        if (Manager && SpawnPoint is not null)
        {
            Manager!.NotifyLaurelCollected(SpawnPoint);
        }
        NetworkObject?.Despawn();
    }
}
