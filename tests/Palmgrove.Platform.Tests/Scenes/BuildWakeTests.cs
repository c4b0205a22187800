using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class BuildWakeTests
{
    sealed class Waker : MonoBehaviour
    {
        public List<string> Log = new();
        public Action? InAwake;
        public string? Label;

        protected override void Awake()
        {
            Log.Add("Awake " + (Label ?? name));
            InAwake?.Invoke();
        }

        protected override void OnEnable() => Log.Add("OnEnable " + (Label ?? name));
    }

    static Waker Add(GameObject go, List<string> log)
    {
        var waker = go.AddComponent<Waker>();
        waker.Log = log;
        return waker;
    }

    [Fact]
    public void ABuildWakesEachObjectOnceInTheOrderTheObjectsWereMade()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var before = new GameObject("before");
        GameObject late;
        using (w.World.Objects.BeginBuild())
        {
            var a = new GameObject("a");
            // An object made before the build counts from when the build first adds to it.
            Add(before, log);
            var b = new GameObject("b");
            var c = new GameObject("c");
            b.transform.SetParent(a.transform, false);
            c.transform.SetParent(a.transform, false);
            new GameObject("bare").transform.SetParent(c.transform, false);
            var gone = new GameObject("gone");
            // Components come in the other order: the objects still wake as they were made.
            Add(c, log);
            Add(b, log);
            Add(gone, log);
            EngineObject.DestroyImmediate(gone);
            late = c;
            // An Awake that builds and adds to an object the outer build hasn't woken yet wakes it there, once.
            Add(a, log).InAwake = () =>
            {
                using (w.World.Objects.BeginBuild())
                {
                    Add(late, log).Label = "c too";
                }
            };
            Assert.Empty(log);
        }
        Assert.Equal(
            new[]
            {
                "Awake a", "Awake c", "OnEnable c", "Awake c too", "OnEnable c too", "OnEnable a",
                "Awake before", "OnEnable before",
                "Awake b", "OnEnable b",
            },
            log);

        // The next build wakes only what it made.
        log.Clear();
        using (w.World.Objects.BeginBuild())
        {
            Add(new GameObject("d"), log);
        }
        Assert.Equal(new[] { "Awake d", "OnEnable d" }, log);
    }
}
