/*
 * Fills contentParent with copies of itemTemplate, one per entry of images, in rows from left to
 * right and then downwards. Start runs Build as a coroutine, which places each copy and takes its
 * caption from Label.
 */
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance;

/// <summary>A labelled grid of every country-scarf picture, one item a frame.</summary>
public sealed class showCountriesScarves : MonoBehaviour
{
    public GameObjectTemplate? itemTemplate;
    public Transform? contentParent;
    public int columns = 3;
    public float spacingX = 200;
    public float spacingY = 250;
    public List<Sprite?> images = new();

    protected override void Start() => StartCoroutine(Build());

    IEnumerator Build()
    {
        for (var i = 0; i < images.Count; i++)
        {
            // Tested before each item, so the grid stops if a reference is cleared midway; a
            // positive columns also keeps the divisions below from dividing by zero.
            if (itemTemplate is null || contentParent is null || columns <= 0)
            {
                yield break;
            }
            var item = Instantiate(itemTemplate, contentParent);
            // With 3 columns and the default spacing, item 4 falls in column 1 of row 1, at (200,
            // -250).
            item.transform.localPosition = new Vector3(spacingX * (i % columns), -spacingY * (i / columns), 0);
            // An empty entry still takes its cell, with the template's own picture and text.
            if (images[i] is { } sprite)
            {
                if (item.GetComponentInChildren<Image>(true) is { } image)
                {
                    image.sprite = sprite;
                }
                if (item.GetComponentInChildren<Text>(true) is { } label)
                {
                    label.text = Label(sprite.name);
                }
            }
            yield return null;
        }
    }

    /// <summary>A picture's name as a caption: underscores as spaces, the last extension gone ("Costa_Rica.png" → "Costa Rica").</summary>
    public static string Label(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var dot = name.LastIndexOf('.');
        var stem = dot >= 0 ? name[..dot] : name;
        return stem.Replace('_', ' ');
    }
}
