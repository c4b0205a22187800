/*
 * Plays the end of the gift: a coroutine waits, hides the box, gives the gift and fades a picture
 * out. Update starts it after enough taps, once Decide has set the gift, so the owned lists are
 * filled by then. GiveGarment and GiveLaurels each show the gift first and write to the player
 * document in the background, where a failure is only logged and the screen stays as it is.
 */
using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance.Rewards;

// The opening: the box goes, the gift shows, and the cloud and the device copy are told.
public sealed partial class Regalo
{
    IEnumerator Open()
    {
        yield return new WaitForSeconds(OpenDelay);
        if (animator is not null && animator)
        {
            animator.gameObject.SetActive(false);
        }
        var candidates = Candidates();
        if (laurels || candidates.Count == 0)
        {
            GiveLaurels();
        }
        else
        {
            // The type is drawn before the garment, so types with something left are equally
            // likely. With one jacket and ten shirts left, the jacket comes up half the time and
            // each shirt one time in twenty.
            var type = candidates[Random.Range(0, candidates.Count)];
            var choices = Unowned(type);
            GiveGarment(type, choices[Random.Range(0, choices.Count)]);
        }
        buttonDone?.SetActive(true);
        if (imageUI is not null && imageUI)
        {
            var colour = imageUI.color;
            for (var elapsed = 0f; elapsed < FadeSeconds; elapsed += Time.deltaTime)
            {
                imageUI.color = colour with { a = Mathf.Clamp01(1 - elapsed / FadeSeconds) };
                yield return null;
            }
            // The loop ends once elapsed reaches FadeSeconds, so the last alpha it set is still
            // above zero; this hides the picture fully.
            imageUI.color = colour with { a = 0 };
        }
    }

    /// <summary>
    /// The enum value is also the slot in regalos, and materialIndex is 0-based while the stored
    /// number is 1-based. Shirt with index 4 shows regalos[3], wears shirtMaterials[4] and is
    /// stored as 5.
    /// </summary>
    void GiveGarment(GarmentType type, int materialIndex)
    {
        regalosIndex = (int)type;
        if (Display((int)type) is { } shown)
        {
            ShowMaterial(shown, allMaterials[type][materialIndex]);
        }
        var number = materialIndex + 1;
        ownedIndexes[type].Add(number);
        AddGarment(type, number).Forget();
    }

    /// <summary>
    /// ArrayUnion adds the number on the server and keeps the rest of the list. Decide rules out a
    /// garment unless the player was read, so userUID is set when Open gets here.
    /// </summary>
    async Task AddGarment(GarmentType type, int number)
    {
        try
        {
            await db!.Collection("players").Document(userUID).UpdateAsync(Field(type), FieldValue.ArrayUnion(number));
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Regalo: prenda {0} {1} añadida.", type, number));
        }
        catch (Exception ex)
        {
            Debug.LogError("Regalo: failed to add the garment: " + CloudErrors.Describe(ex));
        }
    }

    public void GiveLaurels()
    {
        laurels = true;
        regalosIndex = 0;
        Display(0);
        if (laurelCounter is not null && laurelCounter)
        {
            laurelCounter.SetActive(true);
            if (laurelCounter.GetComponentInChildren<Text>(true) is { } text)
            {
                text.text = laurelNumber.ToString(CultureInfo.InvariantCulture);
            }
        }
        Credited = Credit(laurelNumber);
    }

    // One increment, so a race end or a purchase landing meanwhile can't be overwritten; the device copy follows
    // only what the cloud took.
    async Task Credit(int amount)
    {
        if (userUID.Length == 0)
        {
            Debug.LogError("Regalo: failed to credit the laurels: nobody is signed in.");
            return;
        }
        try
        {
            await db!.Collection("players").Document(userUID).UpdateAsync("laurels", FieldValue.Increment(amount));
        }
        catch (Exception ex)
        {
            Debug.LogError("Regalo: failed to credit the laurels: " + CloudErrors.Describe(ex));
            return;
        }
        var copy = LocalCustomizationCache.Load();
        if (copy is not null)
        {
            copy.laurels += amount;
            LocalCustomizationCache.Save(copy);
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Regalo: {0} laureles añadidos.", amount));
    }

    /// <summary>
    /// Gives null when the list is too short or the slot holds no live object; GiveGarment then
    /// skips the material but still records the garment.
    /// </summary>
    GameObject? Display(int index)
    {
        var shown = index < regalos.Count ? regalos[index] : null;
        if (shown is not null && shown)
        {
            shown.SetActive(true);
            return shown;
        }
        return null;
    }

    // A garment shown by a renderer wears the material; one shown on the interface takes its colour and picture.
    static void ShowMaterial(GameObject shown, Material? material)
    {
        if (material is null)
        {
            return;
        }
        if (shown.GetComponentInChildren<Renderer>(true) is { } renderer)
        {
            renderer.sharedMaterial = material;
        }
        else if (shown.GetComponentInChildren<RawImage>(true) is { } picture)
        {
            picture.texture = material.mainTexture ?? picture.texture;
            picture.color = material.color;
        }
        else if (shown.GetComponentInChildren<Image>(true) is { } image)
        {
            image.color = material.color;
        }
    }
}
