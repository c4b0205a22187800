/*
 * Shows one page of garments as buttons, tracks the selected one and buys it. A click leads to
 * OnItemSelected, which dresses the display character and offers the price; the buy button leads
 * to OnBuyButtonClicked, which awaits Purchase and then applies its outcome to the screen. Page
 * and selection are both positions in filteredList, so whenever that list is filtered again the
 * page goes back to 0 and Repage rebuilds the buttons and drops the selection. The in-memory
 * balance and owned sets only mirror the player document, and the transaction has the last word.
 */
using System.Globalization;
using System.Numerics;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance.Shops;

// The page of buttons, the selection and the purchase.
public sealed partial class ClothesShopManager
{
    /// <summary>What the cloud answered to a purchase.</summary>
    public enum PurchaseOutcome { Bought, NotEnoughLaurels, AlreadyOwned, Failed }

    public void SpawnCurrentPageButtons()
    {
        foreach (var old in buttons)
        {
            Destroy(old);
        }
        buttons.Clear();
        if (buttonParent is null || buttonTemplate is null)
        {
            return;
        }
        var first = page * itemsPerPage;
        // The last page may be partly filled: with 20 garments and 9 to a page, page 2 starts at
        // 18 and n is 2. A page past the end gives 0 rather than a negative count.
        var n = Math.Max(0, Math.Min(itemsPerPage, filteredList.Count - first));
        var r = Math.Max(1, buttonsPerRow);
        // Half the grid's width and height, which centres it on the parent. Nine buttons, three to
        // a row and 150 apart, get x and y of -150, 0 and 150. The width is that of a full row, so
        // a short row starts at the left instead of being centred.
        var x0 = buttonSpacingX * (r - 1) * 0.5f;
        var y0 = (MathF.Ceiling(n / (float)r) - 1) * buttonSpacingY * 0.5f;
        for (var c = 0; c < n; c++)
        {
            // The position in the whole filtered list, not on the page. It is declared inside the
            // loop so that each click handler captures its own value.
            var index = first + c;
            var item = filteredList[index];
            var button = Instantiate(buttonTemplate, buttonParent);
            button.name = item.Type + " " + item.Number.ToString(CultureInfo.InvariantCulture);
            var picture = button.GetComponentInChildren<RawImage>(true);
            if (picture is not null)
            {
                picture.texture = item.Preview;
            }
            if (button.transform is RectTransform rt)
            {
                rt.anchoredPosition = new Vector2(buttonSpacingX * (c % r) - x0, y0 - buttonSpacingY * (c / r));
            }
            button.GetComponent<Button>()?.onClick.AddListener(() => OnItemSelected(index));
            buttons.Add(button);
        }
    }

    public void UpdateArrowButtonsInteractable()
    {
        if (leftArrowButton is not null)
        {
            leftArrowButton.interactable = page > 0;
        }
        if (rightArrowButton is not null)
        {
            // True while a garment lies beyond this page. With 18 garments and 9 to a page, page 1
            // gives 18 < 18, so the arrow is off. OnRightArrowClicked makes the same test before
            // it moves.
            rightArrowButton.interactable = itemsPerPage + page * itemsPerPage < filteredList.Count;
        }
    }

    public void OnLeftArrowClicked()
    {
        if (page > 0)
        {
            page--;
            Repage();
        }
    }

    public void OnRightArrowClicked()
    {
        if (itemsPerPage * (page + 1) < filteredList.Count)
        {
            page++;
            Repage();
        }
    }

    /// <summary>
    /// Callers set page, and refilter if needed, before calling this. The selection has to go
    /// because its index may now point at another garment or past the end of the list.
    /// </summary>
    void Repage()
    {
        SpawnCurrentPageButtons();
        UpdateArrowButtonsInteractable();
        ClearSelection();
    }

    public void OnItemSelected(int filteredIndex)
    {
        if (filteredIndex < 0 || filteredIndex >= filteredList.Count)
        {
            return;
        }
        selectedItemFilteredIndex = filteredIndex;
        var item = filteredList[filteredIndex];
        Wear(item);
        var price = prices.TryGetValue(item.Type, out var p) ? p.ToString(CultureInfo.InvariantCulture) : "---";
        if (priceText is not null)
        {
            priceText.text = price;
        }
        if (buyButton is not null)
        {
            buyButton.gameObject.SetActive(true);
            // Browsing goes on during a purchase, so a new selection must not enable the button
            // before the cloud has answered.
            buyButton.interactable = !buying;
            var label = buyButton.GetComponentInChildren<Text>(true);
            if (label is not null)
            {
                label.text = price;
            }
        }
        notEnoughLaurelsUI?.SetActive(false);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Selected item at filtered index {0}", filteredIndex));
    }

    // The display character puts the garment on; choosing the one already worn keeps it on.
    void Wear(ShopItem item)
    {
        var rig = display?.characterCustomization;
        if (display is null || rig is null)
        {
            return;
        }
        var worn = item.Type switch
        {
            ClothingType.Shirt => rig.tshirtIndex,
            ClothingType.Polo => rig.poloIndex,
            ClothingType.Jacket => rig.jacketIndex,
            ClothingType.Pants => rig.pantsIndex,
            _ => rig.sneakersIndex,
        };
        if (worn == item.Number)
        {
            return;
        }
        Action<int> dress = item.Type switch
        {
            ClothingType.Shirt => display.OnTshirtButtonClicked,
            ClothingType.Polo => display.OnPoloButtonClicked,
            ClothingType.Jacket => display.OnJacketButtonClicked,
            ClothingType.Pants => display.OnPantsButtonClicked,
            _ => display.OnSneakersButtonClicked,
        };
        dress(item.Number);
    }

