/*
 * Keeps one hair model attached to a character's head and lets two buttons step through the list
 * in a circle. Initialize must run before hair can be shown, as it supplies the head bone. Every
 * change then goes through ShowHair, which removes the old model, attaches the new one and hands
 * its renderer to the character.
 */
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance;

/// <summary>
/// The hair models one character can wear (one list for both bodies; a hair type number indexes it) and the
/// one now attached to the head. Inert until <see cref="Initialize"/>; a hair asked for earlier is remembered.
/// </summary>
public sealed class HairSelector : MonoBehaviour
{
    const float HairScale = 0.75f;

    public List<GameObjectTemplate?> hairs = new();
    public Button? leftButton;
    public Button? rightButton;
    public Transform? headBone;
    public CharacterCustomization? characterCustomization;
    public int currentIndex;
    public GameObject? currentHairInstance;
    public bool isInitialized;
    public int pendingHairIndex = -1;

    protected override void Start()
    {
        leftButton?.onClick.AddListener(ShowPreviousHair);
        rightButton?.onClick.AddListener(ShowNextHair);
    }

    /// <summary>
    /// Copies the bone as it is at this moment, so the character's bones must be assigned first,
    /// and a switch to the other body needs another call.
    /// </summary>
    public void Initialize()
    {
        headBone = characterCustomization?.HeadBone;
        isInitialized = true;
    }

    public void ShowHair(int index)
    {
        Debug.Log($"Trying to show hair at index {index}");
        if (!isInitialized)
        {
            pendingHairIndex = index;
            Debug.Log("HairSelector not initialized yet, deferring ShowHair.");
            return;
        }
        if (index < 0 || index >= hairs.Count)
        {
            Debug.LogWarning("Hair index out of range: " + index);
            return;
        }
        // The second test catches an object that was already destroyed while the reference to it
        // remained.
        if (currentHairInstance is not null && currentHairInstance)
        {
            Destroy(currentHairInstance);
        }
        currentHairInstance = null;
        var template = hairs[index];
        if (template is null || headBone is null || !headBone)
        {
            Debug.LogWarning($"Hair prefab or head bone is null at index {index}.");
            return;
        }
        currentHairInstance = CharacterCustomization.AttachToHead(template, headBone, HairScale, Vector3.Zero);
        // Set only once a model is attached, so a refused index does not move the starting point
        // of the next and previous buttons.
        currentIndex = index;
        var renderer = currentHairInstance.GetComponentInChildren<MeshRenderer>(true);
        if (renderer is not null)
        {
            characterCustomization?.SetCurrentHairRenderer(renderer);
        }
        Debug.Log($"Successfully set hair to index {index}");
    }

    public void SetHairByIndex(int index) => ShowHair(index);

    public void ShowNextHair()
    {
        if (isInitialized && hairs.Count > 0)
        {
            ShowHair((currentIndex + 1) % hairs.Count);
        }
    }

    public void ShowPreviousHair()
    {
        if (isInitialized && hairs.Count > 0)
        {
            // Adding the count keeps the remainder from going negative: from 0 with 5 hairs, (0 +
            // 5 - 1) % 5 = 4, the last one.
            ShowHair((currentIndex + hairs.Count - 1) % hairs.Count);
        }
    }

    public int GetCurrentHairIndex() => currentIndex;
}
