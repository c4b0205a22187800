namespace Palmgrove.Game.Startup;

/// <summary>Shows the guide's welcome for a new player or her welcome-back, once; then the greeting is done.</summary>
public sealed class ActivarPirra : MonoBehaviour
{
    [SceneRequired]
    public GameObject? pirraBienvenida;
    [SceneRequired]
    public GameObject? pirraDeVuelta;

    protected override void Start()
    {
        switch (PlayerPrefs.GetInt("Pirra", 0))
        {
            case 0:
                SetShown(pirraDeVuelta, true);
                SetShown(pirraBienvenida, false);
                break;
            case 1:
                SetShown(pirraBienvenida, true);
                SetShown(pirraDeVuelta, false);
                break;
        }
        PlayerPrefs.SetInt("Pirra", 2);
    }

    static void SetShown(GameObject? target, bool shown)
    {
        if (target.IsAlive())
        {
            target.SetActive(shown);
        }
    }
}
