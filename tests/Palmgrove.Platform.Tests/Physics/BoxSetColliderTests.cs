using System.Numerics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Physics.PhysicsScenes;

namespace Palmgrove.Platform.Tests.Physics;

using Physics = Palmgrove.Platform.Physics.Physics;

// Many boxes on one collider: each one added or removed, while simulated or before, is exactly what casts,
// bodies, controllers and the renderer meet.
public sealed class BoxSetColliderTests
{
    const float Frame = 1f / 60f;

    static BoxSetCollider Set(Vector3 at)
    {
        var go = new GameObject("set");
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.SharedMesh(PrimitiveType.Cube);
        go.AddComponent<BoxSetRenderer>();
        return go.AddComponent<BoxSetCollider>();
    }

    // Which of the posts at x = 0, 4, 8, ... a ray along +z at each x meets.
    static bool[] Posts(int count) =>
        Enumerable.Range(0, count).Select(i => Physics.Raycast(new Vector3(i * 4, 1, -5), Vector3.UnitZ, 10)).ToArray();

    [Fact]
    public void CastsMeetEveryBoxAddedAndPassEveryBoxRemovedBeforeAndWhileItIsSimulated()
    {
        using var w = new TestWorld();
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var set = Set(new Vector3(0, 0, 2));
        set.transform.SetParent(holder.transform, true);
        // Boxes added and removed while the collider is out of the simulation.
        var posts = Enumerable.Range(0, 5).Select(i => set.AddBox(new Vector3(i * 4, 1, 0), new Vector3(1, 2, 1))).ToArray();
        Assert.True(set.RemoveBox(posts[1]));
        Assert.False(set.RemoveBox(posts[1]));
        Assert.Equal([false, false, false, false, false], Posts(5));

        holder.SetActive(true);
        Assert.Equal([true, false, true, true, true], Posts(5));
        Assert.True(Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, 10));
        Assert.Same(set, hit.collider);
        Assert.Equal(6.5f, hit.distance, 3);

        // One by one while simulated, across steps and within one.
        set.RemoveBox(posts[2]);
        var back = set.AddBox(new Vector3(4, 1, 0), new Vector3(1, 2, 1));
        Assert.Equal([true, true, false, true, true], Posts(5));
        w.Step(Frame);
        set.RemoveBox(back);
        set.RemoveBox(posts[0]);
        w.Step(Frame);
        Assert.Equal([false, false, false, true, true], Posts(5));
        Assert.Equal(2, set.boxCount);

        // Switched off and on again, it comes back with the boxes it holds, and moved, they move with it.
        set.enabled = false;
        Assert.Equal([false, false, false, false, false], Posts(5));
        set.enabled = true;
        set.transform.position = new Vector3(-12, 0, 2);
        w.Step(Frame);
        Assert.Equal([true, true, false, false, false], Posts(5));
    }

    [Fact]
    public void BodiesAndControllersStopAtItsBoxesAndTheRendererDrawsEachOne()
    {
        using var w = new TestWorld();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var set = Set(Vector3.Zero);
        set.AddBox(new Vector3(4, 1, 0), new Vector3(8, 2, 2));
        var gap = set.AddBox(new Vector3(0, 1, 4), new Vector3(2, 2, 2));
        set.AddBox(new Vector3(0, 1, -4), new Vector3(0.4f, 2, 4));
        set.RemoveBox(gap);
        var ball = Ball("ball", new Vector3(4, 6, 0));
        var player = new GameObject("player");
        player.transform.position = new Vector3(-3, 0.05f, -4);
        var cc = player.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);

        for (var i = 0; i < 120; i++)
        {
            w.Step(Frame);
            cc.Move(new Vector3(0.1f, -0.05f, 0));
        }

        // The ball rests on the long box's top, 2 up; the player stops at the thin one.
        Assert.InRange(ball.transform.position.Y, 2.4f, 2.6f);
        Assert.InRange(player.transform.position.X, -1f, -0.2f - cc.radius + 0.05f);
        var draws = new List<MeshDraw>();
        set.GetComponent<BoxSetRenderer>()!.CollectDraws(draws);
        Assert.Equal(2, draws.Count);
        Assert.Equal(new Vector3(4, 1, 0), draws[0].LocalToWorld.Translation);
        Assert.Equal(8f, draws[0].LocalToWorld.M11, 4);
        Assert.Equal(new Vector3(0, 1, -4), draws[1].LocalToWorld.Translation);
    }

    // The physics takes the changes in at its next sync, whatever came between: boxes added and removed
    // again, boxes of the last sync removed, and the set moved (which makes every shape anew) or not.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChangesBetweenTwoSyncsLeaveTheBodyHoldingExactlyTheBoxesThatStand(bool moved)
    {
        using var w = new TestWorld();
        var set = Set(new Vector3(0, 0, 2));
        var posts = Enumerable.Range(0, 4).Select(i => set.AddBox(new Vector3(i * 4, 1, 0), new Vector3(1, 2, 1))).ToArray();
        w.Step(Frame);

        set.RemoveBox(posts[1]);
        var passing = set.AddBox(new Vector3(16, 1, 0), new Vector3(1, 2, 1));
        set.AddBox(new Vector3(20, 1, 0), new Vector3(1, 2, 1));
        set.RemoveBox(passing);
        set.RemoveBox(posts[3]);
        if (moved)
        {
            set.transform.position = new Vector3(0, 0, 3);
        }
        w.Step(Frame);

        Assert.Equal([true, false, true, false, false, true], Posts(6));
        Assert.Equal(set.boxCount, set.shapes.Count);
        Assert.Equal(set.boxCount, set.Body!.Shapes.Count);
        set.RemoveBox(posts[0]);
        Assert.Equal([false, false, true, false, false, true], Posts(6));
        Assert.Equal(2, set.Body!.Shapes.Count);
    }
}