    public void ClearSelection()
    {
        selectedItemFilteredIndex = -1;
        if (priceText is not null)
        {
            priceText.text = "";
        }
        buyButton?.gameObject.SetActive(false);
        notEnoughLaurelsUI?.SetActive(false);
    }

    /// <summary>
    /// Buys the selected garment. The cloud transaction reads the balance and the owned list, refuses when the
    /// balance is short or the garment is owned, and otherwise writes both; the buy button waits meanwhile.
    /// </summary>
    public async Task<PurchaseOutcome?> OnBuyButtonClicked()
    {
        if (buying)
        {
            return null;
        }
        if (selectedItemFilteredIndex < 0 || selectedItemFilteredIndex >= filteredList.Count)
        {
            Debug.LogWarning("No item selected to buy!");
            return null;
        }
        // Held across the await below, because the player may select another garment or turn the
        // page before the answer comes.
        var item = filteredList[selectedItemFilteredIndex];
        if (!prices.TryGetValue(item.Type, out var price))
        {
            Debug.LogWarning("Price not found for selected item!");
            return null;
        }
        // Spares a cloud call when the last known balance is already short; Purchase checks again
        // against the stored one.
        if (playerLaurels < price)
        {
            NotEnough();
            return PurchaseOutcome.NotEnoughLaurels;
        }
        notEnoughLaurelsUI?.SetActive(false);
        buying = true;
        SetBuyInteractable(false);
        var (outcome, balance) = await Purchase(item.Type, item.Number, price);
        // Purchase turns its exceptions into Failed, so this is reached after a cloud error too
        // and the shop can't stay locked.
        buying = false;
        if (!this)
        {
            return outcome;
        }
        SetBuyInteractable(true);
        // Failed has no case: balance, lists and selection stay as they were, and the player can
        // press Buy again.
        switch (outcome)
        {
            case PurchaseOutcome.Bought:
                Bought(item, balance);
                break;
            case PurchaseOutcome.NotEnoughLaurels:
                // Spent elsewhere meanwhile: show the balance the cloud holds.
                playerLaurels = balance;
                UpdateLaurelsDisplay();
                NotEnough();
                break;
            case PurchaseOutcome.AlreadyOwned:
                // The cloud knows of a garment this screen didn't, so it is recorded here and
                // leaves the shop; the balance is left alone.
                Owned(item.Type).Add(item.Number);
                FilterUnownedItems();
                page = 0;
                Repage();
                break;
        }
        return outcome;
    }

    void NotEnough()
    {
        Debug.Log("Not enough laurels to buy this item.");
        notEnoughLaurelsUI?.SetActive(true);
    }

    void SetBuyInteractable(bool on)
    {
        if (buyButton is not null)
        {
            buyButton.interactable = on;
        }
    }

    void Bought(ShopItem item, int balance)
    {
        // Takes the balance the transaction returned instead of subtracting the price here, so
        // laurels gained or spent elsewhere are included.
        playerLaurels = balance;
        UpdateLaurelsDisplay();
        var copy = LocalCustomizationCache.Load();
        if (copy is not null)
        {
            copy.laurels = balance;
            LocalCustomizationCache.Save(copy);
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Bought item of type {0} with local index {1}", item.Type, item.Number));
        Owned(item.Type).Add(item.Number);
        FilterUnownedItems();
        // The list has just become shorter. With 10 garments, buying the only one on page 1 leaves
        // 9, and that page would be empty.
        page = 0;
        Repage();
    }

    /// <summary>
    /// One transaction on the signed-in player's document: the balance and the category's owned list are read,
    /// and the lowered balance is written with the garment added, or nothing when short or owned. Returns the
    /// balance the cloud holds afterwards.
    /// </summary>
    public static async Task<(PurchaseOutcome Outcome, int Balance)> Purchase(ClothingType type, int number, int price)
    {
        try
        {
            var doc = FirestorePlayerData.PlayerDoc;
            // Firestore may run this function again when the document changes meanwhile, so it
            // works only on what it reads in this run and leaves fields and screen to the caller.
            return await FirestorePlayerData.db.RunTransactionAsync(async t =>
            {
                var snapshot = await t.GetSnapshotAsync(doc);
                var fields = snapshot.ToDictionary() ?? throw new InvalidOperationException("The player document does not exist.");
                // A missing or non-whole balance counts as 0, as does a negative one; one too
                // large for an int is capped.
                var balance = fields.TryGetValue("laurels", out var l) && WholeNumber(l) is { } b ? (int)Math.Clamp(b, 0, int.MaxValue) : 0;
                var owned = fields.TryGetValue(Field(type), out var list) && list is IEnumerable<object?> elements
                    ? elements.Select(WholeNumber).OfType<long>().Select(n => (int)n).ToList()
                    : new List<int>();
                // Tested before the balance, so an owned garment is reported as owned even when
                // the player couldn't afford it.
                if (owned.Contains(number))
                {
                    return (PurchaseOutcome.AlreadyOwned, balance);
                }
                if (balance < price)
                {
                    return (PurchaseOutcome.NotEnoughLaurels, balance);
                }
                owned.Add(number);
                // Both fields go in one update, so payment and garment can't be stored apart. A
                // balance of 5000 and a price of 4800 store 200.
                t.Update(doc, new Dictionary<string, object?> { ["laurels"] = balance - price, [Field(type)] = owned.ToArray() });
                return (PurchaseOutcome.Bought, balance - price);
            });
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to update laurels: " + CloudErrors.Describe(ex));
            Debug.LogError("Failed to update laurels in player data.");
            // The 0 is no real balance; OnBuyButtonClicked doesn't use it for this outcome.
            return (PurchaseOutcome.Failed, 0);
        }
    }
}
