/*
 * Bakes small levels from boxes or scene colliders and checks the mesh through CalculatePath,
 * SamplePosition and SampleHeight. Geometry made by Floor and Block goes through Bake, which
 * applies the shared Agent settings, so the expected numbers follow from a 0.5 m radius, a 0.4 m
 * climb and a 45 degree slope. CalculatePath also returns true for a partial path, so tests of
 * reachability have to look at the path's status.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Navigation;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Navigation;

public sealed class NavMeshBakeTests
{
    /// <summary>
    /// Changing a value here moves the expected results below: walkable edges lie 0.5 m in from
    /// walls and drops, and the slope and step cases sit on either side of 45 degrees and 0.4 m.
    /// </summary>
    static readonly NavMeshBuildSettings Agent = new() { agentRadius = 0.5f, agentClimb = 0.4f, agentSlope = 45f, cellSize = 0.25f };

    // A 20 x 20 floor with its top at y = 0.
    static NavMeshBuildSource Floor(float size = 20f) => NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(size, 1, size));

    static NavMeshBuildSource Block(Vector3 centre, Vector3 size) => NavMeshBuildSource.Box(centre, Quaternion.Identity, size);

    static NavMeshData Bake(params NavMeshBuildSource[] sources) => NavMeshBuilder.Bake(sources, Agent);

    [Fact]
    public void PathGoesAroundAWallAndKeepsTheRadiusFromIt()
    {
        var mesh = Bake(Floor(), Block(new Vector3(-2, 1.5f, 0), new Vector3(12, 3, 1)));
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.cornerCount >= 3, "a path round the wall bends");
        Assert.True(path.length > 10.5f);
        // The wall spans x in [-8, 4], z in [-0.5, 0.5]; the path keeps the agent's radius from it all along.
        for (var i = 1; i < path.cornerCount; i++)
        {
            // Checks points along each segment, since a line between two good corners could still
            // cut close to the wall.
            for (var t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(path.GetCorner(i - 1), path.GetCorner(i), t);
                // Distance from the point to the wall's rectangle: each axis gives 0 within the
                // wall's span and the overshoot outside it. A point at x = 4.3, z = 0.9 has dx =
                // 0.3 and dz = 0.4, so it is 0.5 m away. The limit of 0.45 leaves 0.05 m of
                // tolerance.
                var dx = MathF.Max(0f, MathF.Max(-8f - p.X, p.X - 4f));
                var dz = MathF.Max(0f, MathF.Abs(p.Z) - 0.5f);
                Assert.True(MathF.Sqrt((dx * dx) + (dz * dz)) >= 0.45f, $"path comes within the radius of the wall at {p}");
            }
        }
        Assert.InRange(path.GetCorner(path.cornerCount - 1).Z, 4.99f, 5.01f);
    }

    [Fact]
    public void StraightLineWhenNothingIsInTheWay()
    {
        var mesh = Bake(Floor());
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-6, 0, -6), new Vector3(7, 0, 5), path));
        // Start and goal are the two corners. A needless corner in the middle of the line would
        // fail here even if the length still matched.
        Assert.Equal(2, path.cornerCount);
        Assert.Equal(Vector3.Distance(new Vector3(-6, 0, -6), new Vector3(7, 0, 5)), path.length, 3);
    }

    [Fact]
    public void UnreachableGoalGivesAPartialPathToTheNearestReachablePoint()
    {
        // Two islands 3 m apart; the goal is on the far one.
        var mesh = Bake(Block(new Vector3(-6, -0.5f, 0), new Vector3(8, 1, 8)), Block(new Vector3(5, -0.5f, 0), new Vector3(8, 1, 8)));
        var path = new NavMeshPath();
        // True means that a path was written, not that it reaches the goal; the status tells the
        // two apart.
        Assert.True(mesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(5, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        // The near island ends at x = -2, pulled in by the radius.
        Assert.InRange(end.X, -2.6f, -2.4f);
        Assert.InRange(end.Z, -0.3f, 0.3f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void RampsSteeperThanTheSlopeLimitAreRefused(float degrees, bool walkable)
    {
        // A ramp up the +x direction from the floor to a platform; the only way up.
        var rise = 2f;
        // The ramp's extent along the ground: at 30 degrees, 2 / tan 30 = 3.46 m, with a sloping
        // length of 4 m. Tan needs radians, while AngleAxis is given degrees.
        var run = rise / MathF.Tan(degrees * MathF.PI / 180f);
        var length = MathF.Sqrt((run * run) + (rise * rise));
        var tilt = Quat.AngleAxis(degrees, new Vector3(0, 0, 1));
        var thickness = 0.2f;
        // Takes the midpoint of the sloping surface and moves down half the thickness along the
        // tilted normal. The box's top face then runs from (0, 0) to (run, rise) and meets the
        // floor and the platform without a lip that the climb limit would have to judge.
        var centre = new Vector3(run / 2f, rise / 2f, 0) - Vector3.Transform(new Vector3(0, thickness / 2f, 0), tilt);
        var mesh = Bake(
            Block(new Vector3(-5, -0.5f, 0), new Vector3(10, 1, 6)),
            NavMeshBuildSource.Box(centre, tilt, new Vector3(length, thickness, 4)),
            Block(new Vector3(run + 3, rise - 0.5f, 0), new Vector3(6, 1, 6)));
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(run + 3, rise, 0), path));
        Assert.Equal(walkable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
        if (walkable)
        {
            Assert.InRange(path.GetCorner(path.cornerCount - 1).Y, rise - 0.05f, rise + 0.05f);
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.35f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.2f, false)]
    public void StepsHigherThanTheClimbAreRefused(float step, bool climbable)
    {
        // The block stands on the floor with its near face at x = 2 and its top at y = step. Its
        // sides are vertical, so the climb limit decides: 0.35 is within 0.4, while 0.5 is not and
        // leaves a partial path.
        var mesh = Bake(Floor(), Block(new Vector3(5, step / 2f, 0), new Vector3(6, step, 6)));
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, step, 0), path));
        Assert.Equal(climbable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
    }

    [Fact]
    public void TheFloorKeepsTheRadiusFromWallsAndLowCeilings()
    {
        var mesh = Bake(Floor(), Block(new Vector3(3, 1.5f, 0), new Vector3(2, 3, 2)), Block(new Vector3(-5, 1.2f, 0), new Vector3(2, 0.2f, 2)));
        // The query point is inside the block, which spans x from 2 to 4. The nearest floor starts
        // one radius out from its face, at x = 1.5.
        Assert.True(mesh.SamplePosition(new Vector3(2.1f, 0, 0), out var hit, 5f));
        Assert.InRange(hit.position.X, 1.4f, 1.55f);
        // A slab 1.1 m above the floor leaves less than an agent's height under it; its own top is a floor,
        // pulled in from its edges.
        Assert.True(float.IsNaN(mesh.SampleHeight(-5, 0.8f)));
        // The slab spans z from -1 to 1, and its walkable top -0.5 to 0.5. So z = 0 finds the top
        // at 1.3, while z = 0.8 above misses it and has no usable floor beneath either, which
        // gives NaN.
        Assert.Equal(1.3f, mesh.SampleHeight(-5, 0), 3);
    }

    [Fact]
    public void OffMeshPointsAreProjectedOrRefusedNeverThrown()
    {
        var mesh = Bake(Floor());
        // The nearest mesh point is the floor's edge at x = 10 less the radius, with z kept at 3.
        // It is over 30 m away, so the same query limited to 5 m fails.
        Assert.True(mesh.SamplePosition(new Vector3(40, 7, 3), out var hit, float.PositiveInfinity));
        Assert.InRange(hit.position.X, 9.4f, 9.5f);
        Assert.InRange(hit.position.Z, 2.99f, 3.01f);
        Assert.False(mesh.SamplePosition(new Vector3(40, 7, 3), out _, 5f));
        Assert.False(mesh.SamplePosition(new Vector3(float.NaN, 0, 0), out _, float.PositiveInfinity));
        var path = new NavMeshPath();
        Assert.False(mesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(float.PositiveInfinity, 0, 0), path));
        // Read now, because the calls below reuse the same path object.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.True(mesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(30, 0, 0), path));
        // The goal lies 20.5 m beyond the mesh. The default projection limit accepts that; a limit
        // of 1 m does not.
        Assert.False(mesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(30, 0, 0), path, maxProjection: 1f));
    }

    [Fact]
    public void NothingWalkableBakesAnEmptyMeshThatAnswersNo()
    {
        // The wall's top is flat but 0.5 m wide, so taking the 0.5 m radius off both sides leaves
        // nothing to stand on.
        var walls = Bake(NavMeshBuildSource.Box(new Vector3(0, 5, 0), Quaternion.Identity, new Vector3(0.5f, 10, 10)));
        var nothing = NavMeshBuilder.Bake(Array.Empty<NavMeshBuildSource>(), Agent);
        foreach (var mesh in new[] { walls, nothing })
        {
            Assert.Equal(0, mesh.polygonCount);
            Assert.False(mesh.SamplePosition(Vector3.Zero, out _, float.PositiveInfinity));
            Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, new NavMeshPath()));
        }
        // An unusable setting throws, unlike empty geometry, which bakes to a mesh without
        // polygons.
        Assert.Throws<ArgumentOutOfRangeException>(() => NavMeshBuilder.Bake(new[] { Floor() }, new NavMeshBuildSettings { cellSize = float.NaN }));
    }

    [Fact]
    public void SourcesComeFromTheWorldsStaticCollidersIncludingMeshes()
    {
        using var w = new TestWorld();
        var floor = new GameObject("floor");
        // Two triangles share a diagonal, both wound so that the cross product of their edges
        // points up.
        floor.AddComponent<MeshCollider>().SetTriangles(
            new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10) },
            new[] { 0, 1, 2, 0, 2, 3 });
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0, 1, 0);
        crate.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var trigger = new GameObject("zone");
        var zone = trigger.AddComponent<BoxCollider>();
        zone.size = new Vector3(4, 4, 4);
        zone.isTrigger = true;
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(5, 0.5f, 5);
        ball.AddComponent<BoxCollider>();
        ball.AddComponent<Rigidbody>();
        w.Step();
        var sources = NavMeshBuilder.CollectSources(w.World);
        // The floor and the crate are collected; the trigger and the box with a Rigidbody are not.
        // The zone's top is at y = 2 like the crate's, so this count, not the height at the
        // origin, shows that the trigger was skipped.
        Assert.Equal(2, sources.Count);
        var mesh = NavMeshBuilder.Bake(sources, Agent);
        Assert.Equal(0f, mesh.SampleHeight(-5, -5), 3);
        Assert.Equal(2f, mesh.SampleHeight(0, 0), 3);
        Assert.Equal(0f, mesh.SampleHeight(5, 5), 3);
    }

    [Fact]
    public void TheSameLevelBakesTheSamePaths()
    {
        // Bakes afresh on each call, so the exact comparison of corners covers the baker as well
        // as the path search.
        NavMeshPath Run()
        {
            var mesh = Bake(Floor(), Block(new Vector3(-2, 1.5f, 0), new Vector3(12, 3, 1)), Block(new Vector3(4, 0.5f, 5), new Vector3(2, 1, 2)));
            var path = new NavMeshPath();
            mesh.CalculatePath(new Vector3(-7, 0, -7), new Vector3(6, 0, 8), path);
            return path;
        }
        Assert.Equal(Run().corners, Run().corners);
    }
}
