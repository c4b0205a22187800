using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

/// <summary>
/// The club-founding screen: the player names a club, and its scarf (left by the scarf designer in
/// "clubScarfEdited.png") goes to the file store; then one transaction creates the club (create-only, owned by the
/// player, stamped with the server's time), moves the player in and charges the founding cost from the balance it
/// reads. The screen waits for the game's sign-in, refuses a second press while a founding runs and, on every
/// failure, takes the waiting panel away and says what went wrong. Success ends the first start and opens the title
/// screen.
/// </summary>
public sealed partial class ClubCreationScript : MonoBehaviour
{
    /// <summary>The laurels founding a club costs; the cloud asks the same.</summary>
    public const int FoundingCost = 400;

    [SceneRequired]
    public InputField? clubNameInput;
    [SceneRequired]
    public GameObject? warningText;
    /// <summary>The line inside <see cref="warningText"/> that says what is wrong with the name.</summary>
    public Text? warningLabel;
    [SceneRequired]
    public GameObject? loadingPanel;
    [SceneRequired]
    public GameObject? noLaurelsPanel;
    /// <summary>Shown with the cloud's reason when the founding failed for anything but the name or the balance.</summary>
    public Text? errorText;
    [SceneRequired]
    public Button? createButton;
    public List<GameObject?> arrayOfFinalLoad = new();
    public List<Text?> laurelText = new();
    public int requiredLaurels;
    public List<GameObject?> chicas = new();
    public string titleSceneName = "Title Screen";
    /// <summary>The warning for each <see cref="ClubNameProblem"/>, by its number.</summary>
    public List<string> warningMessages = new();
    /// <summary>The line shown when no scarf has been designed yet.</summary>
    public string noScarfMessage = "Design a scarf first.";
    /// <summary>The line shown when the create button is pressed before the sign-in finished.</summary>
    public string notSignedInMessage = "Still signing in; try again in a moment.";

    public string? clubName;
    public string? scarfURL;
    public int currentLaurelCount;
    List<bool> yaActive = new();
    bool creating;

    public static string SanitizeClubName(string name) => ClubNames.SanitizeClubName(name);

    /// <summary>Whether the balance has been read, after the sign-in.</summary>
    public bool Ready { get; private set; }

    /// <summary>Whether a founding runs now (the create button waits meanwhile).</summary>
    public bool Creating => creating;

    protected override void Start()
    {
        clubNameInput?.onValueChanged.AddListener(OnClubNameInputChanged);
        createButton?.onClick.AddListener(() => UploadClubInfoToFirestore().Forget());
        warningText?.SetActive(false);
        noLaurelsPanel?.SetActive(false);
        loadingPanel?.SetActive(false);
        errorText?.gameObject.SetActive(false);
        StartFlow().Forget();
    }

    async Task StartFlow()
    {
        // The game's own sign-in (the start-up in this scene) is waited for; this screen makes no account of its own.
        if (!await SignedIn.Wait(this))
        {
            return;
        }
        Debug.Log("Firebase already signed in with UID: " + FirestorePlayerData.userId);
        await FetchLaurels();
        if (!this)
        {
            return;
        }
        yaActive = chicas.Select(_ => false).ToList();
        ActivarChicas(0);
        Ready = true;
    }

    async Task FetchLaurels()
    {
        try
        {
            var snapshot = await FirestorePlayerData.PlayerDoc.GetSnapshotAsync();
            if (snapshot.Exists && snapshot.TryGetValue<long>("laurels", out var laurels))
            {
                currentLaurelCount = (int)Math.Clamp(laurels, 0, int.MaxValue);
                ShowBalance();
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Fetched laurels: {0}", currentLaurelCount));
            }
            else
            {
                Debug.LogWarning("Player document does not exist or laurels field missing.");
            }
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to fetch laurels: " + CloudErrors.Describe(ex));
        }
    }

    public void ActivarChicas(int index)
    {
        if (PlayerPrefs.GetInt("Tilbo", 0) > 1 || index < 0 || index >= chicas.Count || (index < yaActive.Count && yaActive[index]))
        {
            return;
        }
        chicas[index]?.SetActive(true);
        if (index < yaActive.Count)
        {
            yaActive[index] = true;
        }
    }

    public void OnClubNameInputChanged(string newText)
    {
        if (warningText is not null && warningText.activeSelf)
        {
            warningText.SetActive(false);
        }
    }

    void Warn(ClubNameProblem problem)
    {
        warningText?.SetActive(true);
        var index = (int)problem;
        if (warningLabel is not null && index < warningMessages.Count)
        {
            warningLabel.text = warningMessages[index];
        }
    }

    void ShowError(string message)
    {
        if (errorText is not null)
        {
            errorText.text = message;
            errorText.gameObject.SetActive(true);
        }
    }
}
