using System.Globalization;
using System.Text.RegularExpressions;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Startup;

/// <summary>
/// The first-start screen: the intro, the guide's name question, the name and gender, the new player's device copy
/// and cloud document, and the way on to the character editor. A Google account may stand in for the typed name
/// (see the other half of this class). On every later start it sends the player straight on to <see cref="sceneToLoad"/>.
/// Every reference may be left unset in the scene; what is missing is skipped.
/// </summary>
public sealed partial class InputFieldManager : MonoBehaviour
{
    const string StarterClubName = "Iniciacion";
    const int MaleHairStyle = 2;
    const int FemaleHairStyle = 10;
    const float IntroSeconds = 14f;
    const float GuideStepSeconds = 0.5f;
    const int MinNameLength = 2;
    const int MaxNameLength = 20;

    [SceneRequired]
    public InputField? nameInputField;
    [SceneRequired]
    public Dropdown? genderDropdown;
    [SceneRequired]
    public Button? saveButton;
    [SceneRequired]
    public Button? googleSignInButton;
    [SceneRequired]
    public GameObject? cinematicaIntro;
    public GameObject? chicaCanvas1;
    public GameObject? chicaCanvas2;
    [SceneRequired]
    public GameObject? comoTeLLamas;
    [SceneRequired]
    public GameObject? invalidName;
    [SceneRequired]
    public GameObject? customizationScreen;
    public GameObject? audioComoTeLlamas;
    [SceneRequired]
    public GameObject? loadingAuthPanel;
    public GameObject? firstLegacyText;
    public GameObject? secondLegacyText;
    public FirebaseInitializer? firebaseInitializer;

    /// <summary>Says on the screen why the name could not be saved or the Google account not be used.</summary>
    public Text? errorText;
    public ICharacterEditor? characterCustomization;
    public string sceneToLoad = "Title Screen";

    /// <summary>The OAuth web client id Google sign-in asks tokens for; empty uses the cloud's own.</summary>
    public string oauthWebClientId = "";

    public CustomizationData? customization;
    public bool chica2;
    public bool hasCompletedIntro;
    public bool firebaseSignInInProgress;
    public GoogleSignInConfiguration? configuration;

    protected override void Awake()
    {
        configuration = new GoogleSignInConfiguration { WebClientId = oauthWebClientId, RequestIdToken = true };
        GoogleSignIn.DefaultInstance.Configuration = configuration;
    }

    protected override void Start()
    {
        customization = LocalCustomizationCache.Load();
        if (customization is null)
        {
            customization = new CustomizationData
            {
                playerName = "",
                playerClub = FirestorePlayerData.StarterClub,
                maleGender = 1,
                clubName = StarterClubName,
                playerLevel = 1,
            };
            LocalCustomizationCache.Save(customization);
        }

        if (PlayerPrefs.GetInt("Tilbo", 0) > 0)
        {
            hasCompletedIntro = true;
            if (!string.IsNullOrEmpty(sceneToLoad))
            {
                SceneManager.LoadScene(sceneToLoad);
            }
            SetShown(cinematicaIntro, false);
            SetShown(comoTeLLamas, false);
        }
        else if (!string.IsNullOrEmpty(customization.playerName))
        {
            // Named on this device already: the first start goes on where it was, and nothing is asked or reset again.
            ContinueFirstStart().Forget();
        }
        else if (Auth.CurrentUser is not null)
        {
            // Signed in from an earlier start without a device copy: the account's document says whether it plays.
            RouteByDocument().Forget();
        }
        else
        {
            StartIntro();
        }

        if (!string.IsNullOrEmpty(customization.playerName) && nameInputField.IsAlive())
        {
            nameInputField.text = customization.playerName;
        }
        if (genderDropdown.IsAlive())
        {
            // The drop-down lists male first, the record keeps 1 for male.
            genderDropdown.value = customization.maleGender == 1 ? 0 : 1;
        }
        if (saveButton.IsAlive())
        {
            saveButton.onClick.AddListener(SavePlayerSettings);
        }
        if (googleSignInButton.IsAlive())
        {
            googleSignInButton.onClick.AddListener(OnGoogleSignInButtonClicked);
        }
        SetShown(invalidName, false);
        SetShown(firstLegacyText, true);
        SetShown(secondLegacyText, false);
        SetShown(chicaCanvas1, false);
        SetShown(chicaCanvas2, false);
        chica2 = false;
    }

    void StartIntro()
    {
        if (!cinematicaIntro.IsAlive())
        {
            return;
        }
        cinematicaIntro.SetActive(true);
        PlayerPrefs.SetInt("Tilbo", 0);
        SetShown(comoTeLLamas, false);
        PlayerPrefs.SetInt("Pirra", 1);
        StartCoroutine(IntroRoutine());
    }

