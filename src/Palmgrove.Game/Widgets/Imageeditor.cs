using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

/// <summary>Adds copies of an image template under an area, each showing a chosen picture; its buttons call <see cref="SpawnImage"/>.</summary>
public sealed class Imageeditor : MonoBehaviour
{
    public GameObjectTemplate? imagePrefab;
    public List<Sprite?> sprites = new();
    public Transform? canvasTransform;
    public Button? spawnButton;

    protected override void Start()
    {
        if (!canvasTransform)
        {
            Debug.LogError("Canvas Transform is not assigned.");
        }
    }

    /// <summary>Adds one copy of the template showing picture <paramref name="index"/>; an index with no picture adds nothing.</summary>
    public void SpawnImage(int index)
    {
        if (imagePrefab is null || !canvasTransform)
        {
            Debug.LogWarning(name + " has no image template or no area to put it in; nothing is added.");
            return;
        }
        if (sprites.Count > 0 && (index < 0 || index >= sprites.Count))
        {
            Debug.LogWarning($"{name} has no picture {index} (it has {sprites.Count}); nothing is added.");
            return;
        }
        var copy = Instantiate(imagePrefab, canvasTransform);
        var image = copy.GetComponent<Image>();
        if (image is not null && sprites.Count > 0)
        {
            image.sprite = sprites[index];
        }
    }
}
