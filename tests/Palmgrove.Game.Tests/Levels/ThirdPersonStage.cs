using System.Numerics;
using Palmgrove.Game.Levels;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Tests.Levels;

/// <summary>
/// The small stage of the third-person tests: a solid floor, a character with its capsule controller and a
/// camera of its own that the test turns, and scripted keys.
/// </summary>
public static class ThirdPersonStage
{
    /// <summary>A solid box of <paramref name="size"/> whose top is at y = 0, centred on <paramref name="centre"/> across.</summary>
    public static GameObject Floor(Vector3 centre, Vector3 size, string name = "Floor")
    {
        var floor = new GameObject(name);
        floor.transform.position = centre - new Vector3(0, size.Y / 2, 0);
        floor.transform.localScale = size;
        floor.AddComponent<BoxCollider>();
        return floor;
    }

    /// <summary>The character's capsule as the levels build it: 2 high, standing on the object's origin.</summary>
    public static CharacterController Capsule(GameObject go)
    {
        var capsule = go.AddComponent<CharacterController>();
        capsule.height = 2f;
        capsule.radius = 0.45f;
        capsule.center = new Vector3(0, 1, 0);
        return capsule;
    }

    /// <summary>The offline character at <paramref name="at"/>, moving relative to a camera turned to <paramref name="cameraYaw"/>.</summary>
    public static ThirdPersonOffline Hero(Vector3 at, float cameraYaw = 0f)
    {
        var go = new GameObject("Hero");
        go.transform.position = at;
        Capsule(go);
        var camera = new GameObject("Hero Camera");
        camera.transform.eulerAngles = new Vector3(0, cameraYaw, 0);
        var hero = go.AddComponent<ThirdPersonOffline>();
        hero.motor.playerCamera = camera.transform;
        return hero;
    }

    public static ScriptedInputSource Keys(TestWorld w)
    {
        var keys = new ScriptedInputSource();
        InputState.Of(w.World).Source = keys;
        return keys;
    }

    /// <summary>Holds <paramref name="key"/> for one frame of <paramref name="dt"/>.</summary>
    public static void Tap(TestWorld w, ScriptedInputSource keys, KeyCode key, float dt = 1f / 60f)
    {
        keys.KeyDown(key);
        w.Step(dt);
        keys.KeyUp(key);
    }
}
