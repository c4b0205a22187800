namespace Palmgrove.Game.Matches;

/// <summary>The one match starter of a level scene: the ready check, the 3-2-1 countdown and the release.</summary>
public sealed class StartMatch : NetworkBehaviour
{
    public readonly NetworkVariable<int> countdownValue = new(3);
    public readonly NetworkVariable<int> botCount = new(0);

    public bool gameStarted;
    public int playerTypeIndex;

    public static StartMatch? Instance
    {
        get => WorldState.Get<StartMatch>();
        private set => WorldState.Set(value);
    }

    protected override void Awake() => Instance = this;

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable("countdownValue", countdownValue);
        RegisterVariable("botCount", botCount);
    }

    /// <summary>Host only: starts the countdown once every participant is ready.</summary>
    public void CheckAllPlayersReady()
    {
    }

    /// <summary>Host only: counts one more bot in the match.</summary>
    public void IncrementBotCount()
    {
        if (!IsServer)
        {
            return;
        }
        botCount.Value++;
    }
}
