using Palmgrove.Game.Startup;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.FirstStart;

/// <summary>
/// The character editor as the first-start screen reaches it: the editor is a scene of its own, so reloading
/// everything opens that scene, whose editor loads the new player's gender and look as it first runs.
/// </summary>
public sealed class CharacterEditorDoor : MonoBehaviour, ICharacterEditor
{
    public string editorScene = "";

    public void ReloadEverything()
    {
        if (editorScene.Length > 0)
        {
            SceneManager.LoadScene(editorScene);
        }
    }
}
