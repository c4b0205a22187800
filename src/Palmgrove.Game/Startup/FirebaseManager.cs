namespace Palmgrove.Game.Startup;

/// <summary>Checks once that the cloud services are usable and says so in the log.</summary>
public sealed class FirebaseManager : MonoBehaviour
{
    protected override void Start() => Check().Forget();

    static async Task Check()
    {
        var status = await CloudServices.Current.Auth.CheckAndFixDependenciesAsync();
        if (status == DependencyStatus.Available)
        {
            Debug.Log("Firebase is ready!");
        }
        else
        {
            Debug.LogError("Could not resolve Firebase dependencies: " + status);
        }
    }
}
