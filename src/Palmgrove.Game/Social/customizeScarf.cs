/*
 * Keeps the scarf's design state in public fields and carries it onto the drawn rectangles. The
 * buttons' methods change an index or a switch, show or hide the matching objects and ask for a
 * capture. Colours go by the numbers 1 to 7, which link a colour text to the parts it paints;
 * Update repaints them all every frame. Slider moves only change the colour and paint it, and
 * closing the colour editor asks for the capture. The capture runs later in a coroutine and
 * pictures the scarf as it is drawn then, so the objects must be up to date before it is asked
 * for.
 */
using System.Globalization;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

/// <summary>
/// The scarf designer of the club-founding screen: a main design, a stripe type, a shield badge and four stripes
/// switched on and off, and seven colours set with hue, saturation and value sliders. The scarf is drawn with
/// interface rectangles; after each edit the drawn scarf is painted off-screen into "clubScarfEdited.png" and shown
/// on the scarf model's material.
/// </summary>
public sealed partial class customizeScarf : MonoBehaviour
{
    public bool web;
    public Material? scarfMaterial;
    [SceneRequired]
    public RectTransform? scarf;
    public List<GameObject?> scarfMain = new();
    public List<GameObject?> scarfMainColors = new();
    /// <summary>
    /// Two layers per stripe in one list: stripes 1 to 4 have their first layers at 0 to 3 and
    /// their second at 4 to 7.
    /// </summary>
    public List<GameObject?> stripes = new();
    public GameObject? shieldImage;
    /// <summary>
    /// Two objects per stripe type: type n uses places n and n + 5.
    /// </summary>
    public List<GameObject?> stripeType = new();
    public GameObject? fourCheckers;
    public GameObject? twoColorPickers;
    public GameObject? threeColorPickers;
    public List<GameObject?> color1Objects = new();
    public List<GameObject?> color2Objects = new();
    public List<GameObject?> color3Objects = new();
    public List<GameObject?> stripe1colorObjects = new();
    public List<GameObject?> stripe2colorObjects = new();
    public List<GameObject?> stripe3colorObjects = new();
    public List<GameObject?> stripe4colorObjects = new();
    /// <summary>
    /// The colour texts are hex digits without the leading "#", which is added when they are
    /// parsed.
    /// </summary>
    public string color1 = "1E5AA8";
    public string color2 = "FFFFFF";
    public string color3 = "D62828";
    public string stripe1color = "FFFFFF";
    public string stripe2color = "1E5AA8";
    public string stripe3color = "F4C430";
    public string stripe4color = "D62828";
    public GameObject? colorEditorPanel;
    public Slider? sliderHue;
    public Slider? sliderSaturation;
    public Slider? sliderValue;
    public Button? closeColorEditorButton;

    public Texture2D? scarfTexture;
    /// <summary>
    /// The colour number being edited, 1 to 7, or -1 before the editor was first opened. Closing
    /// the editor leaves it as it is.
    /// </summary>
    public int selectedColorIndex = -1;
    public int scarfMainIndex;
    public int stripeTypeIndex;
    public bool shield = true;
    public bool stripe01 = true;
    public bool stripe02;
    public bool stripe03;
    public bool stripe04;

    /// <summary>The number of stripe types; the types are fixed by these numbers, not by the list's length.</summary>
    public const int StripeTypes = 5;

