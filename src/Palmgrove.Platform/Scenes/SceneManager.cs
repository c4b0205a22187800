/*
 * Forwards each call to the scene director of the World current at that moment and keeps no state
 * here.
 */
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Scenes;

/// <summary>Scene loading of the current World (see <see cref="SceneDirector"/>).</summary>
public static class SceneManager
{
    public static void LoadScene(string sceneName) => World.Current.Scenes.Load(sceneName);

    /// <summary>
    /// Null when the name is not in the catalog, after an error is logged.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName) => World.Current.Scenes.LoadAsync(sceneName);

    public static Scene GetActiveScene() => World.Current.Scenes.ActiveScene;

    /// <summary>
    /// A handler stays with the World current when it was added, so remove it while that same World
    /// is current.
    /// </summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => World.Current.Scenes.SceneLoaded += value;
        remove => World.Current.Scenes.SceneLoaded -= value;
    }
}
