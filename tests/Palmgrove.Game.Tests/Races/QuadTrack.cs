using System.Numerics;
using static Palmgrove.Testing.DeviceSession;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Game.Tests.Races;

/// <summary>
/// The small level of the quad tests: a flat ground tagged "Circuito", a quad starter, four start points, one
/// checkpoint 40 units up the +Z axis, eight waypoints round a square loop and a bot-only obstacle off the loop.
/// Every connecting client (the host's own included) gets a quad.
/// </summary>
public static class QuadTrack
{
    public const float CheckpointZ = 40f;

    public static readonly Vector3[] StartPoints = [new(-3, 0, 0), new(3, 0, 0), new(-3, 0, -4), new(3, 0, -4)];

    /// <summary>The bots' loop, anticlockwise from the start: a 60 × 60 square.</summary>
    public static readonly Vector3[] Waypoints =
    [
        new(0, 0, 30), new(0, 0, 60), new(-30, 0, 60), new(-60, 0, 60),
        new(-60, 0, 30), new(-60, 0, 0), new(-30, 0, 0), new(0, 0, 0),
    ];

    public static GameObjectTemplate QuadTemplate { get; } = new("Test Quad", root =>
    {
        root.AddComponent<NetworkObject>();
        var (sphere, body, model, shooter) = Vehicle(root, ownerMoves: true);
        var quad = root.AddComponent<QuadBikeController>();
        quad.sphere = sphere;
        quad.rb = body;
        quad.quad = model;
        quad.raycastShooter = shooter;
        quad.potencia = 150;
        quad.gravedad = 20;
        quad.useSteeringWheel = true;
        quad.inputActions = new InputActionAsset(DesktopInputMapping.CreateArcadeMap());
        quad.minPlayersToStart = 1;
        var camera = new GameObject("Player Camera");
        camera.transform.SetParent(root.transform, false);
        camera.AddComponent<Camera>().fieldOfView = 90;
        quad.playerCamera = camera;
    });

    public static GameObjectTemplate BotTemplate { get; } = new("Test Bot", root =>
    {
        root.AddComponent<NetworkObject>();
        var (sphere, body, model, shooter) = Vehicle(root, ownerMoves: false);
        var bot = root.AddComponent<BotQuadController>();
        bot.sphere = sphere;
        bot.rb = body;
        bot.quad = model;
        bot.raycastShooter = shooter;
        bot.regularSpeed = 150;
        bot.nitroSpeed = 220;
    });

    static (GameObject Sphere, Rigidbody Body, GameObject Model, Transform Shooter) Vehicle(GameObject root, bool ownerMoves)
    {
        var sphere = new GameObject("Sphere");
        sphere.transform.SetParent(root.transform, false);
        sphere.transform.localPosition = new Vector3(0, 0.5f, 0);
        sphere.AddComponent<SphereCollider>().radius = 0.5f;
        var body = sphere.AddComponent<Rigidbody>();
        body.drag = 6;
        body.angularDrag = 1;
        var sphereSync = sphere.AddComponent<NetworkTransform>();
        sphereSync.OwnerAuthoritative = ownerMoves;
        sphereSync.SyncRotAngleX = sphereSync.SyncRotAngleY = sphereSync.SyncRotAngleZ = false;
        var model = new GameObject("Quad");
        model.transform.SetParent(root.transform, false);
        var modelSync = model.AddComponent<NetworkTransform>();
        modelSync.OwnerAuthoritative = ownerMoves;
        modelSync.SyncPositionX = modelSync.SyncPositionY = modelSync.SyncPositionZ = false;
        var shooter = new GameObject("RaycastShooter").transform;
        shooter.SetParent(model.transform, false);
        shooter.localPosition = new Vector3(0, 0.5f, 0);
        return (sphere, body, model, shooter);
    }

    /// <summary>Devices of one quad match on the track, or on <paramref name="level"/> in its place (for levels that lack what racers look for).</summary>
    /// <param name="seed">The network's seed.</param>
    /// <param name="condition">The wire between the devices; over real UDP with <paramref name="udp"/>.</param>
    public static DeviceSession Session(int seed = 1, Action<SceneBuilder>? level = null, NetworkCondition? condition = null, bool udp = false) =>
        new(new SceneCatalog().Add("Track", level ?? BuildTrack), "Track", seed, condition, udp: udp)
        {
            Templates = { QuadTemplate, BotTemplate },
            PlayerTemplate = QuadTemplate,
        };

    static void BuildTrack(SceneBuilder scene)
    {
        var ground = new GameObject("Ground") { tag = QuadBikeController.CircuitTag };
        ground.transform.position = new Vector3(-30, -0.5f, 30);
        ground.transform.localScale = new Vector3(300, 1, 300);
        ground.AddComponent<BoxCollider>();

        var starter = new GameObject("StartMatch");
        starter.AddComponent<NetworkObject>();
        starter.AddComponent<StartMatch>().playerTypeIndex = 0;

        var n = 0;
        foreach (var at in StartPoints)
        {
            var point = new GameObject($"Start Point ({++n})") { tag = StartPointScript.StartPointTag };
            point.transform.position = at;
            point.AddComponent<NetworkObject>();
            point.AddComponent<StartPointScript>();
        }

        var checkpoint = new GameObject("CHECKPOINT (1)") { tag = QuadBikeController.CheckpointTag };
        checkpoint.transform.position = new Vector3(0, 0, CheckpointZ);
        var box = checkpoint.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(20, 4, 1);
        box.center = new Vector3(0, 2, 0);

        for (var i = 0; i < Waypoints.Length; i++)
        {
            // Built out of order: the bots sort them by the number in their names.
            var k = (i * 5) % Waypoints.Length;
            new GameObject($"Waypoint ({k + 1})") { tag = BotQuadController.WaypointTag }.transform.position = Waypoints[k];
        }
    }

    /// <summary>Steps until every device sees every quad and each owner stands on its start point.</summary>
    public static void Settle(this DeviceSession session)
    {
        var all = session.Devices.ToArray();
        session.StepUntil(() => all.All(d => Net(d).IsConnectedClient && Quads(d).Count == all.Length)
            && all.All(d => Own(d).tenemosPunto), "every quad spawned and on its start point");
        session.Step(10);
    }

    /// <summary>Every device presses ready and the 3-2-1 countdown runs out.</summary>
    public static void ReadyAndRelease(this DeviceSession session)
    {
        session.RunOnAll(d => Own(d).PressReadyButton());
        session.StepUntil(() => session.Devices.All(d => Own(d).canMove.Value), "every quad released", 400);
    }

    public static List<QuadBikeController> Quads(TestWorld device) => All<QuadBikeController>(device).Where(q => q.IsSpawned).ToList();

    public static QuadBikeController QuadOf(TestWorld device, ulong clientId) => Quads(device).Single(q => q.OwnerClientId == clientId);

    public static QuadBikeController Own(TestWorld device) => QuadOf(device, Net(device).LocalClientId);

    public static Vector3 SpherePosition(QuadBikeController quad) => quad.sphere!.transform.position;

    public static StartMatch Starter(TestWorld device) => All<StartMatch>(device).Single();
}
