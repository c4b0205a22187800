/*
 * Loads the boat level and checks it at three depths: the tagged objects and the sea on one
 * device, the fog noise filled by the space key, and a whole match played by two networked devices
 * with bots. The match test moves through phases that depend on each other: boats placed, bots
 * spawned, both players ready, release, a driven stretch, then the bots' arrival. Live and OwnBoat
 * query a device's world afresh on each call, so the waits see boats as they spawn.
 */
using System.Numerics;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races.Boats;
using Palmgrove.Game.Widgets.Effects;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Testing.DeviceSession;

namespace Palmgrove.Content.Tests.Scenes.Races;

public sealed class BoatLevelSceneTests
{
    /// <summary>
    /// GetComponent gives null for objects without a T, which OfType drops; the IsSpawned filter
    /// then leaves out components that are not on the network yet. The result is a snapshot, so a
    /// list kept across steps gains no later spawns.
    /// </summary>
    static List<T> Live<T>(TestWorld d) where T : NetworkBehaviour =>
        d.World.Objects.AllObjects.Select(o => o.GetComponent<T>()).OfType<T>().Where(b => b.IsSpawned).ToList();

    /// <summary>
    /// Single throws unless exactly one spawned boat belongs to this device, so call it once the
    /// boat is known to exist.
    /// </summary>
    static BoatFloatUpDownSync OwnBoat(TestWorld d) => Live<BoatFloatUpDownSync>(d).Single(b => b.IsOwner);

    [Fact]
    public void TheBoatLevelHoldsWhatTheBoatsLookFor()
    {
        using var device = new TestWorld("boat", GameScenes.Build());
        device.World.Scenes.Load(BoatLevelScene.Name);
        device.Steps(2);
        using var _ = device.World.Enter();
        var sea = GameObject.FindGameObjectWithTag(WaveGenerator.WavesTag)!.GetComponent<WaveGenerator>()!;
        // A grid has one more vertex than cells along each side: 2 cells by 2 would give 3 × 3 = 9
        // vertices.
        Assert.Equal((BoatLevelScene.SeaCells + 1) * (BoatLevelScene.SeaCells + 1), sea.GetDisplacedVertices().Length);
        Assert.Equal(BoatLevelScene.StartPointCount, GameObject.FindGameObjectsWithTag(StartPointScript.StartPointTag).Length);
        Assert.Equal(BoatLevelScene.Rocks.Count, GameObject.FindGameObjectsWithTag(BoatBotController.ObstacleTag).Length);
        Assert.Equal(3, GameObject.FindGameObjectsWithTag(BoatFloatUpDownSync.CheckpointTag).Length);
        Assert.Single(GameObject.FindGameObjectsWithTag(BoatFloatUpDownSync.DetectorTag));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag(BoatFloatUpDownSync.QuestionEraserTag).Length);
        // The property pattern also rejects null, so objects without a StartMatch drop out and one
        // with index 1 must remain.
        Assert.Single(device.World.Objects.AllObjects, o => o.GetComponent<StartMatch>() is { playerTypeIndex: 1 });
        Assert.Contains(BoatLevelScene.Name, Content.Scenes.TitleScreenScene.Levels);

