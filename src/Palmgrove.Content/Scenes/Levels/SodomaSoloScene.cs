using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Levels;
using Palmgrove.Content.Levels.Sodoma;
using Palmgrove.Game.Levels;
using Palmgrove.Game.Levels.Sodoma;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Levels;

/// <summary>
/// The Sodoma course for one player on this device, walked as the third-person character: no gate and no
/// countdown, the door already down. The hazards and checkpoints work as in the online run.
/// </summary>
public static class SodomaSoloScene
{
    public const string Name = "Sodoma Solo";
    public const string HeroName = "Runner";

    public static void Build(SceneBuilder scene)
    {
        var door = SodomaCourse.Build();
        door.transform.position += new Vector3(0, -GameManagerSodoma.DoorDrop, 0);

        var hero = new GameObject(HeroName);
        hero.transform.position = new Vector3(0, 0, -3);
        var walker = ThirdPersonRig.OfflinePlayer(hero);
        var runner = hero.AddComponent<SodomaControlls>();
        runner.movementScript = walker;
        runner.person = hero.GetComponentInChildren<Game.Appearance.CharacterCustomization>()?.gameObject;
        runner.deathClip = Platform.Audio.ProceduralClips.Beep(220f, 0.3f);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Sodoma Solo Canvas", 0.5f).transform;
        BackButton.ToTitleScreen(canvas);
    }
}
