/*
 * Walks bots over a baked floor in a stepped TestWorld and checks where they go before and after
 * their release. The tests give the world's NavigationSystem its mesh and place any waypoints
 * first, then create the bots and advance the world in 60 Hz frames, so a bot's first frame
 * already finds both. ReleaseAtMatchStart, called through MatchBot, ends the idling near the spawn
 * and starts the route. Where no route is possible, the checks are an unchanged position and a
 * single line in the world's log.
 */
using System.Numerics;
using Palmgrove.Game.Levels;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Navigation;

namespace Palmgrove.Game.Tests.Levels;

public sealed class ThirdPersonBotTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The box is 1 m thick and centred at y = -0.5, so its top lies at y = 0, the height where the
    /// tests put bots and waypoints. It reaches from -30 to 30 in X and Z.
    /// </summary>
    static void Floor(TestWorld w) => NavigationSystem.Of(w.World).navMesh = NavMeshBuilder.Bake(
        new[] { NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(60, 1, 60)) }, new NavMeshBuildSettings());

    static void Waypoint(string name, Vector3 at)
    {
        var go = new GameObject(name) { tag = ThirdPersonBot.WaypointTag };
        go.transform.position = at;
    }

    /// <summary>
    /// The agent goes on before the bot component, so the bot already has it beside it when it is
    /// added.
    /// </summary>
    static ThirdPersonBot Bot(Vector3 at)
    {
        var go = new GameObject("bot");
        go.transform.position = at;
        go.AddComponent<NavMeshAgent>();
        return go.AddComponent<ThirdPersonBot>();
    }

    [Fact]
    public void BotWandersNearItsSpawnUntilReleasedThenLoopsTheWaypointsInOrder()
    {
        using var w = new TestWorld();
        Floor(w);
        var points = new[] { new Vector3(20, 0, 20), new Vector3(-20, 0, 20), new Vector3(-20, 0, -20) };
        for (var i = 0; i < points.Length; i++)
        {
            Waypoint($"Waypoint ({i + 1})", points[i]);
        }
        var bot = Bot(new Vector3(5, 0, 0));
        var farthest = 0f;
        // Twelve simulated seconds, sampled on every frame, so farthest holds the widest excursion
        // and not just the last position.
        for (var f = 0; f < 60 * 12; f++)
        {
            w.Step(Frame);
            var off = bot.transform.position - bot.spawnPoint;
            // Taking the larger axis offset measures a square: an offset of (2, 2) counts as 2,
            // although its distance is about 2.8.
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Z)));
        }
        Assert.True(farthest > 0.5f, "the bot wanders before the start");
        Assert.True(farthest <= bot.idleRadius + 0.01f, $"wandering stays in the square round the spawn, not {farthest}");

        ((MatchBot)bot).ReleaseAtMatchStart();
        var visited = new List<int>();
        // Stops at five arrivals, one lap of three plus two more to prove the wrap back to the
        // start; the 60 s limit ends the loop if the bot gets stuck.
        for (var f = 0; f < 60 * 60 && visited.Count < 5; f++)
        {
            w.Step(Frame);
            for (var i = 0; i < points.Length; i++)
            {
                // A bot stays within 0.6 m of a point for several frames, so a repeat of the last
                // entry is ignored. Index 0 can still be recorded again once 2 has come between.
                if (Vector3.Distance(bot.transform.position, points[i]) < 0.6f && (visited.Count == 0 || visited[^1] != i))
                {
                    visited.Add(i);
                }
            }
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visited);
        Assert.Equal(bot.runSpeed, bot.GetComponent<NavMeshAgent>()!.speed);
    }

    [Fact]
    public void ABotReleasedDuringItsPauseHeadsForTheFirstWaypointAndKeepsTo()
    {
        using var w = new TestWorld();
        Floor(w);
        Waypoint("Waypoint (1)", new Vector3(15, 0, 0));
        Waypoint("Waypoint (2)", new Vector3(-15, 0, 0));
        var bot = Bot(Vector3.Zero);
        w.Step(Frame);
        w.Step(Frame);
        Assert.True(bot.isIdling);
        ((MatchBot)bot).ReleaseAtMatchStart();
        w.Step(Frame);
        // The index already stands one past the waypoint being walked to: it reads 1 while the
        // destination checked below is still the first point, at X = 15.
        Assert.Equal(1, bot.currentWaypoint);
        // Past the end of the pause, and not yet at the waypoint 15 m away.
        for (var f = 0; f < 60 * 2; f++)
        {
            w.Step(Frame);
        }
        Assert.Equal(new Vector3(15, 0, 0), bot.GetComponent<NavMeshAgent>()!.destination);
    }

    [Fact]
    public void WaypointsAreVisitedInTheTextOrderOfTheirNames()
    {
        using var w = new TestWorld();
        Floor(w);
        // Created from 12 down to 1, so creation order cannot produce the expected result. Each X
        // carries its waypoint's number for the comparison.
        for (var i = 12; i >= 1; i--)
        {
            Waypoint($"Waypoint ({i})", new Vector3(i, 0, 0));
        }
        var bot = Bot(Vector3.Zero);
        w.Step(Frame);
        // Names compare character by character: "(10)" precedes "(2)" because 1 sorts before 2,
        // and "(1)" precedes "(10)" because the bracket sorts before a digit.
        Assert.Equal(new float[] { 1, 10, 11, 12, 2, 3, 4, 5, 6, 7, 8, 9 }, bot.waypoints.Select(t => t.position.X));
    }

    [Fact]
    public void WithoutWaypointsTheBotWarnsOnceAndStands()
    {
        using var w = new TestWorld();
        Floor(w);
        var bot = Bot(new Vector3(3, 0, 3));
        ((MatchBot)bot).ReleaseAtMatchStart();
        for (var f = 0; f < 60 * 5; f++)
        {
            w.Step(Frame);
        }
        // The count is taken after 300 frames, so a warning repeated per frame would fail here.
        Assert.Equal(1, w.Logs.Count("No se encontraron waypoints con el tag 'Waypoint'"));
        Assert.Equal(new Vector3(3, 0, 3), bot.transform.position);
    }

    [Fact]
    public void WithoutAWalkableFloorTheBotsSayItOnceAndStand()
    {
        using var w = new TestWorld();
        // Baking from no sources gives a mesh that exists but has nothing to walk on, which is a
        // different case from having no mesh assigned.
        NavigationSystem.Of(w.World).navMesh = NavMeshBuilder.Bake(Array.Empty<NavMeshBuildSource>(), new NavMeshBuildSettings());
        Waypoint("Waypoint (1)", new Vector3(10, 0, 0));
        var bots = new[] { Bot(new Vector3(3, 0, 3)), Bot(new Vector3(-3, 0, 3)) };
        w.Step(Frame);
        foreach (var bot in bots)
        {
            ((MatchBot)bot).ReleaseAtMatchStart();
        }
        for (var f = 0; f < 60 * 5; f++)
        {
            w.Step(Frame);
        }
        Assert.Equal(new Vector3(3, 0, 3), bots[0].transform.position);
        Assert.Equal(new Vector3(-3, 0, 3), bots[1].transform.position);
        // Two bots ran for 300 frames, so the single warning is shared between them and not one
        // for each.
        Assert.Equal(1, w.Logs.Count(ThirdPersonBot.NoFloorWarning));
    }

    [Fact]
    public void AWaypointInsideAClosedPenLeavesTheBotsStandingWithOneWarning()
    {
        using var w = new TestWorld();
        var pen = new List<NavMeshBuildSource> { NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(60, 1, 60)) };
        // Four walls, 3 m high and 1 m thick, stand 5 m out from (20, 20) and overlap at the
        // corners. The floor between them, from 15.5 to 24.5 on both axes, is cut off from the
        // rest.
        foreach (var (at, size) in new[] { (new Vector3(20, 1.5f, 15), new Vector3(10, 3, 1)), (new Vector3(20, 1.5f, 25), new Vector3(10, 3, 1)), (new Vector3(15, 1.5f, 20), new Vector3(1, 3, 10)), (new Vector3(25, 1.5f, 20), new Vector3(1, 3, 10)) })
        {
            pen.Add(NavMeshBuildSource.Box(at, Quaternion.Identity, size));
        }
        NavigationSystem.Of(w.World).navMesh = NavMeshBuilder.Bake(pen, new NavMeshBuildSettings());
        Waypoint("Waypoint (1)", new Vector3(-10, 0, 0));
        Waypoint("Waypoint (2)", new Vector3(20, 0, 20));
        var bots = new[] { Bot(new Vector3(3, 0, 3)), Bot(new Vector3(-3, 0, 3)) };
        w.Step(Frame);
        foreach (var bot in bots)
        {
            ((MatchBot)bot).ReleaseAtMatchStart();
        }
        w.Steps(60 * 5);
        // The first waypoint is reachable, yet the bot has not set off towards it: one unreachable
        // point holds back the whole route.
        Assert.Equal(new Vector3(3, 0, 3), bots[0].transform.position);
        Assert.Equal(1, w.Logs.Count("The walking bots cannot reach the waypoint Waypoint (2); they stand where they are."));
    }
}
