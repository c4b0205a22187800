namespace Palmgrove.Game.Widgets.Effects;

/// <summary>
/// Shows an object the first time on this device only: while the preference <see cref="playerPrefName"/> is 0 (or
/// absent) the object shows and the preference becomes 1; after that it is hidden.
/// </summary>
public sealed class ActivarSegunPlayerPrefs : MonoBehaviour
{
    public string playerPrefName = string.Empty;
    public GameObject? objectToActivate;
    public bool start = true;

    protected override void Start()
    {
        if (start)
        {
            Activar();
        }
    }

    /// <summary>Shows the object and marks it shown, or hides it when it was shown before.</summary>
    public void Activar()
    {
        if (!objectToActivate)
        {
            Debug.LogWarning(name + " has no object to show once.");
            return;
        }
        if (PlayerPrefs.GetInt(playerPrefName, 0) != 0)
        {
            objectToActivate!.SetActive(false);
            return;
        }
        objectToActivate!.SetActive(true);
        PlayerPrefs.SetInt(playerPrefName, 1);
        PlayerPrefs.Save();
    }
}
