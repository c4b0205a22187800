/*
 * Builds the level and the object templates used by the boat match tests, and finds boats and bots
 * on a given device. Session registers the templates and a scene whose content comes from Build,
 * with the start points and the sea optional so that tests can leave them out. Once devices have
 * joined, Own gives a device its own boat and CopyOf finds the same boat as another device sees
 * it.
 */
using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Game.Races.Boats;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using static Palmgrove.Testing.DeviceSession;

namespace Palmgrove.Game.Tests.Races.Boats;

/// <summary>
/// The small sea of the boat tests: a 100-unit sea, a boat starter, start points, a checkpoint at z 30, a rock
/// at z 60 on the course's line and three waypoints north. Every connecting client gets a boat.
/// </summary>
public static class BoatWater
{
    public const float CheckpointZ = 30f;
    public static readonly Vector3 RockAt = new(0, 0, 60);
    public static readonly Vector3[] Waypoints = [new(0, 0, 20), new(0, 0, 90), new(10, 0, 120)];

    /// <summary>
    /// It carries no NetworkObject, so a fish made from it stays on the device that instantiated
    /// it.
    /// </summary>
    public static GameObjectTemplate Fish { get; } = new("Test Fish", root => root.AddComponent<greatFish>());

    /// <summary>
    /// A boat driven by its owner: the transform is owner-authoritative, so a copy moved on another
    /// device is brought back to where the owner has it.
    /// </summary>
    public static GameObjectTemplate BoatTemplate { get; } = new("Test Boat", root =>
    {
        root.AddComponent<NetworkObject>();
        root.AddComponent<NetworkTransform>().OwnerAuthoritative = true;
        Trigger(root);
        var boat = root.AddComponent<BoatFloatUpDownSync>();
        // Selects the wheel's speed rules; the arcade map below lets tests drive it with keys such
        // as W.
        boat.useSteeringWheel = true;
        boat.inputActions = new InputActionAsset(DesktopInputMapping.CreateArcadeMap());
        // Lets a test with only a host start the match once that player is ready.
        boat.minPlayersToStart = 1;
        boat.fish = Fish;
        boat.boat = new GameObject("Hull");
        boat.boat.transform.SetParent(root.transform, false);
        var camera = new GameObject("Player Camera");
        camera.transform.SetParent(root.transform, false);
        camera.AddComponent<Camera>().fieldOfView = 92;
        boat.playerCamera = camera;
    });

    public static GameObjectTemplate BotTemplate { get; } = new("Test Boat Bot", root =>
    {
        root.AddComponent<NetworkObject>();
        root.AddComponent<NetworkTransform>();
        Trigger(root);
        root.AddComponent<BoatBotController>();
    });

    /// <summary>
    /// Boats and bots share this trigger box. At 3.2 long it first meets the checkpoint, 1 deep at
    /// z 30, when the boat is at 30 - 0.5 - 1.6 = 27.9.
    /// </summary>
    static void Trigger(GameObject root)
    {
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.6f, 1.2f, 3.2f);
    }

    /// <summary>Devices of one boat match on the small sea; <paramref name="startPoints"/> of them (0 for none), <paramref name="sea"/> or not.</summary>
    public static DeviceSession Session(int startPoints = 4, bool sea = true) =>
        new(new SceneCatalog().Add("Water", _ => Build(startPoints, sea)), "Water")
        {
            Templates = { BoatTemplate, BotTemplate },
            PlayerTemplate = BoatTemplate,
        };

    static void Build(int startPoints, bool withSea)
    {
        if (withSea)
        {
            var sea = new GameObject("Sea") { tag = WaveGenerator.WavesTag };
            // A grid of 11 by 11 points, 20 apart, from -100 to 100 on both axes. The mesh gets
            // vertices only, no triangles.
            var vertices = new List<Vector3>();
            for (var i = 0; i <= 10; i++)
            {
                for (var j = 0; j <= 10; j++)
                {
                    vertices.Add(new Vector3((i * 20) - 100, 0, (j * 20) - 100));
                }
            }
            sea.AddComponent<MeshFilter>().sharedMesh = new Mesh { vertices = [.. vertices] };
            sea.AddComponent<WaveGenerator>();
        }
        var starter = new GameObject("StartMatch");
        starter.AddComponent<NetworkObject>();
        starter.AddComponent<StartMatch>().playerTypeIndex = 1;
        for (var n = 0; n < startPoints; n++)
        {
            var point = new GameObject($"Start Point ({n + 1})") { tag = StartPointScript.StartPointTag };
            // Four points lie at x -9, -3, 3 and 9, so boats on neighbouring points are 6 apart
            // and their 1.6 wide boxes do not touch.
            point.transform.position = new Vector3((n * 6) - 9, 0, 0);
            point.AddComponent<NetworkObject>();
            point.AddComponent<StartPointScript>();
        }
        var checkpoint = new GameObject("CHECKPOINT (1)") { tag = BoatFloatUpDownSync.CheckpointTag };
        checkpoint.transform.position = new Vector3(0, 0, CheckpointZ);
        var box = checkpoint.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Wide enough, from x -30 to 30, for a boat sailing straight north from any of the four
        // start points to cross it.
        box.size = new Vector3(60, 10, 1);
        var rock = new GameObject("Boat Collider (1)") { tag = BoatBotController.ObstacleTag };
        rock.transform.position = RockAt;
        // A solid box covering x -4 to 4 and z 56 to 64, so it blocks the straight line from the
        // first waypoint to the second.
        rock.AddComponent<BoxCollider>().size = new Vector3(8, 6, 8);
        // Created last to first, so that a bot taking them in creation order instead of by their
        // number would fail the tests.
        for (var i = Waypoints.Length - 1; i >= 0; i--)
        {
            new GameObject($"Waypoint ({i + 1})") { tag = BotQuadController.WaypointTag }.transform.position = Waypoints[i];
        }
    }

    /// <summary>
    /// Objects not yet spawned on the network are left out, so the ids the other helpers compare
    /// are valid.
    /// </summary>
    public static List<BoatFloatUpDownSync> Boats(TestWorld device) => All<BoatFloatUpDownSync>(device).Where(b => b.IsSpawned).ToList();

    /// <summary>
    /// Throws unless exactly one spawned boat belongs to the device, so call it only once that boat
    /// has spawned.
    /// </summary>
    public static BoatFloatUpDownSync Own(TestWorld device) => Boats(device).Single(b => b.OwnerClientId == Net(device).LocalClientId);

    /// <summary>
    /// The network object id is the same on every device, which is what links a boat to its copies.
    /// </summary>
    public static BoatFloatUpDownSync CopyOf(TestWorld device, BoatFloatUpDownSync boat) => Boats(device).Single(b => b.NetworkObjectId == boat.NetworkObjectId);

    public static BoatBotController SpawnBot(TestWorld host) => Spawn(host, BotTemplate).GetComponent<BoatBotController>()!;
}
