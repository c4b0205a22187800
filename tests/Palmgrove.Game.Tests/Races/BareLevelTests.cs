using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Races.QuadTrack;

namespace Palmgrove.Game.Tests.Races;

/// <summary>A level that has a ground and a match starter but no start points, waypoints or checkpoints.</summary>
public sealed class BareLevelTests
{
    static void GroundAndStarterOnly(SceneBuilder scene)
    {
        var ground = new GameObject("Ground") { tag = QuadBikeController.CircuitTag };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.transform.localScale = new Vector3(200, 1, 200);
        ground.AddComponent<BoxCollider>();
        var starter = new GameObject("StartMatch");
        starter.AddComponent<NetworkObject>();
        starter.AddComponent<StartMatch>().playerTypeIndex = 0;
    }

    [Fact]
    public void WithoutStartPointsWaypointsOrCheckpointsTheRacersWarnAndTheMatchStillRuns()
    {
        using var session = QuadTrack.Session(level: GroundAndStarterOnly);
        var host = session.AddHost();
        var client = session.AddClient("client");
        var devices = new[] { host, client };
        session.StepUntil(() => devices.All(d => Net(d).IsConnectedClient && Quads(d).Count == 2), "both quads spawned everywhere");
        session.StepSeconds(1f);

        foreach (var id in new ulong[] { 0, 1 })
        {
            Assert.Equal(1, host.Logs.Count($"No available spawn point for client {id}"));
        }
        foreach (var d in devices)
        {
            // Left where it spawned, with no camera intro.
            Assert.False(Own(d).tenemosPunto);
            Assert.False(Own(d).cameraIntroDone);
        }

        BotQuadController? bot = null;
        As(host, () => bot = BotFilling.SpawnBot(BotTemplate, "no template", "not networked")!.GetComponent<BotQuadController>());
        session.Step(10);
        Assert.Equal(1, host.Logs.Count("No free spawn point available for bot!"));
        Assert.False(bot!.hasSpawnPoint);
        Assert.Empty(bot.waypoints);

        session.ReadyAndRelease();
        var quad = Own(client);
        var start = SpherePosition(quad);
        session.Input(client).KeyDown(KeyCode.W);
        session.StepSeconds(1f);
        session.Input(client).KeyUp(KeyCode.W);
        Assert.True(SpherePosition(quad).Z > start.Z + 5, $"the client's quad drove only to {SpherePosition(quad)} from {start}");

        // No checkpoint was ever passed: a crash goes back to where the quad stood at the start.
        As(client, () => quad.RespawnAfterCrash(new Vector3(50, 3, 50), Vector3.Zero));
        session.Step(2);
        Assert.True(Vector3.Distance(quad.StartPose.Position, SpherePosition(quad)) < 0.1f, $"at {SpherePosition(quad)}, not {quad.StartPose.Position}");
        session.StepSeconds(1f);
        Assert.True(quad.canMove.Value);

        // Released but with nothing to drive to, the bot only feels gravity and stays where it was made (at the
        // origin, among the quads that spawned there too, so it may be pressed into the ground a little).
        Assert.False(bot.rb!.isKinematic);
        var p = bot.sphere!.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z) && new Vector2(p.X, p.Z).Length() < 2f && p.Y > -1f && p.Y < 2f, $"the bot is at {p}");
        Assert.Empty(devices.SelectMany(d => d.Logs.Errors));
    }
}
