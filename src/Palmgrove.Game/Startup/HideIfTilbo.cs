namespace Palmgrove.Game.Startup;

/// <summary>Keeps its object only once the player is far enough through the first start.</summary>
public sealed class HideIfTilbo : MonoBehaviour
{
    /// <summary>Set: show only once onboarding is over (stage above 1). Unset: show after the first start (stage not 0).</summary>
    public bool tilbo1;
    public string playerPrefName = "Tilbo";

    protected override void Start()
    {
        var stage = PlayerPrefs.GetInt(playerPrefName, 0);
        var keep = tilbo1 ? stage > 1 : stage != 0;
        if (!keep)
        {
            gameObject.SetActive(false);
        }
    }
}
