using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Test;

/// <summary>
/// Coloured primitives at known places before a fixed camera on a plain background, for the window test:
/// a red cube in the middle, a green sphere to the left, a blue cylinder to the right, a yellow capsule
/// above and below a quad whose texture is cyan at the top and magenta at the bottom. The camera stands
/// 10 units before the origin looking along +Z.
/// </summary>
public static class PrimitivesTestScene
{
    public const string Name = "Test/Primitives";

    public static readonly Color Background = new(0.25f, 0.25f, 0.30f);

    static readonly Vector3 QuadCentre = new(0, -3f, 0);
    const float QuadSize = 2f;

    /// <summary>Points where a picture of the scene must show the given colour (lighting aside).</summary>
    public static readonly IReadOnlyList<(string Name, Vector3 Position, Color Color)> Spots =
    [
        ("red cube", Vector3.Zero, Color.red),
        ("green sphere", new Vector3(-3.5f, 0, 0), Color.green),
        ("blue cylinder", new Vector3(3.5f, 0, 0), Color.blue),
        ("yellow capsule", new Vector3(0, 2.6f, 0), Color.yellow),
        // The texture's rows sampled at their centres, so filtering doesn't blend them.
        ("top of the textured quad", QuadCentre + new Vector3(0, QuadSize / 4, 0), Color.cyan),
        ("bottom of the textured quad", QuadCentre - new Vector3(0, QuadSize / 4, 0), Color.magenta),
    ];

    public static void Build(SceneBuilder scene)
    {
        TestStage.Build(Background);

        Shape(PrimitiveType.Cube, Spots[0], new Vector3(2f));
        Shape(PrimitiveType.Sphere, Spots[1], new Vector3(2f));
        Shape(PrimitiveType.Cylinder, Spots[2], new Vector3(2f));
        Shape(PrimitiveType.Capsule, Spots[3], new Vector3(0.8f, 0.5f, 0.8f));

        var texture = new Texture2D(1, 2) { name = "Cyan over magenta" };
        texture.SetPixel(0, 0, Color.magenta);
        texture.SetPixel(0, 1, Color.cyan);
        texture.Apply();
        var quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
        quad.name = "Textured Quad";
        quad.transform.position = QuadCentre;
        quad.transform.localScale = new Vector3(QuadSize);
        quad.GetComponent<MeshRenderer>()!.material!.mainTexture = texture;
    }

    static void Shape(PrimitiveType type, (string Name, Vector3 Position, Color Color) spot, Vector3 scale)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = spot.Name;
        go.transform.position = spot.Position;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.material!.color = spot.Color;
    }
}
