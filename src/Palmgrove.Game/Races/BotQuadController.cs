namespace Palmgrove.Game.Races;

/// <summary>A quad bot: follows the track's waypoints on the host.</summary>
public sealed class BotQuadController : NetworkBehaviour
{
    /// <summary>Host: the starter frees the bot at the release by making its body dynamic.</summary>
    public void SetKinematic(bool isKinematic)
    {
    }
}
