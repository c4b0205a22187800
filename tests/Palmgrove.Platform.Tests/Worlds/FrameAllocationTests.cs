using System.Collections;
using System.Numerics;
using Palmgrove.Platform.Scenes;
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
                Ticks++;
                yield return null;
            }
        }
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
        Assert.True(EngineObject.FindObjectOfType<Mover>()!.Ticks > 300);
    }
}
