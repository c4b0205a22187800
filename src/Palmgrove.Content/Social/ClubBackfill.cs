using Palmgrove.Game.Social;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Social;

/// <summary>
/// Runs the clubs' back-fill of missing counters once the player is signed in: the clubs can be read and
/// changed only by a signed-in player, and the title screen may open before the sign-in has finished.
/// </summary>
public sealed class ClubBackfill : MonoBehaviour
{
    /// <summary>The back-fill's object, kept inactive until the sign-in.</summary>
    [SceneRequired]
    public GameObject? clubs;

    /// <summary>Adds the back-fill, waiting for the sign-in, to the scene being built.</summary>
    public static ClubBackfill Build()
    {
        var clubs = new GameObject("Clubs Initializer");
        clubs.SetActive(false);
        clubs.AddComponent<ClubsInitializer>();
        var waiter = new GameObject("Club Back-fill").AddComponent<ClubBackfill>();
        waiter.clubs = clubs;
        return waiter;
    }

    protected override void Update()
    {
        if (!FirebaseInitializer.IsInitialized || FirebaseInitializer.User is null || !clubs)
        {
            return;
        }
        clubs!.SetActive(true);
        enabled = false;
    }
}
