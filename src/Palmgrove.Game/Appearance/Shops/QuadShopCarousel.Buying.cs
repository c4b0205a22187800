/*
 * Draws the shop for one catalogue position and makes the two cloud writes a player can ask for:
 * paying for a quad and choosing it. The arrows change currentIndex, redraw and slide the camera,
 * while Buy and Use act on the quad at that position. A purchase is decided inside a transaction
 * on the player document, and its result then replaces the local balance and owned list. After
 * waiting for the cloud, both actions check that the component still exists before they change its
 * state. Both need playerDocId, which is set once the player is being loaded.
 */
using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;

namespace Palmgrove.Game.Appearance.Shops;

// What the screen shows, the carousel, the purchase and the choice of the quad in use.
public sealed partial class QuadShopCarousel
{
    /// <summary>What the cloud answered to a purchase.</summary>
    public enum PurchaseOutcome { Bought, NotEnoughLaurels, AlreadyOwned, Failed }

    /// <summary>
    /// Null for an empty catalogue or a position outside it: with 3 quads, positions 0 to 2 give a
    /// quad and 3 gives null.
    /// </summary>
    QuadData? Current => currentIndex >= 0 && currentIndex < quads.Count ? quads[currentIndex] : null;

    public void UpdateUI()
    {
        if (Current is not { } q)
        {
            return;
        }
        var texts = localization ?? LocalizationService.Of(World);
        // The quad's id is the key of its name, and the id plus " Desc" that of its description.
        // Looking them up at each redraw lets a change of locale take effect through UpdateUI
        // alone.
        q.name = texts.Lookup(QuadsTable, q.id).Text;
        q.description = texts.Lookup(QuadsTable, q.id + " Desc").Text;
        SetText(nameText, q.name);
        SetText(descriptionText, q.description);
        SetText(priceText, q.price.ToString(CultureInfo.InvariantCulture));
        if (leftArrowButton is not null)
        {
            leftArrowButton.interactable = currentIndex > 0;
        }
        if (rightArrowButton is not null)
        {
            rightArrowButton.interactable = currentIndex < quads.Count - 1;
        }
        var owned = purchasedQuadIds.Contains(q.id);
        // Being in use requires being owned, so at most one of Buy, Use and usandoGO is shown.
        var inUse = owned && q.id == currentUsedQuadId;
        if (buyButton is not null)
        {
            buyButton.gameObject.SetActive(!owned);
            buyButton.interactable = !buying;
        }
        useButton?.gameObject.SetActive(owned && !inUse);
        usandoGO?.SetActive(inUse);
    }

    public void UpdateLaurelsUI()
    {
        foreach (var text in laurelTexts)
        {
            SetText(text, playerLaurels.ToString(CultureInfo.InvariantCulture));
        }
    }

    static void SetText(Text? text, string value)
    {
        if (text is not null && text)
        {
            text.text = value;
        }
    }

    public void ShowNextQuad()
    {
        if (currentIndex < quads.Count - 1)
        {
            currentIndex++;
            UpdateUI();
            // Each model stands moveDistance lower in x than the one before, so going forward
            // moves the camera by a negative step: -5 with the default.
            MoveCamera(-moveDistance);
        }
    }

    public void ShowPreviousQuad()
    {
        if (currentIndex > 0)
        {
            currentIndex--;
            UpdateUI();
            MoveCamera(moveDistance);
        }
    }

    public void MoveCamera(float distance)
    {
        if (cameraTransform is not null && cameraTransform)
        {
            var p = cameraTransform.position;
            cameraTransform.position = p with { X = p.X + distance };
        }
    }

