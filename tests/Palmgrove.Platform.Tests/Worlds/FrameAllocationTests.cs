/*
 * Checks that a settled world allocates no managed memory while it steps. Each test builds a
 * scene, runs it until one-time costs have passed, and then compares the thread's allocated bytes
 * before and after 100 more frames. One scene exercises physics, triggers and raycasts; the other
 * exercises component updates, transforms and coroutines. Both end by checking counters, so a
 * scene in which nothing ran can't pass.
 */
using System.Collections;
using System.Numerics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Tests.Physics;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Platform.Tests.Worlds;

public sealed class FrameAllocationTests
{
    sealed class Mover : MonoBehaviour
    {
        public int Ticks;

        protected override void Start() => StartCoroutine(Pulse());

        protected override void FixedUpdate() => Ticks++;

        protected override void Update()
        {
            var p = transform.position;
            p.X += Time.deltaTime;
            transform.position = p;
        }

        protected override void LateUpdate() => Ticks++;

        IEnumerator Pulse()
        {
            while (true)
            {
                // The loop yields null, so resuming it needs no new wait object.
                Ticks++;
                yield return null;
            }
        }
    }

    // Casts down every step and counts the frames it sits in a trigger, as a racer over a checkpoint does.
    sealed class Feeler : MonoBehaviour
    {
        public int Grounded;
        public int InTrigger;

        protected override void FixedUpdate()
        {
            if (Platform.Physics.Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, 5f) && hit.collider.name == "ground")
            {
                Grounded++;
            }
        }

        protected override void OnTriggerStay(Collider other) => InTrigger++;
    }

    [Fact]
    public void BodiesRestingInATriggerWhileCastingAllocateNothingPerFrame()
    {
        using var w = new TestWorld();
        PhysicsScenes.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        PhysicsScenes.Box("checkpoint", new Vector3(0, 1, 0), new Vector3(40, 2, 40), trigger: true);
        var feelers = new List<Feeler>();
        for (var i = 0; i < 20; i++)
        {
            // Lays the 20 balls out 3 units apart, five along x from -6 to 6 and four along z from
            // -6 to 3, well inside the 40-unit ground and trigger.
            feelers.Add(PhysicsScenes.Ball("ball " + i, new Vector3((i % 5 * 3) - 6, 0.5f, (i / 5 * 3) - 6)).gameObject.AddComponent<Feeler>());
        }
        // The warm-up lets the balls settle and gets first-use costs, such as compiled methods and
        // growing buffers, out of the measured part.
        w.Steps(200);

        // This counter covers the calling thread alone, so the test measures work done on the
        // thread that calls Steps.
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Steps(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The failure texts are built here, after the measurement, because formatting them
        // allocates.
        Assert.All(feelers, f => Assert.True(f.Grounded > 100 && f.InTrigger > 100, $"grounded {f.Grounded}, in the trigger {f.InTrigger}"));
    }

    [Fact]
    public void AWorldOfUpdatingObjectsAllocatesNothingPerFrame()
    {
        using var w = new TestWorld();
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("Mover " + i);
            go.transform.position = new Vector3(i, 0, 0);
            go.AddComponent<Mover>();
        }
        w.Steps(100);

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Steps(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Ticks is raised by FixedUpdate, LateUpdate and the coroutine. One count a frame would
        // give just 200 after 200 frames, so passing 300 takes more than one of them.
        Assert.True(EngineObject.FindObjectOfType<Mover>()!.Ticks > 300);
    }
}
