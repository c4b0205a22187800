using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenery;

/// <summary>
/// The game's calling card: a palm tree on a sandy island in a blue sea under the sun, seen by the main camera.
/// The title screen and the first-start intro stand on it.
/// </summary>
public static class IslandBackdrop
{
    /// <summary>Where the camera looks from and at when nothing moves it.</summary>
    public static readonly Vector3 CameraPosition = new(0, 3.2f, -9.5f);

    public static readonly Vector3 Focus = new(0, 2.6f, 0);

    public static readonly Color Sky = new(0.53f, 0.77f, 0.93f);

    const int Fronds = 7;
    const int TrunkSegments = 6;

    static readonly Color Sea = new(0.10f, 0.45f, 0.65f);
    static readonly Color Sand = new(0.93f, 0.84f, 0.60f);
    static readonly Color Bark = new(0.50f, 0.35f, 0.20f);
    static readonly Color Leaf = new(0.18f, 0.60f, 0.22f);
    static readonly Color Coconut = new(0.35f, 0.22f, 0.10f);

    /// <summary>Builds the camera, the sun and the island; returns the camera.</summary>
    public static Camera Build()
    {
        var view = SceneryKit.Camera("Main Camera", Sky, CameraPosition, lookAt: Focus);
        SceneryKit.Sun(new Vector3(45, -35, 0), colour: new Color(1f, 0.96f, 0.88f));

        Solid(PrimitiveType.Plane, "Sea", Sea, new Vector3(0, -0.05f, 0), Quaternion.Identity, new Vector3(20, 1, 20));
        Solid(PrimitiveType.Sphere, "Island", Sand, new Vector3(0, -0.6f, 0), Quaternion.Identity, new Vector3(9, 1.6f, 7));

        // The trunk leans and bends a little more with every segment, as palms do.
        var top = new Vector3(-0.4f, 0.1f, 0);
        var lean = 0f;
        for (var i = 0; i < TrunkSegments; i++)
        {
            lean += 3.5f;
            var rotation = Quat.Euler(0, 0, -lean);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var radius = 0.32f - (i * 0.025f);
            Solid(PrimitiveType.Cylinder, "Trunk", Bark, top + (up * 0.4f), rotation, new Vector3(radius * 2, 0.42f, radius * 2));
            top += up * 0.8f;
        }

        for (var i = 0; i < Fronds; i++)
        {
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
        return view;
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
