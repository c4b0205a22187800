using System.Numerics;
using Palmgrove.Content.Levels;
using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Game.Levels;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Navigation;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Testing.DeviceSession;

namespace Palmgrove.Content.Tests.Scenes.Levels;

// Two devices in the third-person level with the host's bots, from the bots' wander through Ready and the
// 3-2-1 to the players running and the bots going round their waypoints, as each device sees it.
public sealed class VavavuvMatchTests : IDisposable
{
    readonly DeviceSession devices = new(GameScenes.Build(), VavavuvScene.Name)
    {
        // The test starts the host and the client itself.
        AfterLoad = d => { using (d.World.Enter()) { EngineObject.FindObjectOfType<JoinMatch>()!.gameObject.SetActive(false); } },
    };

    public void Dispose() => devices.Dispose();

    static T[] Every<T>(TestWorld d) where T : Component =>
        d.World.Objects.AllObjects.Select(o => o.GetComponent<T>()).OfType<T>().Where(c => c is not NetworkBehaviour n || n.IsSpawned).ToArray();

    static ThirdPersonController Own(TestWorld d) => As(d, () => Net(d).LocalClient!.PlayerObject!.GetComponent<ThirdPersonController>()!);

    static GameObject Named(TestWorld d, string name) => d.World.Objects.AllObjects.Single(o => o.name == name);

    static bool Shown(TestWorld d, string name) => d.World.Objects.AllObjects.Any(o => o.name == name && o.activeInHierarchy);

    static ThirdPersonBot Twin(TestWorld d, ThirdPersonBot bot) =>
        Every<ThirdPersonBot>(d).Single(b => b.GetComponent<NetworkObject>()!.NetworkObjectId == bot.GetComponent<NetworkObject>()!.NetworkObjectId);

