namespace Palmgrove.Game.Matches;

/// <summary>The boat level's ready counter; the boat level starts through its boat participants, not this.</summary>
public sealed class jonahReadyButton : NetworkBehaviour
{
    public readonly NetworkVariable<int> readyPlayers = new(0, writePerm: NetworkVariableWritePermission.Owner);

    protected override void OnRegisterNetworkMembers() => RegisterVariable("readyPlayers", readyPlayers);

    /// <summary>The button's action: one more press, counted by the owner of the counter only.</summary>
    public void Pressed()
    {
        if (IsOwner)
        {
            readyPlayers.Value++;
        }
    }
}
