/*
 * Matches names, buttons and sprites by list position, so an entry must keep the same index in all
 * three lists. Start wires the buttons and picks index 0, replacing any earlier selectedScene.
 * SelectScene records the name and updates the visuals; PlaySelectedScene later reads that name to
 * start the load.
 */
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Boot;

/// <summary>
/// A level picker: one select button per scene name, a preview picture of the chosen one and a highlight
/// frame behind its button; a play button loads the choice.
/// </summary>
public sealed class SceneSelector : MonoBehaviour
{
    public List<string> sceneNames = [];
    public List<Button> selectButtons = [];
    public List<Sprite?> sceneSprites = [];
    public Image? previewImage;
    public RectTransform? imageSelector;
    public string selectedScene = "";

    protected override void Start()
    {
        for (var i = 0; i < selectButtons.Count; i++)
        {
            // The loop variable is shared by the lambdas; without this copy, three buttons would
            // all pass 3.
            var index = i;
            selectButtons[i].onClick.AddListener(() => SelectScene(index));
        }
        if (sceneNames is null || sceneNames.Count == 0)
        {
            Debug.LogError("No hay escenas configuradas en el array.");
            return;
        }
        SelectScene(0);
    }

    public void SelectScene(int index)
    {
        // With five buttons and three names, clicks on indexes 3 and 4 leave the current choice
        // standing.
        if (index < 0 || index >= sceneNames.Count)
        {
            return;
        }
        selectedScene = sceneNames[index];
        Debug.Log("Escena seleccionada: " + selectedScene);
        if (previewImage is not null)
        {
            // A short sprite list or empty slot gives null, which hides the image below instead of
            // leaving the previous scene's picture up.
            var picture = index < sceneSprites.Count ? sceneSprites[index] : null;
            if (picture is not null)
            {
                previewImage.sprite = picture;
            }
            previewImage.enabled = picture is not null;
        }
        if (imageSelector is not null && index < selectButtons.Count)
        {
            imageSelector.SetParent(selectButtons[index].transform, false);
            imageSelector.anchoredPosition = Vector2.Zero;
            // Earlier siblings draw first, so the button's other children stay on top of the
            // frame.
            imageSelector.SetAsFirstSibling();
        }
    }

    public void PlaySelectedScene()
    {
        if (string.IsNullOrEmpty(selectedScene))
        {
            Debug.LogError("No hay escena seleccionada.");
            return;
        }
        Debug.Log("Cargando escena: " + selectedScene);
        SceneManager.LoadSceneAsync(selectedScene);
    }
}
