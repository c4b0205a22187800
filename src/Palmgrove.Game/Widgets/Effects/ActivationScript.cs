/*
 * Both calls go through one setter that switches the given object's active state.
 */
namespace Palmgrove.Game.Widgets.Effects;

/// <summary>Buttons' way to show or hide an object.</summary>
public sealed class ActivationScript : MonoBehaviour
{
    public void Activate(GameObject? obj) => Set(obj, true);

    public void Deactivate(GameObject? obj) => Set(obj, false);

    static void Set(GameObject? obj, bool shown)
    {
        // A null argument takes the warning branch, so an unassigned object throws nothing.
        if (obj)
        {
            obj!.SetActive(shown);
        }
        else
        {
            Debug.LogWarning("There is no object to " + (shown ? "show." : "hide."));
        }
    }
}
