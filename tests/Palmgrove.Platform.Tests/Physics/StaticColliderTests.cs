using System.Numerics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Physics.PhysicsScenes;

namespace Palmgrove.Platform.Tests.Physics;

using Physics = Palmgrove.Platform.Physics.Physics;

// Static colliders that lie on each other (hedges crossing at a maze's corners) and statics switched off and on.
public sealed class StaticColliderTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void BodiesAndControllersMeetStaticCollidersThatLieAcrossEachOther()
    {
        using var w = new TestWorld();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Two walls crossing like a corner of hedges, and a broader one lying on the first.
        var across = Box("across", new Vector3(0, 1.5f, 0), new Vector3(16, 3, 0.4f));
        Box("along", new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3, 16));
        Box("over", new Vector3(4, 1.5f, 0), new Vector3(8, 3, 2));
        var ball = Ball("ball", new Vector3(4, 6, 0));
        var log = ball.Record();
        var player = new GameObject("player");
        player.transform.position = new Vector3(-3, 0.05f, -3);
        var cc = player.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);

        for (var i = 0; i < 120; i++)
        {
            w.Step(Frame);
            cc.Move(new Vector3(0, 0, 0.1f));
        }

        // The ball rests on the broad wall's top, 3 up; the player stops at the first wall.
        Assert.InRange(ball.transform.position.Y, 3.4f, 3.6f);
        Assert.Contains("hit over", log.Events);
        Assert.InRange(player.transform.position.Z, -1f, -0.2f - cc.radius + 0.05f);
        Assert.Equal(-3f, player.transform.position.X, 3);
        Assert.Single(Physics.RaycastAll(new Vector3(-10, 1.5f, 0.1f), Vector3.UnitX, 20), h => h.collider == across);
    }

    [Fact]
    public void AStaticColliderSwitchedOffAndOnBeforeTheNextStepIsThereOnce()
    {
        using var w = new TestWorld();
        var first = Box("first", new Vector3(0, 0, 5), Vector3.One);
        var second = Box("second", new Vector3(0, 0, 10), Vector3.One);
        w.Step(Frame);
        int Hits() => Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20).Length;

        // Off and on again within a frame, and a neighbour off and on across others' changes.
        first.gameObject.SetActive(false);
        second.gameObject.SetActive(false);
        first.gameObject.SetActive(true);
        Assert.Equal(1, Hits());
        second.gameObject.SetActive(true);
        first.gameObject.transform.position = new Vector3(0, 0, 3);
        Assert.Equal(2, Hits());
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20));
        Assert.Equal(2.5f, hit.distance, 3);
        w.Step(Frame);
        Assert.Equal(2, Hits());

        first.gameObject.SetActive(false);
        w.Step(Frame);
        Assert.Equal(1, Hits());
        first.gameObject.SetActive(true);
        w.Step(Frame);
        Assert.Equal(2, Hits());
    }
}
