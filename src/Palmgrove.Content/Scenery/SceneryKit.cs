using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenery;

/// <summary>The pieces every level stands on: the sun, the cameras, coloured blocks and flat meshes.</summary>
public static class SceneryKit
{
    /// <summary>A directional light turned by <paramref name="euler"/> degrees.</summary>
    public static Light Sun(Vector3 euler, float intensity = 1f, Color? colour = null)
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = intensity;
        if (colour is { } c)
        {
            light.color = c;
        }
        sun.transform.rotation = Quat.Euler(euler.X, euler.Y, euler.Z);
        return light;
    }

    /// <summary>A camera clearing to <paramref name="background"/> at <paramref name="position"/>, looking at <paramref name="lookAt"/>.</summary>
    public static Camera Camera(string name, Color background, Vector3 position, Vector3 lookAt, float depth = 0, bool main = true)
    {
        var view = Camera(name, background, depth, main);
        view.transform.position = position;
        view.transform.LookAt(lookAt);
        return view;
    }

    /// <summary>A camera clearing to <paramref name="background"/> at <paramref name="position"/>, turned to <paramref name="rotation"/>.</summary>
    public static Camera Camera(string name, Color background, Vector3 position, Quaternion rotation, float depth = 0, bool main = true)
    {
        var view = Camera(name, background, depth, main);
        view.transform.SetPositionAndRotation(position, rotation);
        return view;
    }

    static Camera Camera(string name, Color background, float depth, bool main)
    {
        var camera = new GameObject(name);
        if (main)
        {
            camera.tag = Tags.MainCamera;
        }
        var view = camera.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = background;
        view.depth = depth;
        return view;
    }

    /// <summary>A box of <paramref name="colour"/> scaled to <paramref name="scale"/> around <paramref name="position"/>; it collides only once given a collider.</summary>
    public static GameObject Block(string name, Vector3 position, Vector3 scale, Color colour) =>
        Solid(PrimitiveType.Cube, name, position, scale, colour);

    /// <summary>A primitive of <paramref name="colour"/>, placed and scaled.</summary>
    public static GameObject Solid(PrimitiveType shape, string name, Vector3 position, Vector3 scale, Color colour)
    {
        var solid = GameObject.CreatePrimitive(shape);
        solid.name = name;
        solid.transform.position = position;
        solid.transform.localScale = scale;
        solid.GetComponent<MeshRenderer>()!.material!.color = colour;
        return solid;
    }

    /// <summary>An object that draws the mesh of <paramref name="vertices"/> and <paramref name="triangles"/> in <paramref name="colour"/>.</summary>
    public static GameObject Surface(string name, Vector3[] vertices, int[] triangles, Color colour)
    {
        var surface = new GameObject(name);
        var mesh = new Mesh { name = name, vertices = vertices, triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        surface.AddComponent<MeshFilter>().sharedMesh = mesh;
        surface.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = colour };
        return surface;
    }
}
