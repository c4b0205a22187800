/*
 * Checks the static Physics queries (raycasts, linecasts, sphere casts, overlaps and closest
 * points) against shapes whose answers can be worked out by hand. Each test opens a TestWorld
 * first, since objects and Physics settings are then reached through constructors and static
 * members, not through the world variable. Most then call BuildRange for the same three colliders,
 * and a few move, re-layer or add to them. No test takes a simulation step, so they also require a
 * query to see colliders as they stand at the moment of the call.
 */
using System.Numerics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Physics.PhysicsScenes;

namespace Palmgrove.Platform.Tests.Physics;

using Physics = Palmgrove.Platform.Physics.Physics;

public sealed class QueryTests
{
    // A unit box at the origin, a sphere of radius 1 at x = 10 and a trigger slab at y = 5.
    static void BuildRange()
    {
        // Size 1 about the origin puts the faces at -0.5 and 0.5 on each axis, the numbers behind
        // most expected hits below.
        Box("box", Vector3.Zero, Vector3.One);
        var sphere = new GameObject("sphere");
        sphere.tag = "Circuito";
        sphere.transform.position = new Vector3(10, 0, 0);
        sphere.AddComponent<SphereCollider>().radius = 1f;
        // The slab fills y from 4.9 to 5.1, so a ray falling along the y axis meets it before the
        // box whenever triggers count.
        Box("zone", new Vector3(0, 5, 0), new Vector3(4, 0.2f, 4), trigger: true);
    }

