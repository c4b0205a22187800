using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Test;

/// <summary>
/// Coloured primitives at known places before a fixed camera on a plain background, for the window test:
/// a red cube in the middle, a green sphere to the left, a blue cylinder to the right, a yellow capsule
/// above the cube. The camera stands 10 units before the origin looking along +Z.
/// </summary>
public static class PrimitivesTestScene
{
    public const string Name = "Test/Primitives";

    public static readonly Color Background = new(0.25f, 0.25f, 0.30f);

    /// <summary>Where each coloured shape stands, for checking a picture of the scene.</summary>
    public static readonly IReadOnlyList<(string Name, Vector3 Position, Color Color)> Shapes =
    [
        ("Red Cube", Vector3.Zero, Color.red),
        ("Green Sphere", new Vector3(-3.5f, 0, 0), Color.green),
        ("Blue Cylinder", new Vector3(3.5f, 0, 0), Color.blue),
        ("Yellow Capsule", new Vector3(0, 2.6f, 0), Color.yellow),
    ];

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var view = camera.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = Background;
        camera.transform.position = new Vector3(0, 0, -10);

        // From above, behind and to the left of the camera, so every face turned to it is lit.
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(35, 25, 0);

        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule };
        for (var i = 0; i < Shapes.Count; i++)
        {
            var (name, position, color) = Shapes[i];
            var go = GameObject.CreatePrimitive(shapes[i]);
            go.name = name;
            go.transform.position = position;
            go.transform.localScale = shapes[i] == PrimitiveType.Capsule ? new Vector3(0.8f, 0.5f, 0.8f) : new Vector3(2f);
            go.GetComponent<MeshRenderer>()!.material!.color = color;
        }
    }
}
