using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Matches;

/// <summary>The join-code start screen: create a game and show its code after a moment, or type a code and join.</summary>
public sealed class NetworkManagerUI : MonoBehaviour
{
    const float CodeShowDelay = 5f;
    const float ReadyButtonDelay = 1f;

    public Button? hostButton { get; set; }
    public Button? clientButton { get; set; }
    public GameObject? uILobbies { get; set; }
    public GameObject? readyButton { get; set; }
    public Text? id { get; set; }
    public InputField? inputField { get; set; }
    public RelayScript? relayScript { get; set; }

    protected override void Awake()
    {
        readyButton?.SetActive(false);
        id?.gameObject.SetActive(false);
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
        var code = inputField?.text ?? string.Empty;
        relayScript?.JoinRelay(code).Forget();
        if (id is not null)
        {
            id.gameObject.SetActive(true);
            id.text = code;
        }
        uILobbies?.SetActive(false);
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
