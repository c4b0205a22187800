using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Services.Relay;

namespace Palmgrove.Game.Matches;

/// <summary>The join-code start screen: create a game and show its code after a moment, or type a code and join.</summary>
public sealed class NetworkManagerUI : MonoBehaviour
{
    const float CodeShowDelay = 5f;
    const float ReadyButtonDelay = 1f;

    [SceneRequired]
    public Button? hostButton { get; set; }
    [SceneRequired]
    public Button? clientButton { get; set; }
    [SceneRequired]
    public GameObject? uILobbies { get; set; }
    public GameObject? readyButton { get; set; }
    [SceneRequired]
    public Text? id { get; set; }
    [SceneRequired]
    public InputField? inputField { get; set; }
    [SceneRequired]
    public RelayScript? relayScript { get; set; }

    /// <summary>Says that the typed code can't be one; shown instead of joining. May be empty.</summary>
    public GameObject? codeWarning { get; set; }

    protected override void Awake()
    {
        readyButton?.SetActive(false);
        id?.gameObject.SetActive(false);
        codeWarning?.SetActive(false);
        hostButton?.onClick.AddListener(() =>
        {
            relayScript?.CreateRelay().Forget();
            StartGame();
        });
        clientButton?.onClick.AddListener(StartClientGame);
    }

    public void StartGame() => StartCoroutine(nameof(ShowID));

    public void StartClientGame()
    {
        var code = (inputField?.text ?? string.Empty).Trim();
        // A code of the wrong form would only come back refused: say so and leave the panel as it is.
        if (!RelayService.IsJoinCodeForm(code))
        {
            Debug.LogWarning("The typed join code has not the form of a code.");
            codeWarning?.SetActive(true);
            return;
        }
        codeWarning?.SetActive(false);
        if (id is not null)
        {
            id.gameObject.SetActive(true);
            id.text = code;
        }
        // The panel goes before the join starts: a join that fails at once (a reply already there) brings the
        // panel back from inside the call, and hiding it afterwards would leave the player with no way on.
        uILobbies?.SetActive(false);
        relayScript?.JoinRelay(code).Forget();
    }

    IEnumerator ShowID()
    {
        yield return new WaitForSeconds(CodeShowDelay);
        if (id is not null)
        {
            id.gameObject.SetActive(true);
            id.text = relayScript?.idCreado ?? string.Empty;
        }
    }

    IEnumerator ShowReadyButton()
    {
        yield return new WaitForSeconds(ReadyButtonDelay);
        readyButton?.SetActive(true);
    }
}
