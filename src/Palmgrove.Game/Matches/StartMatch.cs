using Palmgrove.Game.Races;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Matches;

/// <summary>The one match starter of a level scene: the ready check, the 3-2-1 countdown and the release.</summary>
public sealed class StartMatch : NetworkBehaviour
{
    const int CountdownFrom = 3;
    const float SecondsPerNumber = 1f;

    public readonly NetworkVariable<int> countdownValue = new(CountdownFrom);
    public readonly NetworkVariable<int> botCount = new(0);

    /// <summary>Host only: the countdown has begun; never reset, so a match starts at most once.</summary>
    public bool gameStarted;

    /// <summary>Which participants and bots this level has: 0 quads, 1 boats, 2 third-person players.</summary>
    public int playerTypeIndex;

    /// <summary>The countdown label, hidden until the countdown begins.</summary>
    [SceneRequired]
    public GameObject? countdownText;

    public Text? numbersText;

    /// <summary>The scene's matchmaking; found in the scene when left empty.</summary>
    public JoinMatch? joinMatchRef;

    [SceneRequired]
    public AudioClip? countdownBeep;

    public AudioSource? audioSource;

    /// <summary>The device preference the host sets to 1 at the release.</summary>
    public string playModePref = "";

    public static StartMatch? Instance
    {
        get => WorldState.Get<StartMatch>();
        private set => WorldState.Set(value);
    }

    protected override void Awake()
    {
        Instance = this;
        if (countdownText)
        {
            numbersText = countdownText!.GetComponentInChildren<Text>(true);
            countdownText.SetActive(false);
        }
        if (!joinMatchRef)
        {
            joinMatchRef = FindObjectOfType<JoinMatch>(true);
        }
        audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
    }

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable("countdownValue", countdownValue);
        RegisterVariable("botCount", botCount);
        RegisterClientRpc(nameof(ShowCountdownTextClientRpc), p => ShowCountdownTextClientRpc(p));
        RegisterClientRpc(nameof(PlayCountdownBeepClientRpc), p => PlayCountdownBeepClientRpc(p));
    }

    protected override void Update()
    {
        if (numbersText && NetworkManager.IsClient)
        {
            numbersText!.text = CountdownLabel(countdownValue.Value);
        }
    }

    /// <summary>What a countdown display shows for <paramref name="value"/>: the number while above 0, else nothing.</summary>
    public static string CountdownLabel(int value) => value > 0 ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    /// <summary>
    /// Host only: starts the countdown once every participant is ready. Every participant's ready call runs it
    /// right after setting that participant's <c>isReady</c>; the first call that finds everyone ready wins.
    /// </summary>
    public void CheckAllPlayersReady()
    {
        if (!IsServer || gameStarted)
        {
            return;
        }
        foreach (var participant in GetPlayers())
        {
            if (!participant.isReady.Value)
            {
                return;
            }
        }
        StartCoroutine(Countdown());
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

    /// <summary>Every participant of this level's kind on an active object, in scene order.</summary>
    public List<ReadyParticipant> GetPlayers()
    {
        if (playerTypeIndex is < 0 or > 2)
        {
            Debug.LogError("Invalid playerTypeIndex in VavavuvManager");
            return new List<ReadyParticipant>();
        }
        var kind = playerTypeIndex;
        return FindObjectsOfType<ReadyParticipant>().Where(p => MatchParticipantAttribute.Marks(p, kind)).ToList();
    }

    // The first step runs inside the ready call that found everyone ready, so gameStarted is set before any
    // later ready call of the same frame gets here.
    IEnumerator Countdown()
    {
        gameStarted = true;
        ShowCountdownText();
        ShowCountdownTextClientRpc();
        if (joinMatchRef)
        {
            joinMatchRef!.MarkLobbyAsStarted();
        }
        for (var value = CountdownFrom; value > 0; value--)
        {
            countdownValue.Value = value;
            PlayCountdownBeepClientRpc();
            yield return new WaitForSeconds(SecondsPerNumber);
        }
        countdownValue.Value = 0;
        EnableMovementForAllPlayers();
    }

    /// <summary>Host: the release. Participants are collected again, so players who arrived during the countdown go too.</summary>
    public void EnableMovementForAllPlayers()
    {
        if (playModePref.Length > 0)
        {
            PlayerPrefs.SetInt(playModePref, 1);
        }
        foreach (var participant in GetPlayers())
        {
            participant.canMove.Value = true;
        }
        if (playerTypeIndex == 0)
        {
            foreach (var bot in FindObjectsOfType<BotQuadController>())
            {
                bot.SetKinematic(false);
            }
        }
        foreach (var bot in FindObjectsOfType<MatchBot>())
        {
            if (bot.playerTypeIndex == playerTypeIndex)
            {
                bot.ReleaseAtMatchStart();
            }
        }
    }

    /// <summary>Host to every client, the host's own included: show the countdown label.</summary>
    public void ShowCountdownTextClientRpc(ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(ShowCountdownTextClientRpc), ref rpcParams))
        {
            return;
        }
        ShowCountdownText();
    }

    /// <summary>Host to every client, the host's own included: one beep for the number just shown.</summary>
    public void PlayCountdownBeepClientRpc(ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(PlayCountdownBeepClientRpc), ref rpcParams))
        {
            return;
        }
        if (audioSource && countdownBeep is not null)
        {
            audioSource!.PlayOneShot(countdownBeep);
        }
    }

    void ShowCountdownText()
    {
        if (countdownText)
        {
            countdownText!.SetActive(true);
        }
    }
}
