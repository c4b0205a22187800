namespace Palmgrove.Game.Appearance;

/// <summary>Steps the chosen country scarf (device preference "Scarf", 0-based) round the list with two arrows.</summary>
public sealed class customizationIndex : MonoBehaviour
{
    public const string ScarfKey = "Scarf";

    /// <summary>The country scarves; only how many there are counts here.</summary>
    public List<Material?> scarfMaterials = new();
    public int scarfIndex;

    protected override void Start() => scarfIndex = PlayerPrefs.GetInt(ScarfKey, 0);

    /// <summary>One scarf on (right) or back, wrapping at either end; the choice is kept on the device.</summary>
    public void ChangeScarf(bool right)
    {
        var n = scarfMaterials.Count;
        if (n == 0)
        {
            return;
        }
        scarfIndex = right ? (scarfIndex + 1 >= n ? 0 : scarfIndex + 1) : (scarfIndex - 1 < 0 ? n - 1 : scarfIndex - 1);
        PlayerPrefs.SetInt(ScarfKey, scarfIndex);
    }
}
