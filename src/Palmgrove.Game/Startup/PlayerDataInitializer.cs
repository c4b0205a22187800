namespace Palmgrove.Game.Startup;

/// <summary>
/// Reads the player document once when its scene starts and hands it to the title screen, if there is one.
/// It does not wait for sign-in: a read before it fails and is logged by the read itself.
/// </summary>
public sealed class PlayerDataInitializer : MonoBehaviour
{
    protected override void Start() => FetchOnce().Forget();

    async Task FetchOnce()
    {
        var document = await FirestorePlayerData.GetPlayerDataOnce();
        var title = TitleScreenDataManager.Instance;
        if (document is not null && title is not null)
        {
            await title.SetPlayerData(document);
        }
    }
}
