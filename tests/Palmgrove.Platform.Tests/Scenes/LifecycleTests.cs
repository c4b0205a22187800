/*
 * Checks when lifecycle callbacks run, by letting a component write down each call and comparing
 * that list with the expected order. Each test opens its own TestWorld, adds a Recorder to a
 * GameObject, advances frames with Step or Steps and reads Recorder.Calls. Lists are compared
 * before and after a step because that difference shows which callbacks run at once and which wait
 * for a frame.
 */
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class LifecycleTests
{
    /// <summary>
    /// Calls only grows, so its order is the order in which the callbacks ran, and an empty list
    /// means none has run yet.
    /// </summary>
    sealed class Recorder : MonoBehaviour
    {
        public List<string> Calls { get; } = new();
        public string Label = "";
        public bool ThrowInUpdate;

        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void Update()
        {
            Calls.Add("Update");
            if (ThrowInUpdate)
            {
                throw new InvalidOperationException("boom " + Label);
            }
        }
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void CallbacksRunInEngineOrder()
    {
        using var w = new TestWorld();
        var r = new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        w.Step(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void InactiveObjectWakesAndStartsOnlyWhenActivated()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        go.SetActive(false);
        // On an active object AddComponent itself would run Awake and OnEnable; here nothing runs,
        // even through three frames, until SetActive(true).
        var r = go.AddComponent<Recorder>();
        w.Steps(3);
        Assert.Empty(r.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        w.Step();
        Assert.Contains("Start", r.Calls);
    }

    [Fact]
    public void ABuildWakesWhatItAddsToAnObjectMadeBeforeIt()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        Recorder r;
        // While the build is open, waking is held back even though go existed before it. Disposing
        // the build runs Awake and OnEnable; Start still waits for a step.
        using (w.World.Objects.BeginBuild())
        {
            r = go.AddComponent<Recorder>();
            Assert.Empty(r.Calls);
        }
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        w.Step();
        Assert.Contains("Start", r.Calls);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        w.Step();
        GameObject.Destroy(go);
        // Destroy only schedules the removal: until the step has run, the object is alive and Find
        // returns it.
        Assert.True(go.IsAlive());
        Assert.NotNull(GameObject.Find("a"));
        w.Step();
        Assert.False(go.IsAlive());
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls.TakeLast(2));
        Assert.Null(GameObject.Find("a"));
        // Both references still point at managed objects; the == of engine objects reports
        // destroyed ones as null.
        Assert.True(go == null);
        Assert.True(r == null);
    }

    [Fact]
    public void ExceptionInOneUpdateIsLoggedAndOthersStillRun()
    {
        using var w = new TestWorld();
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.ThrowInUpdate = true;
        bad.Label = "bad";
        var good = new GameObject("good").AddComponent<Recorder>();
        w.Step();
        Assert.Contains("Update", good.Calls);
        // The throw ends only that one Update call; LateUpdate of the same component still runs in
        // the same frame.
        Assert.Contains("LateUpdate", bad.Calls);
        Assert.Single(w.Logs.Errors, e => e.Message.Contains("boom bad", StringComparison.Ordinal));
    }
}
