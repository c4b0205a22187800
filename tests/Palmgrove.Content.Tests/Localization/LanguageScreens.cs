using Palmgrove.Content.Scenes;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Content.Tests.Localization;

// A main screen opened in a language on the reference screen, as a player past the first start sees it (on the title
// screen with its settings panel open, so the panel's words show too).
static class LanguageScreens
{
    public static TestWorld Open(string scene, string language, string name = "fit")
    {
        var device = new TestWorld(name, GameScenes.Build());
        device.World.Device.ScreenWidth = 1280;
        device.World.Device.ScreenHeight = 720;
        PlayerPrefs.SetInt("Tilbo", 2);
        PlayerPrefs.SetInt("Pirra", 2);
        LocalizationSettings.SelectedLocale = LocalizationService.Find(language)!;
        SceneManager.LoadScene(scene);
        device.Steps(90);
        if (scene == TitleScreenScene.Name)
        {
            GameObject.Find("Settings Button")!.GetComponent<Button>()!.onClick.Invoke();
            device.Steps(70);
        }
        return device;
    }
}