    IEnumerator IntroRoutine()
    {
        yield return new WaitForSeconds(IntroSeconds);
        SetShown(audioComoTeLlamas, true);
        yield return new WaitForSeconds(GuideStepSeconds);
        SetShown(chicaCanvas1, true);
        yield return new WaitForSeconds(GuideStepSeconds);
        SetShown(cinematicaIntro, false);
        SetShown(comoTeLLamas, true);
        Debug.Log("Intro finished, activated comoTeLLamas.");
    }

    /// <summary>For binding to the end of the intro in the scene.</summary>
    public void MarkIntroAsCompleted()
    {
        PlayerPrefs.SetInt("Tilbo", 1);
        PlayerPrefs.Save();
        Debug.Log("Intro scene completed. Tilbo set to true.");
    }

    /// <summary>The save button's action.</summary>
    public void SavePlayerSettings() => SavePlayerSettingsAsync().Forget();

    /// <summary>Saves the typed name and gender on the device and in the cloud, then opens the character editor.</summary>
    public async Task SavePlayerSettingsAsync()
    {
        var name = (nameInputField.IsAlive() ? nameInputField.text : "").Trim();
        var choice = genderDropdown.IsAlive() ? genderDropdown.value : 0;
        if (!IsValidPlayerName(name))
        {
            SetShown(invalidName, true);
            return;
        }

        var male = choice == 0;
        SetShown(loadingAuthPanel, true);
        SetInteractable(saveButton, false);
        ShowError("");
        string? failure;
        try
        {
            failure = await SaveInCloud(name, male);
        }
        catch (Exception ex)
        {
            failure = CloudErrors.Describe(ex);
        }
        finally
        {
            // Whatever happened, the player can press Save again.
            SetShown(loadingAuthPanel, false);
            SetInteractable(saveButton, true);
        }
        if (failure is not null)
        {
            // The player stays on the question; the device copy is written only once the cloud has the player.
            Debug.LogError("The player could not be saved: " + failure);
            ShowError(failure);
            return;
        }

        var record = customization ??= new CustomizationData();
        record.playerName = name;
        record.playerClub = FirestorePlayerData.StarterClub;
        record.maleGender = male ? 1 : 0;
        record.clubName = StarterClubName;
        record.playerLevel = 1;
        record.hairTypeIndex = male ? MaleHairStyle : FemaleHairStyle;
        LocalCustomizationCache.Save(record);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[LOCAL] Saved playerName: {0}, maleGender: {1}, playerClub: {2} etc...", name, male, FirestorePlayerData.StarterClub));

        if (!chica2)
        {
            SetShown(chicaCanvas2, true);
            chica2 = true;
        }
        SetShown(customizationScreen, true);
        SetShown(comoTeLLamas, false);
        OpenEditor();
        SetShown(invalidName, false);
    }

    // Signs in (normally a new anonymous account with its first document) and gives the document the chosen name,
    // club and gender. The reason it failed, or null.
    async Task<string?> SaveInCloud(string name, bool male)
    {
        var initializer = Initializer;
        if (initializer.IsAlive())
        {
            await initializer.InitializePlayerProfile();
        }
        if (Auth.CurrentUser is null)
        {
            return "The game could not sign in to the cloud. Check the connection and press Save again.";
        }
        // The document usually exists by now (made just above, or the Google account's), and creating it again
        // keeps it as it was; the chosen name, club and gender still have to reach it.
        if (!await FirestorePlayerData.InitializePlayerProfile(name, FirestorePlayerData.StarterClub, male)
            || !await FirestorePlayerData.SetNewPlayerIdentity(name, FirestorePlayerData.StarterClub, male))
        {
            return "The cloud did not take the player. Press Save again.";
        }
        return null;
    }

    void OpenEditor()
    {
        if (characterCustomization is not null && (characterCustomization is not EngineObject editor || editor.IsAlive()))
        {
            characterCustomization.ReloadEverything();
        }
    }

    void ShowError(string error)
    {
        if (errorText.IsAlive())
        {
            errorText.text = error;
            errorText.gameObject.SetActive(error.Length > 0);
        }
    }

    /// <summary>
    /// A player name: not blank; without its spaces, not only digits, "+", "-", brackets and white space (so no
    /// telephone numbers), and from 2 to 20 characters long.
    /// </summary>
    public static bool IsValidPlayerName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return false;
        }
        var compact = name.Replace(" ", "", StringComparison.Ordinal);
        if (PhoneNumberLike().IsMatch(compact))
        {
            return false;
        }
        return compact.Length is >= MinNameLength and <= MaxNameLength;
    }

    [GeneratedRegex(@"^[\d\+\-\(\)\s]+$")]
    private static partial Regex PhoneNumberLike();

    FirebaseInitializer? Initializer => firebaseInitializer.IsAlive() ? firebaseInitializer : FirebaseInitializer.Instance;

    static void SetShown(GameObject? target, bool shown)
    {
        if (target.IsAlive())
        {
            target.SetActive(shown);
        }
    }

    static void SetInteractable(Selectable? control, bool interactable)
    {
        if (control.IsAlive())
        {
            control.interactable = interactable;
        }
    }
}