    protected override void Start()
    {
        ShowOnly(scarfMain, scarfMainIndex);
        colorEditorPanel?.SetActive(false);
        // Slider moves ask for no capture, so closing is what brings the edited colour into the
        // picture.
        closeColorEditorButton?.onClick.AddListener(() =>
        {
            colorEditorPanel?.SetActive(false);
            screenShotUpdate();
        });
        screenShotUpdate();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.P))
        {
            screenShotUpdate();
        }
        // Works from the current fields every frame, so a changed index or colour text shows
        // without the code that changed it having to refresh anything here.
        ShowColourGroups();
        for (var number = 1; number <= 7; number++)
        {
            Paint(number);
        }
    }

    void ShowColourGroups()
    {
        // Stripe types 0 and 1 use the four-checker group, 2 and 4 the two-colour group and 3 the
        // three-colour group. Any type above 4 gives null, which hides all three.
        var group = stripeTypeIndex switch { <= 1 => fourCheckers, 2 or 4 => twoColorPickers, 3 => threeColorPickers, _ => null };
        foreach (var g in new[] { fourCheckers, twoColorPickers, threeColorPickers })
        {
            g?.SetActive(g == group);
        }
        // Says whether the second and third colour objects show for this main design: neither for
        // 0, only the second for 1 and 3, both for 2 and 4. Null means leave them as they are,
        // which is what designs from 5 on get.
        var (second, third) = scarfMainIndex switch
        {
            0 => ((bool?)false, (bool?)false),
            1 or 3 => (true, false),
            2 or 4 => (true, true),
            _ => (null, null),
        };
        if (second is { } s && scarfMainColors.Count > 1)
        {
            scarfMainColors[1]?.SetActive(s);
        }
        if (third is { } t && scarfMainColors.Count > 2)
        {
            scarfMainColors[2]?.SetActive(t);
        }
    }

    void Paint(int number)
    {
        // A text that doesn't parse as a colour leaves the parts with the colour they had.
        if (!ColorUtility.TryParseHtmlString("#" + GetColorHexByIndex(number), out var colour))
        {
            return;
        }
        foreach (var part in PartsOf(number) ?? [])
        {
            // Tests the object itself first, so empty places in the list and destroyed objects are
            // passed over.
            var image = part ? part!.GetComponent<Image>() : null;
            if (image is not null)
            {
                image.color = colour;
            }
        }
    }

    public void NextScarf()
    {
        // Wraps from the last design to 0: with five designs, 4 + 1 reaches the count and gives 0.
        // An empty list also gives 0.
        scarfMainIndex = scarfMainIndex + 1 >= scarfMain.Count ? 0 : scarfMainIndex + 1;
        ShowOnly(scarfMain, scarfMainIndex);
        screenShotUpdate();
    }

    public void PreviousScarf()
    {
        // Steps back from 0 to the last design; the lower bound of 0 keeps an empty list from
        // giving -1.
        scarfMainIndex = scarfMainIndex == 0 ? Math.Max(0, scarfMain.Count - 1) : scarfMainIndex - 1;
        ShowOnly(scarfMain, scarfMainIndex);
        screenShotUpdate();
    }

    public void NextTypeStrip()
    {
        stripeTypeIndex = stripeTypeIndex < StripeTypes - 1 ? stripeTypeIndex + 1 : 0;
        ShowStripeType();
        screenShotUpdate();
    }

    public void PreviousTypeStrip()
    {
        // Wraps by the fixed number of types, so 0 goes back to 4 however many objects the list
        // holds.
        stripeTypeIndex = stripeTypeIndex > 0 ? stripeTypeIndex - 1 : StripeTypes - 1;
        ShowStripeType();
        screenShotUpdate();
    }

    void ShowStripeType()
    {
        for (var i = 0; i < stripeType.Count; i++)
        {
            // Type 2, for example, shows objects 2 and 7 and hides the others.
            stripeType[i]?.SetActive(i == stripeTypeIndex || i == stripeTypeIndex + StripeTypes);
        }
    }

    /// <summary>0 switches the shield; 1 to 4 switch that stripe (both its layers); anything else changes nothing.</summary>
    public void Stripe(int index)
    {
        switch (index)
        {
            case 0:
                shield = !shield;
                shieldImage?.SetActive(shield);
                break;
            case >= 1 and <= 4:
                // Each arm flips its own field and yields the new value, so the field and the
                // layers below can't disagree.
                var on = index switch { 1 => stripe01 = !stripe01, 2 => stripe02 = !stripe02, 3 => stripe03 = !stripe03, _ => stripe04 = !stripe04 };
                // Stripe 2 has its layers at 1 and 5. A list too short for the second layer still
                // switches the first.
                foreach (var layer in new[] { index - 1, index + 3 })
                {
                    if (layer < stripes.Count)
                    {
                        stripes[layer]?.SetActive(on);
                    }
                }
                break;
            default:
                // Leaves before the capture below, as nothing changed.
                return;
        }
        screenShotUpdate();
    }

    /// <summary>The colour text of colour number 1 to 7; any other number reads as white.</summary>
    public string GetColorHexByIndex(int index) => index switch
    {
        1 => color1,
        2 => color2,
        3 => color3,
        4 => stripe1color,
        5 => stripe2color,
        6 => stripe3color,
        7 => stripe4color,
        _ => "FFFFFF",
    };

    List<GameObject?>? PartsOf(int number) => number switch
    {
        1 => color1Objects,
        2 => color2Objects,
        3 => color3Objects,
        4 => stripe1colorObjects,
        5 => stripe2colorObjects,
        6 => stripe3colorObjects,
        7 => stripe4colorObjects,
        _ => null,
    };

    public void OpenColorEditor(int colorIndex)
    {
        // Set before anything else, because slider changes are written to the colour this number
        // names.
        selectedColorIndex = colorIndex;
        colorEditorPanel?.SetActive(true);
        // The panel moves beside whatever the event system has selected; when that is nothing, or
        // has no RectTransform, the panel opens where it last stood.
        var pressed = EventSystem.current?.currentSelectedGameObject;
        if (pressed is not null && pressed.transform is RectTransform button)
        {
            MoveColorEditorToButton(button);
        }
        LoadColorToSliders(GetColorHexByIndex(colorIndex));
    }

    // Next to the button pressed, a little right of and below its pivot.
    void MoveColorEditorToButton(RectTransform button)
    {
        if (colorEditorPanel is null || colorEditorPanel.transform.parent is not RectTransform parent)
        {
            return;
        }
        // The button may sit under another parent, so its world position is turned into the
        // coordinates of the panel's own parent before the offset is added.
        var local = parent.InverseTransformPoint(button.position);
        colorEditorPanel.transform.localPosition = new Vector3(local.X + 10, local.Y - 10, 0);
    }

    void LoadColorToSliders(string hexColor)
    {
        // An unreadable colour text leaves the sliders where they were.
        if (!ColorUtility.TryParseHtmlString("#" + hexColor, out var colour))
        {
            return;
        }
        Color.RGBToHSV(colour, out var h, out var s, out var v);
        // Set without notifying: otherwise the first slider's change event could write a mix of
        // the new hue and the old saturation and value into the colour.
        sliderHue?.SetValueWithoutNotify(h);
        sliderSaturation?.SetValueWithoutNotify(s);
        sliderValue?.SetValueWithoutNotify(v);
    }

    /// <summary>The sliders' colour goes into the colour being edited and onto its parts at once; the capture follows on closing.</summary>
    public void OnHSVSliderChanged()
    {
        // Without a colour number from 1 to 7 there is nothing to write to; the default case below
        // relies on this check to mean 7.
        if (selectedColorIndex == -1 || selectedColorIndex is < 1 or > 7)
        {
            return;
        }
        // A missing slider counts as 0, so without the value slider the colour comes out black.
        var colour = Color.HSVToRGB(sliderHue?.value ?? 0, sliderSaturation?.value ?? 0, sliderValue?.value ?? 0);
        // Six hex digits without "#", the form the colour fields hold: hue 0 with saturation and
        // value 1 gives "FF0000".
        var text = ColorUtility.ToHtmlStringRGB(colour).ToUpper(CultureInfo.InvariantCulture);
        switch (selectedColorIndex)
        {
            case 1: color1 = text; break;
            case 2: color2 = text; break;
            case 3: color3 = text; break;
            case 4: stripe1color = text; break;
            case 5: stripe2color = text; break;
            case 6: stripe3color = text; break;
            default: stripe4color = text; break;
        }
        Paint(selectedColorIndex);
    }

    /// <summary>
    /// An index outside the list hides every object in it.
    /// </summary>
    static void ShowOnly(List<GameObject?> list, int index)
    {
        for (var i = 0; i < list.Count; i++)
        {
            list[i]?.SetActive(i == index);
        }
    }
}
