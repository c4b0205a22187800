/*
 * Checks that the physics gives the same result to the last bit when a scene is built and stepped
 * again from the same seed. BuildAndRun makes the whole scene in a new world, runs 1000 steps with
 * fixed pushes and moves, and returns the final state and recorded callbacks as one string. The
 * test then only compares strings. Random numbers are drawn while the scene is built, so the order
 * of those calls is part of the result.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Physics.PhysicsScenes;

namespace Palmgrove.Platform.Tests.Physics;

using Random = Palmgrove.Platform.Mathematics.Random;

public sealed class DeterminismTests
{
    // A heap of bodies tumbling onto a ribbon and into each other, a pusher, a trigger and a walking character.
    static string BuildAndRun(int seed)
    {
        using var w = new TestWorld(seed: seed);
        var ribbon = new GameObject("ribbon");
        // The four corners do not lie in one plane, so the two triangles form a sloping, folded
        // surface.
        ribbon.AddComponent<MeshCollider>().SetTriangles(
            new[] { new Vector3(-20, 0, -20), new Vector3(20, -2, -20), new Vector3(20, 0, 20), new Vector3(-20, 1, 20) },
            new[] { 0, 2, 1, 0, 3, 2 });
        Box("wall", new Vector3(6, 1, 0), new Vector3(1, 4, 20));
        Box("zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true).Record();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            // Starting heights are one unit apart, so the bodies land one after another and pile
            // up.
            var p = new Vector3(Random.Range(-4f, 4f), 2f + i, Random.Range(-4f, 4f));
            Rigidbody rb;
            // Indices 0, 3, 6 and 9 become balls and the other eight become crates.
            if (i % 3 == 0)
            {
                rb = Ball("ball" + i, p, Random.Range(0.3f, 0.7f));
            }
            else
            {
                var box = Box("crate" + i, p, new Vector3(Random.Range(0.5f, 1.5f), 0.6f, 0.8f));
                box.transform.rotation = Quat.Euler(new Vector3(Random.Range(0f, 90f), Random.Range(0f, 90f), 0));
                rb = box.gameObject.AddComponent<Rigidbody>();
                rb.mass = Random.Range(0.5f, 3f);
            }
            rb.Record();
            bodies.Add(rb);
        }
        var pusher = Ball("pusher", new Vector3(-8, 1, 0));
        // A kinematic body is not pushed back by the others. It moves from x = -8 to almost 2,
        // into the area where the heap falls.
        pusher.isKinematic = true;
        var player = new GameObject("player");
        player.transform.position = new Vector3(0, 3, -8);
        var cc = player.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        for (var step = 0; step < 1000; step++)
        {
            if (step % 50 == 0)
            {
                // Every 50 steps the next body is pushed, starting over after the twelfth: at step
                // 650, 13 % 12 gives body 1.
                bodies[step / 50 % bodies.Count].AddForce(new Vector3(3, 6, -2), ForceMode.Impulse);
            }
            pusher.MovePosition(new Vector3(-8 + (step * 0.01f), 1, 0));
            w.Step(Step);
            cc.Move(new Vector3(0.03f, -0.2f, 0.02f));
        }
        var state = new System.Text.StringBuilder();
        foreach (var rb in bodies.Append(pusher))
        {
            var p = rb.transform.position;
            var q = rb.transform.rotation;
            var v = rb.velocity;
            // Floats are written as their raw bits, since rounded decimals could hide a difference
            // in the last bit. The callbacks are included, so their order must match too; the
            // pusher has no Recorder and adds none.
            state.Append(rb.name).Append(' ')
                .Append(string.Join(",", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("X8", System.Globalization.CultureInfo.InvariantCulture))))
                .Append(' ').Append(string.Join("|", rb.GetComponent<Recorder>()?.Compact() ?? Array.Empty<string>()))
                .AppendLine();
        }
        var c = cc.transform.position;
        state.Append("player ").Append(BitConverter.SingleToInt32Bits(c.X)).Append(',').Append(BitConverter.SingleToInt32Bits(c.Y)).Append(',').Append(BitConverter.SingleToInt32Bits(c.Z));
        return state.ToString();
    }

    [Fact]
    public void SameSceneSteppedAThousandTimesEndsBitIdentical()
    {
        var first = BuildAndRun(7);
        var second = BuildAndRun(7);
        Assert.Equal(first, second);
        // Another seed must give another result, or the equality above could come from a string
        // that does not depend on the scene.
        Assert.NotEqual(first, BuildAndRun(8));
    }
}