    /// <summary>
    /// Buys the quad shown. One cloud transaction reads the balance and the owned quads, refuses when the quad is
    /// owned already or the balance is short, and otherwise writes the lowered balance with the quad added; the
    /// screen and the device copy change only when it went through, and Buy waits meanwhile.
    /// </summary>
    public async Task<PurchaseOutcome?> BuyCurrentQuad()
    {
        if (buying || Current is not { } q)
        {
            return null;
        }
        if (playerDocId.Length == 0)
        {
            Debug.LogError("Player document ID not set. Cannot buy quad.");
            return null;
        }
        // Set before the first wait, so a second click returns null instead of starting another
        // purchase. The quad is held in q, so using the arrows meanwhile doesn't change what is
        // bought.
        buying = true;
        UpdateUI();
        // A failed transaction comes back as Failed rather than as an exception, so the flag is
        // cleared on that path too.
        var (outcome, balance, owned) = await Purchase(q);
        buying = false;
        if (!this)
        {
            return outcome;
        }
        switch (outcome)
        {
            case PurchaseOutcome.Bought:
                Debug.Log("Purchased " + q.LogName + " successfully!");
                purchasedQuadIds = owned;
                playerLaurels = balance;
                var copy = LocalCustomizationCache.Load();
                if (copy is not null)
                {
                    copy.laurels = balance;
                    LocalCustomizationCache.Save(copy);
                }
                UpdateLaurelsUI();
                break;
            case PurchaseOutcome.NotEnoughLaurels:
                Debug.Log("Not enough laurels to buy this quad.");
                break;
            case PurchaseOutcome.AlreadyOwned:
                // Bought meanwhile on another device: shown as owned, and never paid twice.
                purchasedQuadIds = owned;
                break;
        }
        UpdateUI();
        return outcome;
    }

    async Task<(PurchaseOutcome Outcome, int Balance, List<string> Owned)> Purchase(QuadData q)
    {
        var doc = PlayerDoc;
        try
        {
            // The decision rests on what the transaction reads, not on the fields on screen, and
            // the body changes no field, so running it again would start from fresh values.
            return await (db ?? CloudServices.Current.Database).RunTransactionAsync(async t =>
            {
                var snapshot = await t.GetSnapshotAsync(doc);
                // A missing player document ends in the catch below and is reported as Failed.
                var fields = snapshot.ToDictionary() ?? throw new InvalidOperationException("Player document does not exist.");
                var balance = Laurels(fields);
                var owned = Owned(fields);
                if (owned.Contains(q.id))
                {
                    return (PurchaseOutcome.AlreadyOwned, balance, owned);
                }
                // A balance equal to the price is enough: 300 laurels buy a quad of 300 and leave
                // 0.
                if (balance < q.price)
                {
                    return (PurchaseOutcome.NotEnoughLaurels, balance, owned);
                }
                owned.Add(q.id);
                // Balance and owned list go in one update, so neither is stored without the other.
                t.Update(doc, new Dictionary<string, object?> { ["laurels"] = balance - q.price, ["quads"] = owned.ToArray() });
                return (PurchaseOutcome.Bought, balance - q.price, owned);
            });
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to update player data: " + CloudErrors.Describe(ex));
            return (PurchaseOutcome.Failed, playerLaurels, purchasedQuadIds);
        }
    }

    /// <summary>Makes the quad shown the one the player rides in races, once the cloud has it.</summary>
    public async Task<bool> OnUseButtonClicked()
    {
        if (Current is not { } q)
        {
            return false;
        }
        if (playerDocId.Length == 0)
        {
            Debug.LogError("Player document ID not set. Cannot set used quad.");
            return false;
        }
        if (!purchasedQuadIds.Contains(q.id))
        {
            Debug.LogWarning("Cannot use a quad that is not purchased.");
            return false;
        }
        try
        {
            // The cloud is written first; when that fails, currentUsedQuadId and the screen keep
            // the earlier choice.
            await PlayerDoc.UpdateAsync("currentQuad", q.id);
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to update using quad: " + CloudErrors.Describe(ex));
            return false;
        }
        Debug.Log("Set quad as using/current: " + q.LogName);
        if (this)
        {
            currentUsedQuadId = q.id;
            UpdateUI();
        }
        return true;
    }
}
