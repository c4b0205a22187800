namespace Palmgrove.Game.Boot;

/// <summary>For buttons: loads the named scene in the background.</summary>
public sealed class SceneLoader : MonoBehaviour
{
    public void LoadScene(string sceneName) => SceneManager.LoadSceneAsync(sceneName);
}
