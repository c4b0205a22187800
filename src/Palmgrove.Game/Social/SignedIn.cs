using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Social;

/// <summary>The club screens wait for the game's own sign-in (the start-up of their scene) before they read the cloud.</summary>
public static class SignedIn
{
    /// <summary>Completes true once someone is signed in, false when <paramref name="owner"/> went first.</summary>
    public static async Task<bool> Wait(MonoBehaviour owner)
    {
        while (!FirebaseInitializer.IsInitialized || FirestorePlayerData.userId is null)
        {
            if (!await owner.WaitRealSeconds(0.1f))
            {
                return false;
            }
        }
        return owner;
    }
}
