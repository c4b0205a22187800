/*
 * Drives NavMeshAgent in a TestWorld, one 1/60 s frame at a time, and checks how it rounds a wall,
 * speeds up and brakes, stops, warps and shares the floor with other agents. The TestWorld is
 * opened first, since GameObject is given no world; Level then bakes and installs a mesh where the
 * test needs one. SetDestination only requests a path, and the next Step computes it, so what
 * hasPath and remainingDistance show depends on where the steps fall.
 */
using System.Numerics;
using Palmgrove.Platform.Navigation;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The floor's top lies at y = 0 and reaches 15 m each way from the origin. The wall covers x
    /// from -8 to 4 and z from -0.5 to 0.5, so its right end is the shorter way round from x = 0.
    /// </summary>
    static void Level(TestWorld w, bool wall = true)
    {
        var sources = new List<NavMeshBuildSource> { NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(30, 1, 30)) };
        if (wall)
        {
            sources.Add(NavMeshBuildSource.Box(new Vector3(-2, 1.5f, 0), Quaternion.Identity, new Vector3(12, 3, 1)));
        }
        NavigationSystem.Of(w.World).navMesh = NavMeshBuilder.Bake(sources, new NavMeshBuildSettings());
    }

    static NavMeshAgent Agent(string name, Vector3 at)
    {
        var go = new GameObject(name);
        // Set before the component is added, so the agent never exists at the origin.
        go.transform.position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void AgentWalksRoundTheWallToItsDestinationAndStops()
    {
        using var w = new TestWorld();
        Level(w);
        var agent = Agent("bot", new Vector3(0, 0, -5));
        w.Step(Frame);
        Assert.Equal(0f, agent.remainingDistance);
        Assert.False(agent.hasPath);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        Assert.True(agent.pathPending);
        // The distance reads 0 while a path is pending as well as on arrival, so 0 means arrived
        // only once pathPending is false.
        Assert.Equal(0f, agent.remainingDistance);
        w.Step(Frame);
        Assert.False(agent.pathPending);
        // The straight line is 10 m but blocked; going round the wall's end at x = 4 takes at
        // least 13 m.
        Assert.True(agent.remainingDistance > 10.5f);
        // Ten simulated seconds at most. A stuck agent leaves the loop with hasPath still true and
        // fails the check after it.
        for (var i = 0; i < 60 * 10 && agent.hasPath; i++)
        {
            w.Step(Frame);
            var p = agent.transform.position;
            Assert.False(p.X > -8f && p.X < 4f && MathF.Abs(p.Z) < 0.5f, $"agent walked into the wall at {p}");
        }
        Assert.False(agent.hasPath);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(0, 0, 5)) < 0.15f, $"agent ended at {agent.transform.position}");
        Assert.Equal(0f, agent.remainingDistance);
        for (var i = 0; i < 30; i++)
        {
            w.Step(Frame);
        }
        Assert.True(agent.velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SpeedAndBrakingAsSet(bool autoBraking)
    {
        using var w = new TestWorld();
        Level(w, wall: false);
        var agent = Agent("bot", new Vector3(-10, 0, 0));
        agent.speed = 4f;
        agent.acceleration = 20f;
        agent.autoBraking = autoBraking;
        agent.SetDestination(new Vector3(10, 0, 0));
        var top = 0f;
        var nearEnd = 0f;
        // pathPending lets the loop start, because hasPath is still false until the first step.
        for (var i = 0; i < 60 * 8 && (agent.hasPath || agent.pathPending); i++)
        {
            w.Step(Frame);
            top = MathF.Max(top, agent.velocity.Length());
            if (agent.remainingDistance is > 0f and < 0.3f)
            {
                // Overwritten on each frame in the last 0.3 m, so it ends as the last speed seen
                // before arrival. At 4 m/s a frame covers 0.067 m, which gives about four samples.
                nearEnd = agent.velocity.Length();
            }
        }
        Assert.InRange(top, 3.9f, 4.01f);
        Assert.InRange(agent.transform.position.X, 9.85f, 10.01f);
        if (autoBraking)
        {
            // Stopping at 20 m/s² from 0.3 m out allows at most sqrt(2 * 20 * 0.3) = 3.46 m/s.
            Assert.True(nearEnd < 3.5f, $"a braking agent comes in slowly, not at {nearEnd}");
        }
        else
        {
            Assert.True(nearEnd > 3.9f, $"an agent without braking keeps its pace, not {nearEnd}");
        }
    }

    [Fact]
    public void StoppedAgentHoldsStillAndWarpDropsThePath()
    {
        using var w = new TestWorld();
        Level(w, wall: false);
        var agent = Agent("bot", new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        // Turns the request into a path, so that the agent is stopped with somewhere to go.
        w.Step(Frame);
        agent.isStopped = true;
        for (var i = 0; i < 60; i++)
        {
            w.Step(Frame);
        }
        Assert.True(agent.hasPath);
        Assert.True(agent.transform.position.X < -4.9f);
        // The target is off the floor and 5 m up. Warp moves it to the nearest mesh point, so z =
        // 40 becomes just under 14.5, half a metre in from the floor's edge, and y becomes 0.
        Assert.True(agent.Warp(new Vector3(3, 5, 40)));
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.InRange(agent.transform.position.Z, 14.4f, 14.5f);
        Assert.Equal(0f, agent.transform.position.Y, 3);
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.Warp(new Vector3(0, float.NegativeInfinity, 0)));
    }

    [Fact]
    public void AgentWithoutAMeshStandsAndRefusesDestinations()
    {
        using var w = new TestWorld();
        var agent = Agent("bot", new Vector3(1, 0, 1));
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        w.Step(Frame);
        Assert.Equal(new Vector3(1, 0, 1), agent.transform.position);
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void AgentsMeetingHeadOnPassWithoutOverlapping()
    {
        using var w = new TestWorld();
        Level(w, wall: false);
        var a = Agent("a", new Vector3(-8, 0, 0));
        var b = Agent("b", new Vector3(8, 0, 0));
        a.SetDestination(new Vector3(8, 0, 0));
        b.SetDestination(new Vector3(-8, 0, 0));
        var closest = float.MaxValue;
        // Runs the full 12 s with no early exit, so the gap is measured on each frame. The end
        // positions are checked too, since agents that merely stood still would also keep apart.
        for (var i = 0; i < 60 * 12; i++)
        {
            w.Step(Frame);
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
        }
        Assert.True(closest >= (a.radius + b.radius) * 0.95f, $"agents came within {closest}");
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(8, 0, 0)) < 0.3f, $"a ended at {a.transform.position}");
        Assert.True(Vector3.Distance(b.transform.position, new Vector3(-8, 0, 0)) < 0.3f, $"b ended at {b.transform.position}");
    }

    [Fact]
    public void TheSameAgentsOnTheSameLevelEndInTheSameState()
    {
        Vector3[] Run()
        {
            using var w = new TestWorld();
            Level(w);
            // ToArray matters: enumerating the lazy query again would create six more agents.
            // Starts run from x = -6 to 4 and goals from 6 to -4, so the routes cross.
            var agents = Enumerable.Range(0, 6).Select(i => Agent($"bot{i}", new Vector3(-6 + (2 * i), 0, -6))).ToArray();
            for (var i = 0; i < agents.Length; i++)
            {
                agents[i].SetDestination(new Vector3(6 - (2 * i), 0, 6));
            }
            for (var f = 0; f < 300; f++)
            {
                w.Step(Frame);
            }
            // Copied out before the world is disposed on return. The comparison below is exact,
            // with no tolerance.
            return agents.Select(x => x.transform.position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
