/*
 * Reads the stored scarf number every frame and activates the object at that position, so a choice
 * saved by customizationIndex appears without either class calling the other.
 */
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance;

/// <summary>Shows the chosen country scarf (one object per scarf, in scarf-number order) and its name.</summary>
public sealed class showScarfsCanvas : MonoBehaviour
{
    public List<GameObject?> scarfsSprites = new();
    public Text? scarfText;

    protected override void Update()
    {
        var chosen = PlayerPrefs.GetInt(customizationIndex.ScarfKey, 0);
        for (var i = 0; i < scarfsSprites.Count; i++)
        {
            if (scarfsSprites[i] is not { } scarf || !scarf)
            {
                continue;
            }
            // A number outside the list matches no position: the scarves are all hidden and the
            // text stays.
            var shown = i == chosen;
            if (scarf.activeSelf != shown)
            {
                scarf.SetActive(shown);
            }
            if (shown && scarfText.IsAlive())
            {
                scarfText.text = scarf.name;
            }
        }
    }
}
