using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance;

// The editor's load sequence: wait for sign-in, take the gender and the look from the device copy or the
// player's document, put them on the body and set the screen's controls.
public sealed partial class CharacterCustomization : ICharacterEditor
{
    const float SignInPollSeconds = 0.1f;
    const int DefaultMaleHair = 2;
    const int DefaultFemaleHair = 10;
    const int DefaultSkin = 5;

    // Each load sequence carries the number it was started with; a newer one makes the older stop at its next step.
    int loadGeneration;
    bool controlsConnected;

    /// <summary>On the editor's model: the player's own look is loaded when it first runs (a match character or a bot leaves it off).</summary>
    public bool loadsPlayerLook;

    /// <summary>Raised on the main thread when a load sequence has put the player's look on the body.</summary>
    public event Action? LookLoaded;

    protected override void Start()
    {
        if (loadsPlayerLook)
        {
            ReloadEverything();
        }
    }

    /// <summary>Loads gender and look afresh; a sequence still waiting from before gives way to this one.</summary>
    public void ReloadEverything() => LoadSequence(++loadGeneration).Forget();

    async Task LoadSequence(int generation)
    {
        maleCharacterRoot?.SetActive(false);
        femaleCharacterRoot?.SetActive(false);
        if (!await WaitForFirebaseLogin(generation)
            || !await FetchGenderAndActivateRoot(generation)
            || !await LoadAndApplyCustomization(generation))
        {
            return;
        }
        SetWithEvent(customizationSliderUI, customizationSlider);
        SetWithEvent(scaleSliderUI, scaleSlider);
        SetWithEvent(skinColorSliderUI, skinColorIndex);
        SetWithEvent(hairColorSliderUI, hairColorIndex);
        if (!controlsConnected)
        {
            // Connected once: a second reload would otherwise call each prop operation twice per click.
            controlsConnected = true;
            beardToggle?.onValueChanged.AddListener(OnBeardToggleChanged);
            moustacheToggle?.onValueChanged.AddListener(OnMoustacheToggleChanged);
            glassesToggle?.onValueChanged.AddListener(OnGlassesToggleChanged);
            glassesColorSlider?.onValueChanged.AddListener(UpdateGlassesColor);
        }
        UpdateSkinColorSlider(skinColorIndex);
        UpdateHairColorSlider(hairColorIndex);
        LookLoaded?.Invoke();
    }

    bool Superseded(int generation) => generation != loadGeneration || !this.IsAlive();

    /// <summary>Completes true once the cloud start-up is done and someone is signed in; false when a newer sequence took over.</summary>
    public async Task<bool> WaitForFirebaseLogin(int generation)
    {
        while (!FirebaseInitializer.IsInitialized)
        {
            if (!await this.WaitRealSeconds(SignInPollSeconds) || Superseded(generation))
            {
                return false;
            }
        }
        while (FirestorePlayerData.userId is null)
        {
            if (!await this.WaitRealSeconds(SignInPollSeconds) || Superseded(generation))
            {
                return false;
            }
        }
        return !Superseded(generation);
    }

    /// <summary>The gender from a trusted device copy, else from the player's document; then that body is shown.</summary>
    public async Task<bool> FetchGenderAndActivateRoot(int generation)
    {
        var account = FirestorePlayerData.userId ?? "";
        var copy = LocalCustomizationCache.Load();
        if (LookTrust.Trusted(LookTrust.Gender, account) && copy is not null)
        {
            if (copy.maleGender is 0 or 1)
            {
                maleGender = copy.maleGender == 1;
                Debug.Log("Género cargado desde cache local: " + (maleGender ? "Masculino" : "Femenino"));
            }
        }
        else
        {
            Debug.Log("Cache no válida o CacheUpdate < 1, obteniendo datos de Firestore...");
            var (read, fields) = await FirestorePlayerData.ReadPlayerDataOnce();
            if (Superseded(generation))
            {
                return false;
            }
            if (!read)
            {
                // A failed read says nothing about the player: keep what this device knows and write nothing.
                if (copy?.maleGender is 0 or 1)
                {
                    maleGender = copy.maleGender == 1;
                }
            }
            else
            {
                if (fields is not null && fields.TryGetValue("maleGender", out var stored) && ReadBool(stored) is { } male)
                {
                    maleGender = male;
                }
                else
                {
                    maleGender = true;
                    if (!await FirestorePlayerData.SetGender(true) || Superseded(generation))
                    {
                        return false;
                    }
                }
                // Only the gender changes in the device copy; the profile and the look in it stay.
                var record = LocalCustomizationCache.Load() ?? new CustomizationData();
                record.maleGender = maleGender ? 1 : 0;
                LocalCustomizationCache.Save(record);
                LookTrust.Trust(LookTrust.Gender, account);
            }
        }
        ActivateRoot();
        return true;
    }

    /// <summary>The look from a trusted device copy, else from the player's document, else the default look.</summary>
    public async Task<bool> LoadAndApplyCustomization(int generation)
    {
        var account = FirestorePlayerData.userId ?? "";
        CustomizationData? record = null;
        var copy = LocalCustomizationCache.Load();
        if (LookTrust.Trusted(LookTrust.Customization, account) && copy is not null)
        {
            Debug.Log("Cargando datos desde cache local.");
            record = copy;
        }
        else
        {
            Debug.Log("Cache no válida o CacheUpdate < 1, obteniendo datos de Firestore...");
            var (_, look) = await FirestorePlayerData.ReadCustomization();
            if (Superseded(generation))
            {
                return false;
            }
            if (look is not null)
            {
                // The look and the gender go into the device copy; its profile fields stay as they are.
                record = LocalCustomizationCache.Load() ?? new CustomizationData();
                CopyLook(look, record);
                record.maleGender = maleGender ? 1 : 0;
                LocalCustomizationCache.Save(record);
                LookTrust.Trust(LookTrust.Customization, account);
            }
        }
        if (record is not null)
        {
            ApplyStoredLook(record);
        }
        else
        {
            ApplyDefaultLook();
        }
        return true;
    }

    // Neither the device nor the cloud has a look (or the cloud could not be read): the default look, saved nowhere.
    void ApplyDefaultLook()
    {
        if (hairSelector is not null)
        {
            hairSelector.Initialize();
            hairSelector.SetHairByIndex(maleGender ? DefaultMaleHair : DefaultFemaleHair);
        }
        (tshirtIndex, poloIndex, jacketIndex, pantsIndex, sneakersIndex) = (2, 0, 0, 1, 1);
        (skinColorIndex, hairColorIndex, eyeMaterialIndex, glassesMaterialIndex) = (DefaultSkin, 0, 0, 0);
        ApplyGarments();
        UpdateClothingRenderers();
        // The body's size follows the size slider here too, so the first move of the slider doesn't jump.
        ScaleRoot();
        SetEyeMaterial(0);
        if (glassesColorSlider is not null)
        {
            glassesColorSlider.maxValue = Math.Max(0, glassesMaterials.Count - 1);
            glassesColorSlider.SetValueWithoutNotify(0);
        }
        UpdateGlassesColor(0);
    }

    static void SetWithEvent(Slider? slider, float value)
    {
        if (slider.IsAlive())
        {
            slider.value = value;
        }
    }

    static bool? ReadBool(object? value)
    {
        try
        {
            return value switch
            {
                null => null,
                bool b => b,
                string s => bool.Parse(s),
                _ => Convert.ToDouble(value, CultureInfo.InvariantCulture) != 0,
            };
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }
}
