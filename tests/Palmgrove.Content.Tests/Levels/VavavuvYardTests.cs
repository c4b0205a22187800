/*
 * Checks path finding and agent movement on the navigation mesh that the yard bakes for itself.
 * Each test calls Yard first, because paths and agents need the baked mesh. One group asks the
 * mesh for paths directly and inspects their corners; the other places agents, gives them
 * destinations and steps the world to see where they go. Distances between points are mostly taken
 * flat, on X and Z.
 */
using System.Numerics;
using Palmgrove.Content.Levels;
using Palmgrove.Platform.Navigation;
using Palmgrove.Platform.Scenes;
using Palmgrove.Testing;

namespace Palmgrove.Content.Tests.Levels;

// Paths and agents on the mesh the third-person level bakes from its own yard.
public sealed class VavavuvYardTests
{
    static NavMeshData Yard(TestWorld w)
    {
        VavavuvYard.Build(w.World);
        return NavigationSystem.Of(w.World).navMesh!;
    }

    // Every stretch of the path stays on the mesh (its corners lie on the mesh's edge, hence the small
    // tolerance): it goes round walls, never through them.
    static void AssertOnMesh(NavMeshData mesh, NavMeshPath path)
    {
        for (var i = 1; i < path.cornerCount; i++)
        {
            var (a, b) = (path.GetCorner(i - 1), path.GetCorner(i));
            // Samples each stretch at twentieths of its length, so a stretch of 20 units is tested
            // at every unit.
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(a, b, t);
                // SamplePosition may answer with a point up to 1 unit away, so finding one is not
                // enough: it must also lie within 0.2 of p, height left aside.
                var on = mesh.SamplePosition(p, out var hit, 1f) && new Vector2(hit.position.X - p.X, hit.position.Z - p.Z).Length() < 0.2f;
                Assert.True(on, $"the stretch {a} to {b} leaves the mesh at {p}");
            }
        }
    }

    /// <summary>
    /// Attribute arguments must be constants, which vectors are not, so the theory's rows name a
    /// route and the test looks up its end points.
    /// </summary>
    public enum Route
    {
        ThroughTheFirstWallsGap,
        ThroughTheSecondWallsWestGap,
        UpTheStageSteps,
        AroundTheCrates,
        IntoTheClosedPen,
    }

    [Theory]
    [InlineData(Route.ThroughTheFirstWallsGap, NavMeshPathStatus.PathComplete)]
    [InlineData(Route.ThroughTheSecondWallsWestGap, NavMeshPathStatus.PathComplete)]
    [InlineData(Route.UpTheStageSteps, NavMeshPathStatus.PathComplete)]
    [InlineData(Route.AroundTheCrates, NavMeshPathStatus.PathComplete)]
    [InlineData(Route.IntoTheClosedPen, NavMeshPathStatus.PathPartial)]
    public void PathsGoRoundTheYardsObstaclesAndStopShortOfThePen(Route route, NavMeshPathStatus status)
    {
        using var w = new TestWorld();
        var mesh = Yard(w);
        var (from, to) = route switch
        {
            Route.ThroughTheFirstWallsGap => (new Vector3(-20, 0, -26), new Vector3(-20, 0, -10)),
            Route.ThroughTheSecondWallsWestGap => (new Vector3(-32, 0, 6), new Vector3(-32, 0, 20)),
            Route.UpTheStageSteps => (VavavuvYard.StartPointPosition(4), VavavuvYard.StageTop),
            Route.AroundTheCrates => (new Vector3(-10, 0, -11), new Vector3(-10, 0, -5)),
            _ => (VavavuvYard.StartPointPosition(9), VavavuvYard.PenCentre),
        };
        var path = new NavMeshPath();
        // A path that falls short still counts as found: the pen's row expects true here together
        // with PathPartial.
        Assert.True(mesh.CalculatePath(from, to, path));
        Assert.Equal(status, path.status);
        AssertOnMesh(mesh, path);
        var end = path.GetCorner(path.cornerCount - 1);
        switch (route)
        {
            // Both ends lie at x = -20, so a corner near x = 0 and z = -18 shows the path made the
            // detour instead of crossing the wall.
            case Route.ThroughTheFirstWallsGap:
                // Round the wall's end at the gap, 15 units east, and back.
                Assert.Contains(path.corners, c => MathF.Abs(c.X) < 5.5f && MathF.Abs(c.Z + 18) < 2f);
                break;
            case Route.UpTheStageSteps:
                Assert.Equal(VavavuvYard.StageTop.Y, end.Y, 1);
                break;
            case Route.IntoTheClosedPen:
                // It ends outside the fence, as near the pen's middle as the yard lets it.
                Assert.True(Vector3.Distance(end, VavavuvYard.PenCentre) > 4f);
                // The lower bound keeps the end out of the pen; this upper one rejects a path that
                // gives up far from it.
                Assert.True(Vector3.Distance(end, VavavuvYard.PenCentre) < 7f);
                break;
        }
        // A partial path ends away from its target, so only complete ones are held to it, to one
        // decimal.
        if (status == NavMeshPathStatus.PathComplete)
        {
            Assert.Equal(to.X, end.X, 1);
            Assert.Equal(to.Z, end.Z, 1);
        }
    }

    [Fact]
    public void ADestinationOffTheYardIsProjectedAndOneThatIsNoPointIsRefused()
    {
        using var w = new TestWorld();
        Yard(w);
        var go = new GameObject("Walker");
        go.transform.position = VavavuvYard.StartPointPosition(0);
        var agent = go.AddComponent<NavMeshAgent>();
        Assert.True(agent.SetDestination(new Vector3(300, -40, 300)));
        // The target at 300 lies far outside the yard, so the stored destination must have been
        // pulled back to between 30 and the yard's half side on both axes.
        Assert.InRange(agent.destination.X, 30f, VavavuvYard.HalfSide);
        Assert.InRange(agent.destination.Z, 30f, VavavuvYard.HalfSide);
        // A refusal must leave the earlier destination in place, since the agent is expected to
        // walk toward it below.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.SetDestination(new Vector3(float.PositiveInfinity, 0, 0)));
        w.Steps(120);
        Assert.True(Vector3.Distance(go.transform.position, VavavuvYard.StartPointPosition(0)) > 4f, "it walks toward the projected point");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
    }

    [Fact]
    public void AgentsSqueezingThroughOneGapNeverOverlap()
    {
        using var w = new TestWorld();
        Yard(w);
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 6; i++)
        {
            var go = new GameObject($"Walker {i}");
            // Each group of three stands at x = -4, 0 and 4. Agent 4, for example, gets -4 + 4 *
            // (4 - 3) = 0 at z = -10, facing agent 1 across the wall.
            go.transform.position = i < 3 ? new Vector3(-4 + (4 * i), 0, -26) : new Vector3(-4 + (4 * (i - 3)), 0, -10);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.radius = 0.5f;
            agent.speed = 6f;
            agents.Add(agent);
        }
        w.Step();
        for (var i = 0; i < agents.Count; i++)
        {
            // The south three go north through the gap and the north three south, all at once.
            agents[i].SetDestination(i < 3 ? new Vector3(-4 + (4 * i), 0, -8) : new Vector3(-4 + (4 * (i - 3)), 0, -28));
        }
        var closest = float.PositiveInfinity;
        // Twelve seconds at 60 steps each. The goals are 18 units away, 3 seconds at speed 6,
        // which leaves time to queue at the gap.
        for (var f = 0; f < 60 * 12; f++)
        {
            w.Step();
            for (var a = 0; a < agents.Count; a++)
            {
                // Starting at a + 1 takes each pair once, 15 pairs for six agents. The smallest
                // distance is kept over the whole run, so a brief contact is not missed.
                for (var b = a + 1; b < agents.Count; b++)
                {
                    var d = agents[a].transform.position - agents[b].transform.position;
                    closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
                }
            }
        }
        // Two radii of 0.5 touch at 1.0 apart, so the limit of 0.8 allows 0.2 of give.
        Assert.True(closest >= 0.8f, $"two agents came {closest:0.00} apart (radius 0.5 each)");
        // Keeping apart is not enough, as agents that stopped at the gap would manage that too;
        // all must also come near their goals.
        Assert.All(agents, a => Assert.True(a.remainingDistance < 1.5f, $"{a.name} is still {a.remainingDistance:0.0} from its goal"));
    }
}
