/*
 * Builds the garment picker from the signed-in player's owned clothing numbers and puts the
 * clicked garment on the character being edited. LoadAndGenerate fills the owned lists from the
 * player's cloud document, then GenerateButtons turns them into queued actions through Pending and
 * runs these to make the buttons. Buttons for all pages exist at once; paging only switches which
 * are active. A click goes through Dress to the character, where the chosen number is stored
 * before the meshes are updated, and ApplyMaterial in the other part of the class sets the
 * material.
 */
using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance;

// The wardrobe picker: one button per owned garment, nine to a page in three columns, each dressing the editor's character.
public sealed partial class ClothSelector
{
    /// <summary>
    /// Distance between neighbouring buttons in the parent's local units, used both across and
    /// down.
    /// </summary>
    const float ButtonPitch = 150f;
    const int Columns = 3;

    public List<Texture2D?> tshirtPreviewTextures = new();
    public List<Texture2D?> scoutPoloPreviewTextures = new();
    public List<Texture2D?> jacketPreviewTextures = new();
    public List<Texture2D?> pantsPreviewTextures = new();
    public List<Texture2D?> sneakersPreviewTextures = new();
    public GameObjectTemplate? buttonTemplate;
    public Transform? buttonParent;
    public CharacterCustomization? characterCustomization;
    public int page;
    /// <summary>
    /// Divides in MakeButton and PageCount, so it must stay above zero. Slots are computed when a
    /// button is made, so a change needs GenerateButtons again.
    /// </summary>
    public int buttonsPerPage = 9;
    /// <summary>
    /// Filled by Pending and run in order by GenerateButtons, so the order of the Pending calls is
    /// the order of garments across the pages.
    /// </summary>
    public List<Action> allButtonActions = new();
    public CloudDatabase? clubdata;
    public string? playerUID;
    /// <summary>
    /// The owned lists hold 1-based clothing numbers, not list indexes: number 3 is element 2 of
    /// the matching material and preview lists.
    /// </summary>
    public List<int> ownedTshirt = new();
    public List<int> ownedPolo = new();
    public List<int> ownedJacket = new();
    public List<int> ownedPants = new();
    public List<int> ownedSneakers = new();

    readonly List<GameObject> buttons = new();

    /// <summary>The buttons made by the last <see cref="GenerateButtons"/>, in creation order.</summary>
    public IReadOnlyList<GameObject> Buttons => buttons;

    protected override void Start()
    {
        // A character model without a picker (a match character, a bot) has nothing to show.
        if (buttonParent is not null && buttonTemplate is not null)
        {
            LoadAndGenerate().Forget();
        }
    }

    /// <summary>Reads the owned garments again (after a purchase or a gift) and starts again at the first page.</summary>
    public void RefreshClothes()
    {
        // Reset before loading, because GenerateButtons keeps the current page and ends by
        // rendering it.
        page = 0;
        LoadAndGenerate().Forget();
    }

    /// <summary>Reads, then builds; a failed read builds nothing.</summary>
    public async Task LoadAndGenerate()
    {
        if (await LoadOwnedClothes())
        {
            GenerateButtons();
        }
    }

    /// <summary>
    /// Reads the five owned lists from the document of the account signed in now (taken at each load, so a
    /// picker made before sign-in or before an account change reads the right player). False when nothing
    /// could be read.
    /// </summary>
    public async Task<bool> LoadOwnedClothes()
    {
        playerUID = FirestorePlayerData.userId;
        if (playerUID is null)
        {
            return false;
        }
        clubdata = FirestorePlayerData.db;
        try
        {
            var doc = await clubdata.Collection("players").Document(playerUID).GetSnapshotAsync();
            if (!doc.Exists)
            {
                Debug.LogWarning("Player Firestore document not found.");
                return true;
            }
            TryLoadList(doc, "ownedShirtIndex", ownedTshirt);
            TryLoadList(doc, "ownedPoloIndex", ownedPolo);
            TryLoadList(doc, "ownedJacketIndex", ownedJacket);
            TryLoadList(doc, "ownedPantsIndex", ownedPants);
            TryLoadList(doc, "ownedSneakersIndex", ownedSneakers);
            return true;
        }
        catch (Exception ex)
        {
            // A failure ends as false instead of an exception, so LoadAndGenerate skips the
            // rebuild and the buttons already on screen stay.
            Debug.LogError("Error loading owned clothes: " + CloudErrors.Describe(ex));
            return false;
        }
    }

    /// <summary>A field present as a list of numbers replaces the set (first occurrence kept); an absent one leaves it.</summary>
    public static void TryLoadList(DocumentSnapshot doc, string fieldName, List<int> target)
    {
        ArgumentNullException.ThrowIfNull(doc);
        ArgumentNullException.ThrowIfNull(target);
        if (!doc.TryGetValue<List<object?>>(fieldName, out var list))
        {
            return;
        }
        target.Clear();
        foreach (var item in list)
        {
            // Numbers may arrive as integers or doubles, so all are compared as double; the range
            // test comes before the casts to int. For example, the list 2, 2.0, 2.5, "4", 5 gives
            // 2 and 5: the repeat, the fraction and the text are skipped without failing the rest.
            if (item is long or int or double && Convert.ToDouble(item, CultureInfo.InvariantCulture) is var d && d == Math.Floor(d)
                && d is >= int.MinValue and <= int.MaxValue && !target.Contains((int)d))
            {
                target.Add((int)d);
            }
        }
    }

