namespace Palmgrove.Game.Matches;

/// <summary>The ready role of a third-person player object: its owner presses ready, the host records it.</summary>
[MatchParticipant(2)]
public sealed class PressReadyButton : NetworkBehaviour, ReadyParticipant
{
    readonly NetworkVariable<bool> canMoveValue = new(false);
    readonly NetworkVariable<bool> isReadyValue = new(false);

    public NetworkVariable<bool> canMove => canMoveValue;

    public NetworkVariable<bool> isReady => isReadyValue;

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable("canMove", canMoveValue);
        RegisterVariable("isReady", isReadyValue);
        RegisterServerRpc(nameof(SubmitReadyServerRpc), p => SubmitReadyServerRpc(p));
    }

    /// <summary>The ready button's action; only the owner's press counts.</summary>
    public void PressButton()
    {
        if (IsOwner)
        {
            SubmitReadyServerRpc();
        }
    }

    /// <summary>Owner to host: this player is ready; the host then checks whether everyone is.</summary>
    public void SubmitReadyServerRpc(ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(SubmitReadyServerRpc), ref rpcParams))
        {
            return;
        }
        isReadyValue.Value = true;
        StartMatch.Instance?.CheckAllPlayersReady();
    }
}