    /// <summary>
    /// The distance runs from the origin to the surface: from x = -5 to the face at x = -0.5 is
    /// 4.5. The fifth row repeats that ray with a limit of 4 and so falls short. The last row
    /// starts above the trigger slab and must still report the box, 10 - 0.5 = 9.5 away.
    /// </summary>
    [Theory]
    // origin, direction, max distance, expected collider ("" = none), hit point, normal, distance
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, 100f, "box", -0.5f, 0f, 0f, -1f, 0f, 0f, 4.5f)]
    [InlineData(0f, -3f, 0f, 0f, 1f, 0f, 100f, "box", 0f, -0.5f, 0f, 0f, -1f, 0f, 2.5f)]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, 100f, "sphere", 9f, 0f, 0f, -1f, 0f, 0f, 4f)]
    [InlineData(10f, 3f, 0f, 0f, -1f, 0f, 100f, "sphere", 10f, 1f, 0f, 0f, 1f, 0f, 2f)]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, 4f, "", 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 100f, "box", 0f, 0.5f, 0f, 0f, 1f, 0f, 9.5f)]
    public void RaycastReportsPointNormalAndDistance(float ox, float oy, float oz, float dx, float dy, float dz, float max,
        string expected, float px, float py, float pz, float nx, float ny, float nz, float distance)
    {
        using var w = new TestWorld();
        BuildRange();
        var hit = Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var info, max);
        Assert.Equal(expected.Length > 0, hit);
        // A row that wants a miss ends here, so its zeros for point, normal and distance are not
        // compared with anything.
        if (!hit)
        {
            return;
        }
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(expected, info.transform!.gameObject.name);
        Assert.True(Vector3.Distance(new Vector3(px, py, pz), info.point) < 1e-3f, $"point {info.point}");
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), info.normal) < 1e-3f, $"normal {info.normal}");
        Assert.Equal(distance, info.distance, 3);
    }

    /// <summary>
    /// The ray falls from y = 10 and would meet the zone at 5.1 before the box at 0.5, so the name
    /// alone tells whether triggers counted. UseGlobal follows queriesHitTriggers, while Ignore and
    /// Collide are each paired with the opposite setting to show that they override it.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "box")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "zone")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "box")]
    [InlineData(QueryTriggerInteraction.Collide, false, "zone")]
    public void TriggersAreHitOnlyWhenAsked(QueryTriggerInteraction triggers, bool hitTriggersSetting, string expected)
    {
        using var w = new TestWorld();
        BuildRange();
        Physics.queriesHitTriggers = hitTriggersSetting;
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 100f, Physics.DefaultRaycastLayers, triggers));
        Assert.Equal(expected, hit.collider.name);
    }

    [Fact]
    public void TriggersAreSkippedByDefault()
    {
        using var w = new TestWorld();
        // Some cases of the test above set this static flag to true, so it has to start over with
        // a new world for this to hold in any test order.
        Assert.False(Physics.queriesHitTriggers);
    }

    [Fact]
    public void RaySkipsTheShapeHoldingItsOriginAndTheCastersOwnShapes()
    {
        using var w = new TestWorld();
        BuildRange();
        var quad = Ball("quad", new Vector3(-5, 0, 0), gravity: false);
        var shooter = new GameObject("shooter");
        shooter.transform.SetParent(quad.transform);
        // Local x = -2 under a parent at x = -5 puts the shooter at x = -7, outside the quad's
        // sphere but with that sphere first in line.
        shooter.transform.localPosition = new Vector3(-2, 0, 0);

        // From inside the box the ray passes out of it and reaches the sphere.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var fromInside));
        Assert.Equal("sphere", fromInside.collider.name);

        // From behind the quad: its own sphere is skipped only when the quad is named as the caster.
        Assert.True(Physics.Raycast(shooter.transform.position, Vector3.UnitX, out var plain));
        Assert.Equal("quad", plain.collider.name);
        // The caster passed is the quad, which holds the collider, not the shooter child the ray
        // starts from.
        Assert.True(Physics.Raycast(shooter.transform.position, Vector3.UnitX, out var own, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, quad.gameObject));
        Assert.Equal("box", own.collider.name);
        // The box has no Rigidbody, so the hit must carry none: null is turned into quad and
        // matches, while any body found is turned into null and fails.
        Assert.Equal(quad, own.rigidbody is null ? quad : null);
        Assert.Equal("quad", plain.rigidbody!.name);
    }

    [Fact]
    public void LayerMasksChooseWhatRaysSee()
    {
        using var w = new TestWorld();
        BuildRange();
        LayerMask.DefineLayer(8, "Track");
        var box = GameObject.Find("box")!;
        box.layer = LayerMask.NameToLayer("Track");
        // A mask holds one bit per layer number, so layer 8 gives 256. Passing the number 8 itself
        // as a mask would select layer 3.
        Assert.Equal(1 << 8, LayerMask.GetMask("Track"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nothing"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));

        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var onTrack, 100f, LayerMask.GetMask("Track")));
        Assert.Equal("box", onTrack.collider.name);
        // The complement selects every layer except Track, so the ray passes through the box and
        // goes on to the sphere.
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var notTrack, 100f, ~LayerMask.GetMask("Track")));
        Assert.Equal("sphere", notTrack.collider.name);

        // Layer 2 is the one named Ignore Raycast above. The default mask leaves it out, so a call
        // without a mask no longer sees the box.
        box.layer = 2;
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var byDefault));
        Assert.Equal("sphere", byDefault.collider.name);
    }

    [Fact]
    public void RaycastAllAndLinecastSeeEveryColliderInOrder()
    {
        using var w = new TestWorld();
        BuildRange();
        var all = Physics.RaycastAll(new Vector3(-5, 0, 0), Vector3.UnitX, 100f);
        // The comparison depends on order: the box at distance 4.5 must come before the sphere at
        // 14.
        Assert.Equal(new[] { "box", "sphere" }, all.Select(h => h.collider.name));
        Assert.True(Physics.Linecast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out var line));
        Assert.Equal("box", line.collider.name);
        // The segment runs from x = 2 to 8.5, between the box face at 0.5 and the sphere's near
        // side at 9. It misses only if the cast ends at the second point.
        Assert.False(Physics.Linecast(new Vector3(2, 0, 0), new Vector3(8.5f, 0, 0)));
        Assert.Equal("Circuito", all[1].collider.gameObject.tag);
    }

    [Fact]
    public void SphereCastStopsWhereTheSphereTouchesAndSkipsWhatItStartsIn()
    {
        using var w = new TestWorld();
        BuildRange();
        Assert.True(Physics.SphereCast(new Vector3(-5, 0, 0), 0.5f, Vector3.UnitX, out var hit, 100f));
        Assert.Equal("box", hit.collider.name);
        // The distance is how far the centre travels, not how far away the surface is. The sphere
        // touches the face at x = -0.5 when its centre is at -1, 4 from the start, while the
        // reported point lies on the box.
        Assert.Equal(4f, hit.distance, 2);
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0, 0), hit.point) < 0.02f, $"point {hit.point}");
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.normal) < 0.02f, $"normal {hit.normal}");

        // Passing beside the box within the radius still hits it; a smaller sphere slips by.
        Assert.True(Physics.SphereCast(new Vector3(-5, 0.9f, 0), 0.5f, Vector3.UnitX, out var grazing, 8f));
        Assert.Equal("box", grazing.collider.name);
        // The path runs 0.4 above the box top, within a radius of 0.5 but beyond 0.3. The limit of
        // 8 ends both casts near x = 3, so the far sphere cannot be what is hit.
        Assert.False(Physics.SphereCast(new Vector3(-5, 0.9f, 0), 0.3f, Vector3.UnitX, out _, 8f));

        // Starting overlapped with the box, the cast reaches the sphere instead.
        Assert.True(Physics.SphereCast(new Vector3(0.6f, 0, 0), 0.5f, Vector3.UnitX, out var fromInside, 100f));
        // With its centre at 0.6 and radius 0.5 the cast sphere reaches back to x = 0.1, inside
        // the box face at 0.5.
        Assert.Equal("sphere", fromInside.collider.name);
    }

    [Fact]
    public void ClosestPointIsOnTheSurfaceOrThePointItselfInside()
    {
        using var w = new TestWorld();
        BuildRange();
        var box = GameObject.Find("box")!.GetComponent<BoxCollider>()!;
        var sphere = GameObject.Find("sphere")!.GetComponent<SphereCollider>()!;
        // Each coordinate is held to the range -0.5 to 0.5: only x is outside here, so the answer
        // lies on a face. In the next check all three are outside, which gives a corner.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.2f, 0), box.ClosestPoint(new Vector3(3, 0.2f, 0))) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 0.5f), box.ClosestPoint(new Vector3(2, 2, 2))) < 1e-3f);
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), box.ClosestPoint(new Vector3(0.1f, 0.1f, 0.1f)));
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), sphere.ClosestPoint(new Vector3(10, 5, 0))) < 1e-3f);

        // Nothing steps between this move and the reads below, so both ClosestPoint and bounds
        // have to take the new transform at once.
        box.transform.position = new Vector3(0, 0, 20);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 19.5f), box.ClosestPoint(Vector3.Zero)) < 1e-3f, "follows its moved transform");
        Assert.Equal(new Vector3(0, 0, 20), box.bounds.center);
    }

    [Fact]
    public void OverlapSphereListsTouchingColliders()
    {
        using var w = new TestWorld();
        BuildRange();
        Assert.Equal(new[] { "box" }, Physics.OverlapSphere(new Vector3(1, 0, 0), 0.6f).Select(c => c.name));
        // The query sphere spans y from 0.4 to 5.6, just reaching the box top at 0.5 and covering
        // the slab. The zone is listed only because the call asks for triggers.
        Assert.Equal(new[] { "box", "zone" }, Physics.OverlapSphere(new Vector3(0, 3, 0), 2.6f, Physics.AllLayers, QueryTriggerInteraction.Collide).Select(c => c.name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(5, 0, 0), 1f));
    }

    [Fact]
    public void MeshColliderAnswersRaysOnItsTriangles()
    {
        using var w = new TestWorld();
        var ground = new GameObject("ribbon");
        ground.transform.position = new Vector3(0, 1, 0);
        // The scale widens the ribbon from 5 to 10 units either side, so the ray at x = 8 hits
        // only if scale is applied, and the one at x = 12 still misses.
        ground.transform.localScale = new Vector3(2, 1, 2);
        var mesh = ground.AddComponent<MeshCollider>();
        // Two triangles share the diagonal from vertex 0 to vertex 2. Both are wound so that their
        // edge cross product points to +y, which makes the upper side the front. Reversing the
        // index order would swap which of the rays below hits.
        mesh.SetTriangles(
            new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) },
            new[] { 0, 2, 1, 0, 3, 2 });
        Assert.True(Physics.Raycast(new Vector3(8, 3, 8), -Vector3.UnitY, out var hit));
        Assert.Same(mesh, hit.collider);
        Assert.Equal(2f, hit.distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.normal) < 1e-3f);
        Assert.False(Physics.Raycast(new Vector3(12, 3, 0), -Vector3.UnitY), "outside the scaled ribbon");
        Assert.False(Physics.Raycast(new Vector3(0, -3, 0), Vector3.UnitY), "rays pass through back faces");
    }
}