    public void GenerateButtons()
    {
        // The old objects are destroyed before the list is cleared, since the list is what this
        // class knows them by.
        foreach (var old in buttons)
        {
            Destroy(old);
        }
        buttons.Clear();
        allButtonActions.Clear();
        Pending("Tshirt", ownedTshirt, tshirtMaterials, tshirtPreviewTextures, OnTshirtButtonClicked);
        Pending("Polo", ownedPolo, scoutPoloMaterials, scoutPoloPreviewTextures, OnPoloButtonClicked);
        Pending("Jacket", ownedJacket, jacketMaterials, jacketPreviewTextures, OnJacketButtonClicked);
        Pending("Pants", ownedPants, pantsMaterials, pantsPreviewTextures, OnPantsButtonClicked);
        Pending("Sneakers", ownedSneakers, sneakersMaterials, sneakersPreviewTextures, OnSneakersButtonClicked);
        foreach (var create in allButtonActions)
        {
            create();
        }
        RenderCurrentPage();
    }

    void Pending(string label, List<int> owned, List<Material> materials, List<Texture2D?> previews, Action<int> action)
    {
        foreach (var n in owned)
        {
            // Such a number gets no button: 0 means not worn, and ApplyMaterial would clamp one
            // above the list to the last material, dressing the character in a different garment.
            if (n < 1 || n > materials.Count)
            {
                continue;
            }
            // Without a preview at this position the garment's own main texture serves; if that is
            // no Texture2D the picture is null and MakeButton leaves the template's image alone.
            var picture = n - 1 < previews.Count && previews[n - 1] is { } preview ? preview : materials[n - 1].mainTexture as Texture2D;
            // The loop variable is new for each pass, so each stored action keeps its own number
            // and picture even though it runs later.
            allButtonActions.Add(() => MakeButton(string.Format(CultureInfo.InvariantCulture, "{0} {1}", label, n), picture, () => action(n)));
        }
    }

    void MakeButton(string text, Texture2D? picture, Action click)
    {
        if (buttonTemplate is null || buttonParent is null)
        {
            return;
        }
        var go = Instantiate(buttonTemplate, buttonParent);
        go.name = text;
        if (go.GetComponentInChildren<Text>(true) is { } label)
        {
            label.text = text;
        }
        if (go.GetComponentInChildren<RawImage>(true) is { } image && picture is not null)
        {
            image.texture = picture;
        }
        go.GetComponent<Button>()?.onClick.AddListener(click);
        // The count is read before this button is added, so it is the button's zero-based
        // position. The fourteenth button has 13, 13 % 9 = 4, so column 1, row 1, at (150, -150).
        // Pages share the same grid positions, which is why RenderCurrentPage must hide the
        // others.
        var s = buttons.Count % buttonsPerPage;
        go.transform.localPosition = new Vector3(ButtonPitch * (s % Columns), -ButtonPitch * (s / Columns), 0);
        buttons.Add(go);
    }

    public void RenderCurrentPage()
    {
        for (var k = 0; k < buttons.Count; k++)
        {
            // With nine to a page, page 1 shows positions 9 to 17.
            buttons[k].SetActive(k >= page * buttonsPerPage && k < (page * buttonsPerPage) + buttonsPerPage);
        }
    }

    public void NextPage()
    {
        if (page < PageCount - 1)
        {
            page++;
            RenderCurrentPage();
        }
    }

    public void PreviousPage()
    {
        if (page > 0)
        {
            page--;
            RenderCurrentPage();
        }
    }

    /// <summary>
    /// Rounds up: 10 buttons give (10 + 8) / 9 = 2 pages. No buttons give 0, and NextPage then
    /// stays where it is.
    /// </summary>
    int PageCount => (buttons.Count + buttonsPerPage - 1) / buttonsPerPage;

    /// <summary>
    /// A T-shirt and a polo exclude each other, so choosing one sets the other's number to 0, and
    /// ApplyMaterial hides a mesh given 0.
    /// </summary>
    public void OnTshirtButtonClicked(int number) => Dress(c =>
    {
        (c.tshirtIndex, c.poloIndex) = (number, 0);
        c.UpdateClothingRenderers();
        ApplyMaterial(c.tshirtRenderer, tshirtMaterials, c.tshirtIndex);
        ApplyMaterial(c.poloRenderer, scoutPoloMaterials, 0);
    });

    public void OnPoloButtonClicked(int number) => Dress(c =>
    {
        (c.poloIndex, c.tshirtIndex) = (number, 0);
        c.UpdateClothingRenderers();
        ApplyMaterial(c.poloRenderer, scoutPoloMaterials, c.poloIndex);
        ApplyMaterial(c.tshirtRenderer, tshirtMaterials, 0);
    });

    public void OnJacketButtonClicked(int number) => Dress(c =>
    {
        // Clicking the jacket already worn takes it off: with 2 worn, another click on 2 stores 0
        // and ApplyMaterial hides the mesh. Unlike this, pants and sneakers stay on when clicked
        // again.
        c.jacketIndex = c.jacketIndex == number ? 0 : number;
        c.UpdateClothingRenderers();
        ApplyMaterial(c.jacketRenderer, jacketMaterials, c.jacketIndex);
    });

    public void OnPantsButtonClicked(int number) => Dress(c =>
    {
        c.pantsIndex = number;
        c.UpdateClothingRenderers();
        ApplyMaterial(c.pantsRenderer, pantsMaterials, c.pantsIndex);
    });

    public void OnSneakersButtonClicked(int number) => Dress(c =>
    {
        c.sneakersIndex = number;
        c.UpdateClothingRenderers();
        ApplyMaterial(c.sneakersRenderer, sneakersMaterials, c.sneakersIndex);
    });

    /// <summary>
    /// Clicks do nothing while there is no live character, so the handlers can use the character
    /// without checking it.
    /// </summary>
    void Dress(Action<CharacterCustomization> change)
    {
        if (characterCustomization.IsAlive())
        {
            change(characterCustomization);
        }
    }
}
