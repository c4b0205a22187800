/*
 * Builds a small still scene out of coloured primitives and adds a menu of levels over it. Build
 * runs once from top to bottom: camera and sun, sea and island, then the palm, whose trunk loop
 * leaves in a local variable the point that fronds and coconuts hang from. It ends by handing the
 * level names to LevelButtons, whose click handlers load the chosen scene. Solid makes the
 * coloured shapes.
 */
using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The start scene until the boot scenes exist: the game's name over a palm tree on a sandy island, with a
/// button for each level that loads it.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    const int Fronds = 7;
    const int TrunkSegments = 6;

    static readonly Color Sky = new(0.53f, 0.77f, 0.93f);
    static readonly Color Sea = new(0.10f, 0.45f, 0.65f);
    static readonly Color Sand = new(0.93f, 0.84f, 0.60f);
    static readonly Color Bark = new(0.50f, 0.35f, 0.20f);
    static readonly Color Leaf = new(0.18f, 0.60f, 0.22f);
    static readonly Color Coconut = new(0.35f, 0.22f, 0.10f);

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var view = camera.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = Sky;
        // The position is set before LookAt, which works out the rotation from where the camera
        // stands at that moment.
        camera.transform.position = new Vector3(0, 3.2f, -9.5f);
        camera.transform.LookAt(new Vector3(0, 2.6f, 0));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().color = new Color(1f, 0.96f, 0.88f);
        sun.transform.rotation = Quat.Euler(45, -35, 0);

        Solid(PrimitiveType.Plane, "Sea", Sea, new Vector3(0, -0.05f, 0), Quaternion.Identity, new Vector3(20, 1, 20));
        Solid(PrimitiveType.Sphere, "Island", Sand, new Vector3(0, -0.6f, 0), Quaternion.Identity, new Vector3(9, 1.6f, 7));

        // The trunk leans and bends a little more with every segment, as palms do.
        var top = new Vector3(-0.4f, 0.1f, 0);
        // Lean grows by 3.5 degrees a segment, from 3.5 to 21, tipping the trunk towards +X. Each
        // cylinder is centred 0.4 along its own axis, half the 0.8 step, so it starts where the
        // last one ended. After six steps top is near (0.61, 4.77, 0), the crown.
        var lean = 0f;
        for (var i = 0; i < TrunkSegments; i++)
        {
            lean += 3.5f;
            var rotation = Quat.Euler(0, 0, -lean);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            // Thins from 0.32 to 0.195 over six segments; a fourteenth would make the radius
            // negative.
            var radius = 0.32f - (i * 0.025f);
            Solid(PrimitiveType.Cylinder, "Trunk", Bark, top + (up * 0.4f), rotation, new Vector3(radius * 2, 0.42f, radius * 2));
            top += up * 0.8f;
        }

        for (var i = 0; i < Fronds; i++)
        {
            // 360f keeps the division in floating point, so seven fronds stand about 51.4 degrees
            // apart.
            var yaw = i * 360f / Fronds;
            var rotation = Quat.Euler(25, yaw, 0);
            var outward = Vector3.Transform(Vector3.UnitZ, rotation);
            Solid(PrimitiveType.Sphere, "Frond", Leaf, top + (outward * 1.2f), rotation, new Vector3(0.7f, 0.12f, 2.6f));
        }
        for (var i = 0; i < 3; i++)
        {
            var around = Quat.Euler(0, 40 + (i * 120), 0);
            Solid(PrimitiveType.Sphere, "Coconut", Coconut, top + Vector3.Transform(new Vector3(0, -0.25f, 0.25f), around), Quaternion.Identity, new Vector3(0.3f));
        }

        var title = new GameObject("Title").AddComponent<OverlayText>();
        title.text = "Palmgrove";
        title.position = new Vector2(0.5f, 0.86f);
        title.size = 0.14f;
        title.color = Color.white;

        LevelButtons([.. Levels]);
    }

    /// <summary>The levels the start scene offers, bottom to top in the order given.</summary>
    public static IReadOnlyList<string> Levels { get; } = [QuadCircuitScene.Name, QuadSprintScene.Name, WalkaboutMatchScene.Name];

    static void LevelButtons(string[] levels)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Levels Canvas", 0.5f).transform;
        for (var i = 0; i < levels.Length; i++)
        {
            // The handler below needs its own copy: the loop shares one i between handlers, and by
            // the time of a click it would equal levels.Length, past the end of the array.
            var level = levels[i];
            // Buttons rise in steps of 80 and are 64 high, leaving gaps of 16: three levels sit at
            // 40, 120 and 200.
            var button = ScreenLayout.Element(canvas, level + " Button", new Rect(40, 40 + (i * 80), 300, 64));
            button.gameObject.AddComponent<Image>().color = new Color(0.12f, 0.38f, 0.62f, 0.92f);
            button.gameObject.AddComponent<Button>().onClick.AddListener(() => SceneManager.LoadScene(level));
            ScreenLayout.Label(button, "Label", new Rect(0, 0, 300, 64), level, 28).alignment = TextAnchor.MiddleCenter;
        }
    }

    static void Solid(PrimitiveType shape, string name, Color color, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var go = GameObject.CreatePrimitive(shape);
        go.name = name;
        go.transform.SetPositionAndRotation(position, rotation);
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.material!.color = color;
    }
}
