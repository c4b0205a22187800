/*
 * Checks what loading a scene does to old and new objects, and when it takes effect. Catalog
 * supplies the Intro and Title Screen scenes, Marker counts its Awake and OnDestroy calls, and
 * Loader requests a load from inside Update. A load called directly by a test is complete when the
 * call returns. One requested by Loader is complete by the end of that step for LoadScene, and in
 * the next step for LoadSceneAsync.
 */
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class SceneLoadingTests
{
    sealed class Marker : MonoBehaviour
    {
        public int Awakes;
        public int Destroys;
        public string Configured = "";
        public string SeenInAwake = "";

        /// <summary>
        /// Copies Configured as it stands at wake time, so a value assigned too late shows up as an
        /// empty SeenInAwake.
        /// </summary>
        protected override void Awake()
        {
            Awakes++;
            SeenInAwake = Configured;
        }

        protected override void OnDestroy() => Destroys++;
    }

    sealed class Loader : MonoBehaviour
    {
        public string Target = "";
        public AsyncOperation? Operation;
        public bool Async;

        protected override void Update()
        {
            // An empty Target means there is nothing to request; clearing it below makes each
            // assignment cause one load and not one per frame.
            if (Target.Length == 0)
            {
                return;
            }
            if (Async)
            {
                Operation = SceneManager.LoadSceneAsync(Target);
            }
            else
            {
                SceneManager.LoadScene(Target);
            }
            Target = "";
        }
    }

    static SceneCatalog Catalog() => new SceneCatalog()
        .Add("Intro", _ =>
        {
            var go = new GameObject("IntroThing");
            // Configured is assigned after AddComponent returns, so Awake can see it only if
            // waking waits for the end of the build.
            go.AddComponent<Marker>().Configured = "set in the scene";
            new GameObject("Loader").AddComponent<Loader>();
        })
        .Add("Title Screen", _ => new GameObject("TitleThing").AddComponent<Marker>());

    [Fact]
    public void SceneObjectsWakeAfterTheBuildWithTheirFieldsSet()
    {
        using var w = new TestWorld(scenes: Catalog());
        SceneManager.LoadScene("Intro");
        var marker = GameObject.Find("IntroThing")!.GetComponent<Marker>()!;
        Assert.Equal("set in the scene", marker.SeenInAwake);
        Assert.Equal("Intro", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void LoadingReplacesTheSceneButKeepsObjectsMarkedToStay()
    {
        using var w = new TestWorld(scenes: Catalog());
        SceneManager.LoadScene("Intro");
        var keeper = new GameObject("Keeper");
        var kept = keeper.AddComponent<Marker>();
        var child = new GameObject("KeeperChild");
        child.transform.SetParent(keeper.transform);
        // Marking the child keeps its whole hierarchy: Keeper, which is never marked itself,
        // survives with its Marker.
        EngineObject.DontDestroyOnLoad(child);
        var intro = GameObject.Find("IntroThing")!.GetComponent<Marker>()!;

        GameObject.Find("Loader")!.GetComponent<Loader>()!.Target = "Title Screen";
        w.Step();

        Assert.Equal("Title Screen", SceneManager.GetActiveScene().name);
        Assert.False(intro.IsAlive());
        Assert.Equal(1, intro.Destroys);
        Assert.True(kept.IsAlive());
        Assert.Equal(0, kept.Destroys);
        Assert.NotNull(GameObject.Find("TitleThing"));
        Assert.NotNull(GameObject.Find("Keeper/KeeperChild"));
    }

    /// <summary>
    /// The name intro differs from Intro only in case, so scene names must match case as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Nowhere")]
    [InlineData("intro")]
    public void AnUnknownSceneLogsAnErrorAndKeepsTheCurrentOne(string name)
    {
        using var w = new TestWorld(scenes: Catalog());
        SceneManager.LoadScene("Intro");
        GameObject.Find("Loader")!.GetComponent<Loader>()!.Target = name.Length == 0 ? "" : name;
        if (name.Length == 0)
        {
            // Loader ignores an empty Target, so the empty name has to go to LoadScene directly.
            // The other names fail in the first step and Loader then clears Target, hence a single
            // error over two steps.
            SceneManager.LoadScene(name);
        }
        w.Steps(2);
        Assert.Equal("Intro", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("IntroThing"));
        Assert.Single(w.Logs.Errors);
    }

    [Fact]
    public void AsyncLoadIsDoneInALaterFrame()
    {
        using var w = new TestWorld(scenes: Catalog());
        SceneManager.LoadScene("Intro");
        var loader = GameObject.Find("Loader")!.GetComponent<Loader>()!;
        loader.Async = true;
        loader.Target = "Title Screen";
        // This step runs the Update that starts the load and leaves Intro active; the next one
        // completes it and swaps the scene.
        w.Step();
        var op = loader.Operation!;
        Assert.False(op.isDone);
        Assert.Equal("Intro", SceneManager.GetActiveScene().name);
        w.Step();
        Assert.True(op.isDone);
        Assert.Equal("Title Screen", SceneManager.GetActiveScene().name);
    }
    sealed class RootCounter : MonoBehaviour
    {
        public List<int>? Seen;

        /// <summary>
        /// The count read here still includes the root being destroyed, which is why three roots
        /// record 3, 2, 1 and not 2, 1, 0.
        /// </summary>
        protected override void OnDestroy() => Seen?.Add(gameObject.scene.rootCount);
    }

    [Fact]
    public void AnUnloadedSceneCountsItsRootsDownAsTheyGoAndKeepsNoneOfThem()
    {
        var seen = new List<int>();
        var catalog = new SceneCatalog()
            .Add("Many", _ =>
            {
                for (var i = 0; i < 3; i++)
                {
                    new GameObject($"Root {i}").AddComponent<RootCounter>().Seen = seen;
                }
            })
            .Add("Title Screen", _ => new GameObject("TitleThing"));
        using var w = new TestWorld(scenes: catalog);
        SceneManager.LoadScene("Many");
        var many = SceneManager.GetActiveScene();
        Assert.Equal(3, many.rootCount);

        SceneManager.LoadScene("Title Screen");

        Assert.Equal(new[] { 3, 2, 1 }, seen);
        // The scene object taken before the load can still be queried afterwards and reports no
        // roots.
        Assert.Equal(0, many.rootCount);
        Assert.Empty(many.Roots);
        Assert.Empty(many.GetRootGameObjects());
        Assert.Equal(new[] { "TitleThing" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
    }
}
