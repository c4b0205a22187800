namespace Palmgrove.Game.Matches;

/// <summary>
/// A start position of a level, on an object tagged "Start Point". Racers claim it on the host by setting
/// <see cref="pillado"/>; every device reads the same flag, late joiners included. A taken point stays
/// taken until the scene ends.
/// </summary>
public sealed class StartPointScript : NetworkBehaviour
{
    public const string StartPointTag = "Start Point";

    public readonly NetworkVariable<bool> pillado = new(false);

    protected override void OnRegisterNetworkMembers() => RegisterVariable("pillado", pillado);

    /// <summary>Host: takes the first free start point in search order for a newcomer; null when all are taken.</summary>
    public static GameObject? ClaimFirstFree()
    {
        foreach (var point in GameObject.FindGameObjectsWithTag(StartPointTag))
        {
            if (point.GetComponent<StartPointScript>() is { } claim && !claim.pillado.Value)
            {
                claim.pillado.Value = true;
                return point;
            }
        }
        return null;
    }
}