        // The drawn sea moves where the waves do: two frames apart its vertices stand at the wave height of each frame.
        var before = sea.GetDisplacedVertices().Select(v => v.Y).ToArray();
        // The earlier heights are already copied into an array of numbers, so stepping the sea
        // cannot alter them.
        device.Steps(10);
        var after = sea.GetDisplacedVertices();
        Assert.Contains(Enumerable.Range(0, after.Length), i => MathF.Abs(after[i].Y - before[i]) > 0.05f);
        // An arbitrary sample vertex. The index needs a grid of at least 36 × 36 = 1296 vertices,
        // so SeaCells must not fall below 35.
        var v = after[1234];
        Assert.Equal(sea.Height(v.X, v.Z, Platform.Timing.Time.time), v.Y, 4);
    }

    // The sea shows no fog until the space key fills the noise; then its own material carries the noise block, and
    // filling it again keeps the one block.
    [Fact]
    public void TheSpaceKeyFillsTheSeaFogsNoiseAndGivesItToTheSea()
    {
        var (device, input) = SceneDevice.Open(BoatLevelScene.Name);
        using var _ = device;
        var sea = GameObject.FindGameObjectWithTag(WaveGenerator.WavesTag)!.GetComponent<MeshRenderer>()!.sharedMaterial;
        Assert.Null(FogMaterial.NoiseOf(sea));
        Assert.Null(NoiseMaker.tex3D);

        // The second round shows that a refill raises Version from 1 to 2 while the material and
        // NoiseMaker still share one texture.
        for (var press = 0; press < 2; press++)
        {
            input.KeyDown(KeyCode.Space);
            device.Step();
            // The key has to come up, and a step has to see it, before the next round's KeyDown
            // can count as a new press.
            input.KeyUp(KeyCode.Space);
            device.Step();
            var noise = FogMaterial.NoiseOf(sea);
            Assert.NotNull(noise);
            Assert.Same(NoiseMaker.tex3D, noise);
            Assert.Equal((32, 16, 32), (noise!.width, noise.height, noise.depth));
            Assert.Equal(press + 1, noise.Version);
            var values = noise.GetPixelData().ToArray();
            Assert.All(values, v => Assert.InRange(v, 0f, 1f));
            // The range check above would also pass for a constant block, so the spread between
            // the extremes is tested too.
            Assert.True(values.Max() - values.Min() > 0.3f, "the noise is nearly flat");
        }
    }

    [Fact]
    public void TwoDevicesAndBotsRunTheBoatMatchFromReadyToTheLastWaypointOnTheSameWaves()
    {
        using var session = new DeviceSession(GameScenes.Build(), BoatLevelScene.Name);
        var host = session.AddHost();
        var client = session.AddClient("client");
        // The counts come first because && stops at the first false: OwnBoat would throw on a
        // device whose boat has not spawned.
        session.StepUntil(() => Live<BoatFloatUpDownSync>(host).Count == 2 && Live<BoatFloatUpDownSync>(client).Count == 2
            && OwnBoat(host).tenemosPunto && OwnBoat(client).tenemosPunto, "both boats placed on their start points", 600);
        Assert.NotEqual(OwnBoat(host).respawnPos, OwnBoat(client).respawnPos);
        // The two respawn positions differ, and the host must agree that exactly two start points
        // are taken.
        As(host, () => Assert.Equal(2, All<StartPointScript>(host).Count(p => p.pillado.Value)));

        session.StepUntil(() => Live<BoatBotController>(host).Count == 4 && Live<BoatBotController>(client).Count == 4, "four bots fill the match to six", 60 * 60);
        session.StepUntil(() => OwnBoat(host).readyButton!.activeSelf && OwnBoat(client).readyButton!.activeSelf, "the ready buttons", 600);
        As(client, () => OwnBoat(client).PressReadyButton());
        As(host, () => OwnBoat(host).PressReadyButton());
        // Waiting on the client's copies means the release has already crossed the network when
        // the bots are checked below.
        session.StepUntil(() => Live<BoatFloatUpDownSync>(client).All(b => b.canMove.Value), "the release on every device", 60 * 6);
        // The bots' canMove is a plain field, unlike the boats' networked one: it is set on the
        // host, which drives the bots, and stays false on the client.
        Assert.All(Live<BoatBotController>(host), b => Assert.True(b.canMove));
        Assert.All(Live<BoatBotController>(client), b => Assert.False(b.canMove));

        // The client's boat accelerates up the course; the host sees it go.
        session.Input(client).KeyDown(KeyCode.W);
        // Read after the key goes down but before any step, so this is still the resting position.
        var startZ = OwnBoat(client).transform.position.Z;
        session.StepSeconds(1.5f);
        session.Input(client).KeyUp(KeyCode.W);
        Assert.True(OwnBoat(client).velocidad > 10, $"speed {OwnBoat(client).velocidad}");
        session.StepUntil(() => OwnBoat(client).velocidad == 0, "the boat coasting to a stop", 60 * 6);
        // The boat has stopped on its owner's device; these extra steps let the host's copy catch
        // up before the two are compared.
        session.Step(60);
        var onClient = OwnBoat(client).transform.position;
        // Bots carry another component, so the one boat here that the host does not own is the
        // client's.
        var onHost = Live<BoatFloatUpDownSync>(host).Single(b => !b.IsOwner).transform.position;
        Assert.True(onClient.Z > startZ + 10, $"the client's boat is at {onClient}");
        // Height is left out of the distance because the boats ride the waves; X and Z alone are
        // compared.
        Assert.True(Vector2.Distance(new(onClient.X, onClient.Z), new(onHost.X, onHost.Z)) < 3, $"client {onClient}, host {onHost}");

        var bots = Live<BoatBotController>(host);
        // The index ends at Count, one past the last entry, which marks the final waypoint as
        // reached.
        session.StepUntil(() => bots.All(b => !b.isMoving && b.currentWaypointIndex == BoatLevelScene.Course.Count), "every bot at the last waypoint", 60 * 120);
        session.Step(60);
        var last = BoatLevelScene.Course[^1];
        foreach (var bot in bots)
        {
            var p = bot.transform.position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(last.X, last.Z)) < 8, $"{bot.name} stopped at {p}");
            // NetworkObjectId is the same on both devices, so it pairs each host bot with its copy
            // whatever order the lists have.
            var copy = Live<BoatBotController>(client).Single(c => c.NetworkObjectId == bot.NetworkObjectId).transform.position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(copy.X, copy.Z)) < 1, $"host {p}, client {copy}");
            // Each device floats the boats on its own sea, and both seas keep the same clock here.
            var sea = Find<WaveGenerator>(host);
            // Precision 0 rounds both heights to whole units first: 0.6 and 1.4 agree, as both
            // become 1.
            Assert.Equal(As(host, () => sea.HeightUnder(p)), p.Y, 0);
        }
    }
}
