using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Test;

/// <summary>
/// Two world-space tags and a wall before a fixed camera, for the window test: a magenta tag stands behind
/// the wall's left edge, so its left half shows and its right half is hidden; a cyan tag stands in front of
/// the wall and shows whole. The camera stands 10 units before the origin looking along +Z.
/// </summary>
public static class WorldTagsTestScene
{
    public const string Name = "Test/World Tags";

    public static readonly Color Background = new(0.25f, 0.25f, 0.30f);
    public static readonly Color Behind = Color.magenta;
    public static readonly Color InFront = Color.cyan;

    /// <summary>The wall: 6 wide, 6 tall, from x 0 to 6 in the plane z = 0.</summary>
    public static readonly Vector3 WallCentre = new(3, 0, 0);

    /// <summary>Points where a picture must show a tag's colour, or the wall in front of a tag.</summary>
    public static readonly IReadOnlyList<(string Name, Vector3 Position, Color? Color)> Spots =
    [
        ("left half of the tag behind the wall", new Vector3(-1.2f, 0, 6), Behind),
        ("right half of the tag behind the wall", new Vector3(1.2f, 0, 6), null),
        ("tag in front of the wall", new Vector3(3, 2, -3), InFront),
    ];

    public static void Build(SceneBuilder scene)
    {
        TestStage.Build(Background);

        var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
        wall.name = "Wall";
        wall.transform.position = WallCentre;
        wall.transform.localScale = new Vector3(6, 6, 0.2f);
        wall.GetComponent<MeshRenderer>()!.material!.color = new Color(0.6f, 0.55f, 0.45f);

        Tag("Tag Behind", Spots[0].Position + new Vector3(1.2f, 0, 0), new Vector2(4, 1.6f), Behind);
        Tag("Tag In Front", Spots[2].Position, new Vector2(2, 1), InFront);
    }

    static void Tag(string name, Vector3 centre, Vector2 size, Color colour)
    {
        const float unitsPerWorld = 100f;
        var canvasObject = new GameObject(name, typeof(RectTransform));
        canvasObject.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvasObject.transform;
        rt.sizeDelta = size * unitsPerWorld;
        rt.localScale = new Vector3(1f / unitsPerWorld);
        rt.position = centre;
        var panel = new GameObject(name + " Panel", typeof(RectTransform));
        panel.transform.SetParent(rt, false);
        ((RectTransform)panel.transform).sizeDelta = rt.sizeDelta;
        panel.AddComponent<Image>().color = colour;
    }
}
