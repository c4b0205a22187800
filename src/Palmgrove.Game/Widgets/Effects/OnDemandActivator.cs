namespace Palmgrove.Game.Widgets.Effects;

/// <summary>
/// Shows objects on a chosen start of its screen on this device: object i shows on start number
/// <see cref="activarEnVezNumero"/>[i]. Every start counts in "VecesJugadas", also when nothing shows.
/// </summary>
public sealed class OnDemandActivator : MonoBehaviour
{
    /// <summary>The device preference that counts the starts.</summary>
    public const string PlaysKey = "VecesJugadas";

    public List<GameObject?> objetosAActivar = new();
    public List<int> activarEnVezNumero = new();

    public int vecesJugadas;

    protected override void Start()
    {
        vecesJugadas = PlayerPrefs.GetInt(PlaysKey, 0);
        var thisStart = vecesJugadas + 1;
        for (var i = 0; i < objetosAActivar.Count && i < activarEnVezNumero.Count; i++)
        {
            if (activarEnVezNumero[i] != thisStart)
            {
                continue;
            }
            if (objetosAActivar[i] is { } shown && shown)
            {
                shown.SetActive(true);
            }
            else
            {
                Debug.LogWarning($"{name} has no object {i} to show on start {thisStart}.");
            }
        }
        vecesJugadas = thisStart;
        PlayerPrefs.SetInt(PlaysKey, thisStart);
        PlayerPrefs.Save();
    }
}
