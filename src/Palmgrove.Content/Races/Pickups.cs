using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races;

/// <summary>
/// What a racer picks up on a track: laurels that the laurel manager spawns at the track's pickup points,
/// counted on the player's screen with a chime, and the nitro strips that speed a quad up.
/// </summary>
public static class Pickups
{
    public const string LaurelName = "Laurel";

    static readonly Color LaurelGreen = new(0.2f, 0.75f, 0.3f);

    /// <summary>The laurel pickup: a networked trigger with a green ring to see it by.</summary>
    public static readonly GameObjectTemplate Laurel = new(LaurelName, root =>
    {
        root.AddComponent<NetworkObject>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.2f;
        trigger.center = new Vector3(0, 1, 0);
        root.AddComponent<Laurel>();
        var ring = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        ring.name = "Laurel Ring";
        ring.transform.SetParent(root.transform, false);
        ring.transform.localPosition = new Vector3(0, 1, 0);
        ring.transform.localEulerAngles = new Vector3(90, 0, 0);
        ring.transform.localScale = new Vector3(1, 0.08f, 1);
        ring.GetComponent<MeshRenderer>()!.material!.color = LaurelGreen;
        // A trigger of its own would be a second pickup volume.
        EngineObject.DestroyImmediate(ring.GetComponent<Collider>());
    });

    /// <summary>The laurel manager over pickup points "Laurel Point (n)" at <paramref name="points"/>.</summary>
    public static LaurelManager Laurels(IEnumerable<Vector3> points)
    {
        var parent = new GameObject("Laurel Points");
        var n = 0;
        foreach (var at in points)
        {
            var point = new GameObject($"Laurel Point ({++n})");
            point.transform.SetParent(parent.transform, false);
            point.transform.position = at;
        }
        var manager = new GameObject("LaurelManager").AddComponent<LaurelManager>();
        manager.laurelPrefab = Laurel;
        manager.laurelParent = parent.transform;
        return manager;
    }

    /// <summary>Shows a player's collected laurels on <paramref name="canvas"/>, over the speedometer, with a chime for each.</summary>
    public static void AttachCounter(GameObject root, Transform canvas)
    {
        var pickups = root.GetComponent<TriggerPowerUp>()!;
        pickups.laurelText = Widgets.Label(canvas, "Laurel Text", "0", 36, LaurelGreen, TextAnchor.MiddleRight);
        pickups.laurelText.rectTransform.Hang(AnchorPreset.BottomRight, new Vector2(250, 50), new RectOffset(0, 30, 0, 90));
        pickups.laurelCollectClip = ProceduralClips.Beep(1320f, 0.12f);
    }

    /// <summary>
    /// A nitro strip "ExtraNitro" of <paramref name="size"/> on the track at <paramref name="distance"/>: a painted
    /// patch whose trigger reaches high enough that no quad jumps over it.
    /// </summary>
    public static GameObject Nitro(TrackLine line, float distance, Vector2 size, Color colour)
    {
        var zone = SceneryKit.Block(BotQuadController.NitroZoneName, line.PointAt(distance) + new Vector3(0, 0.01f, 0), new Vector3(size.X, 0.02f, size.Y), colour);
        zone.transform.rotation = line.FacingAt(distance);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1, 150, 1);
        return zone;
    }
}
