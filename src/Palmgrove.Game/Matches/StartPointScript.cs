namespace Palmgrove.Game.Matches;

/// <summary>
/// A start position of a level (tagged "Start Point"). Its <see cref="pillado"/> tells every device whether a
/// racer already stands there; only the host sets it, and nothing sets it back within a scene.
/// </summary>
public sealed class StartPointScript : NetworkBehaviour
{
    public const string StartPointTag = "Start Point";

    public readonly NetworkVariable<bool> pillado = new(false);

    protected override void OnRegisterNetworkMembers() => RegisterVariable(nameof(pillado), pillado);
}