    [Fact]
    public void PlayersAndBotsWaitForReadyThenRunAndLoopTheWaypoints()
    {
        var host = devices.Add("host");
        devices.StartHost(host, withPlayers: false);
        var client = devices.Add("client", seed: 2);
        devices.StartClient(client);
        devices.StepUntil(() => Shown(host, WalkaboutStart.ReadyPanelName) && Shown(client, WalkaboutStart.ReadyPanelName)
            && Every<ThirdPersonBot>(client).Length == 4, "four bots and the ready panel on both devices", maxFrames: 60 * 50);
        var bots = Every<ThirdPersonBot>(host);
        Assert.Equal(4, bots.Length);

        // Everyone stands on a start point of their own.
        var starts = Enumerable.Range(0, VavavuvYard.StartPoints).Select(VavavuvYard.StartPointPosition).ToArray();
        // Each was placed on the device that decides its pose: the client's player on the client, the rest on the host.
        var placed = Every<StartPointTaker>(host).Where(t => t.IsOwner).Append(Own(client).GetComponent<StartPointTaker>()!)
            .Select(t => t.placedAt ?? new Vector3(float.NaN)).ToArray();
        Assert.Equal(6, placed.Length);
        Assert.Equal(6, placed.Where(p => starts.Contains(p)).Distinct().Count());

        // Before the start the bots wander near where they appeared; the players can turn but not run or jump.
        devices.Step(60 * 6);
        Assert.All(bots, b => Assert.False(b.canStart));
        Assert.Contains(bots, b => Vector3.Distance(b.transform.position, b.spawnPoint) > 0.5f);
        Assert.All(bots, b => Assert.True(MathF.Abs(b.transform.position.X - b.spawnPoint.X) <= b.idleRadius + 0.6f && MathF.Abs(b.transform.position.Z - b.spawnPoint.Z) <= b.idleRadius + 0.6f));
        var clientStart = Own(client).transform.position;
        devices.Input(client).KeyDown(KeyCode.W).KeyDown(KeyCode.Space);
        devices.Step(30);
        devices.Input(client).KeyUp(KeyCode.Space);
        devices.Step(30);
        Assert.Equal(clientStart.Z, Own(client).transform.position.Z, 1);
        Assert.Equal(0f, Own(client).motor.jumpCount);

        // Each player presses Ready where it shows: the player's own full-screen touch area lies under it.
        foreach (var device in new[] { host, client })
        {
            var corners = new Vector3[4];
            As(device, () => ((RectTransform)Named(device, "Ready Button").transform).GetWorldCorners(corners));
            var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
            devices.Input(device).TouchDown(0, centre);
            devices.Step(2);
            devices.Input(device).TouchUp(0);
            devices.Step(2);
            Assert.False(Named(device, "Ready Button").GetComponent<Button>()!.interactable);
        }
        devices.StepUntil(() => Own(host).motor.canMove && Own(client).motor.canMove, "the countdown released both players", maxFrames: 60 * 6);
        Assert.All(bots, b => Assert.True(b.canStart));

        // Released: the client's player runs north, and the host sees it go.
        devices.Step(60);
        devices.Input(client).KeyUp(KeyCode.W);
        devices.Step(30);
        var ran = Own(client).transform.position;
        Assert.True(ran.Z > clientStart.Z + 10f, $"the client's player ran only to {ran}");
        var seenOnHost = Every<ThirdPersonController>(host).Single(c => c.OwnerClientId == Own(client).OwnerClientId);
        Assert.Equal(ran.Z, seenOnHost.transform.position.Z, 0);

        // The bots go round the loop in order; on the client they follow the host's pose and animator, agent off.
        var visits = bots.ToDictionary(b => b, _ => new List<int>());
        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 60 * 45; frame++)
        {
            devices.Step();
            foreach (var bot in bots)
            {
                for (var i = 0; i < VavavuvYard.Waypoints.Count; i++)
                {
                    var list = visits[bot];
                    if (Vector3.Distance(bot.transform.position, VavavuvYard.Waypoints[i]) < 1.5f && (list.Count == 0 || list[^1] != i))
                    {
                        list.Add(i);
                    }
                }
            }
            for (var a = 0; a < bots.Length; a++)
            {
                for (var b = a + 1; b < bots.Length; b++)
                {
                    var d = bots[a].transform.position - bots[b].transform.position;
                    closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
                }
            }
        }
        foreach (var (bot, seen) in visits)
        {
            Assert.True(seen.Count >= VavavuvYard.Waypoints.Count + 1, $"{bot.name} reached only {string.Join(",", seen)}");
            Assert.All(seen.Zip(seen.Skip(1)), p => Assert.Equal((p.First + 1) % VavavuvYard.Waypoints.Count, p.Second));
        }
        Assert.True(closest >= 0.8f, $"two bots came {closest:0.00} apart");
        foreach (var bot in bots)
        {
            var copy = Twin(client, bot);
            Assert.False(copy.GetComponent<NavMeshAgent>()!.enabled);
            Assert.True(Vector3.Distance(copy.transform.position, bot.transform.position) < 1.5f, $"{copy.name} on the client is far from the host's");
            var shown = copy.GetComponentsInChildren<Animator>().Single(a => a.isActiveAndEnabled);
            Assert.Equal(1f, shown.GetFloat("Run"));
        }
    }

    // A window that is still starting runs its first frames long (up to a third of a second): the player it
    // spawns then must land on its start point, not fall through the ground.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    public void APlayerSpawnedInLongFramesLandsOnItsStartPoint(float frame)
    {
        var host = devices.Add("host");
        devices.StartHost(host, withPlayers: false);
        for (var i = 0; i < 6; i++)
        {
            As(host, () => host.World.Step(frame));
        }
        devices.Step(60);
        var at = Own(host).transform.position;
        Assert.Equal(VavavuvYard.StartPointPosition(0).X, at.X, 2);
        Assert.InRange(at.Y, 0f, 0.1f);
    }
}
