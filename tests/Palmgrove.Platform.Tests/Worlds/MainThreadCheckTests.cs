using System.Numerics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Tests.Networking;

namespace Palmgrove.Platform.Tests.Worlds;

public sealed class MainThreadCheckTests
{
    sealed class Marker : MonoBehaviour
    {
    }

    // Runs the touch on a thread of its own while the World's frame waits in Update, as a stray continuation would.
    sealed class OtherThread : MonoBehaviour
    {
        public Action? Touch;
        public Exception? Thrown;

        protected override void Update()
        {
            if (Touch is not { } touch)
            {
                return;
            }
            Touch = null;
            var thread = new Thread(() =>
            {
                try
                {
                    touch();
                }
                catch (Exception ex)
                {
                    Thrown = ex;
                }
            });
            thread.Start();
            thread.Join();
        }
    }

    public static TheoryData<string> Touches => new(Actions.Keys);

    static readonly Dictionary<string, Action<GameObject, GameObject>> Actions = new()
    {
        ["make an object"] = (_, _) => _ = new GameObject("stray"),
        ["destroy an object"] = (target, _) => EngineObject.Destroy(target),
        ["add a component"] = (target, _) => target.AddComponent<Marker>(),
        ["move a transform"] = (target, _) => target.transform.position = new Vector3(1, 2, 3),
        ["re-parent a transform"] = (target, other) => target.transform.SetParent(other.transform),
        ["deactivate an object"] = (target, _) => target.SetActive(false),
        ["write a network variable"] = (target, _) => target.GetComponent<Probe>()!.score.Value = 7,
        ["start networking"] = (target, _) => NetworkManager.For(target.World).StartHost(),
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void ATouchFromAnotherThreadDuringAFrameThrowsAndTheSameTouchFromTheFrameDoesNot(string touch)
    {
        using var w = new TestWorld("device");
        w.World.ChecksMainThread = true;
        var target = new GameObject("target");
        target.AddComponent<NetworkObject>();
        target.AddComponent<Probe>();
        var other = new GameObject("other");
        var runner = new GameObject("runner").AddComponent<OtherThread>();
        var net = NetworkManager.For(w.World);
        net.NetworkTransport = new InMemoryNetwork(seed: 1).CreateTransport();
        Assert.True(net.StartHost());
        target.GetComponent<NetworkObject>()!.Spawn();
        w.Step();

        runner.Touch = () => Actions[touch](target, other);
        w.Step();

        var thrown = Assert.IsType<InvalidOperationException>(runner.Thrown);
        Assert.Contains("World 'device' runs a frame on thread " + w.World.MainThreadId, thrown.Message, StringComparison.Ordinal);

        // On the World's own thread the same touch is fine.
        Actions[touch](target, other);
    }

    [Fact]
    public void TheCheckIsOnInDebugBuildsAndAnOffCheckLetsATouchThrough()
    {
        using var w = new TestWorld();
#if DEBUG
        Assert.True(w.World.ChecksMainThread);
#else
        Assert.False(w.World.ChecksMainThread);
#endif
        w.World.ChecksMainThread = false;
        var target = new GameObject("target");
        var runner = new GameObject("runner").AddComponent<OtherThread>();
        runner.Touch = () => target.transform.position = Vector3.One;
        w.Step();

        Assert.Null(runner.Thrown);
        Assert.Equal(Vector3.One, target.transform.position);
    }

    [Fact]
    public void AWorldSteppedFromAnotherThreadBetweenFramesTakesThatThreadAsItsOwn()
    {
        using var w = new TestWorld();
        w.World.ChecksMainThread = true;
        var target = new GameObject("target");
        var thread = new Thread(() =>
        {
            w.World.Step(1f / 60f);
            target.transform.position = Vector3.One;
        });
        thread.Start();
        thread.Join();

        Assert.Equal(Vector3.One, target.transform.position);
        target.transform.position = Vector3.Zero;
    }
}
