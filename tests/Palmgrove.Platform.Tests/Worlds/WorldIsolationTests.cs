/*
 * Checks that two Worlds in one process share no state, and that fixed steps follow scaled game
 * time up to a per-frame cap. Static calls such as Time and PlayerPrefs act on whichever World is
 * entered, so the first test sets up and reads each World inside its own Enter scope and steps
 * both in between.
 */
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Timing;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Tests.Worlds;

public sealed class WorldIsolationTests
{
    // A "single instance" as game code writes it: a static that reads the current World.
    sealed class Manager : MonoBehaviour
    {
        public static Manager? Instance => EngineObject.FindObjectOfType<Manager>();
        public string Label = "";
        public float SeenDelta;

        protected override void Update() => SeenDelta = Time.deltaTime;
    }

    [Fact]
    public void TwoWorldsKeepTheirOwnInstancesTimeAndPreferences()
    {
        using var host = new World(new WorldOptions { Name = "host", Seed = 1 });
        using var client = new World(new WorldOptions { Name = "client", Seed = 1 });
        using (host.Enter())
        {
            new GameObject("m").AddComponent<Manager>().Label = "host";
            PlayerPrefs.SetInt("Tilbo", 2);
            Time.timeScale = 0.5f;
        }
        using (client.Enter())
        {
            new GameObject("m").AddComponent<Manager>().Label = "client";
        }

        // Steps alternate outside any Enter scope, so each Update must still read its own World's
        // clock. Host frames give 0.1 × 0.5 = 0.05 s and client frames 0.05 × 1, so a leaked time
        // scale would break one side's sums.
        for (var i = 0; i < 10; i++)
        {
            host.Step(0.1f);
            client.Step(0.05f);
        }

        using (host.Enter())
        {
            Assert.Equal("host", Manager.Instance!.Label);
            Assert.Equal(0.05f, Manager.Instance.SeenDelta, 5);
            Assert.Equal(0.5f, Time.time, 4);
            Assert.Equal(2, PlayerPrefs.GetInt("Tilbo"));
        }
        using (client.Enter())
        {
            Assert.Equal("client", Manager.Instance!.Label);
            Assert.Equal(0.05f, Manager.Instance.SeenDelta, 5);
            Assert.Equal(0.5f, Time.time, 4);
            Assert.False(PlayerPrefs.HasKey("Tilbo"));
        }
        Assert.NotEqual(host.DataPath, client.DataPath);
        Assert.Null(World.CurrentOrNull);
    }

    [Fact]
    public void FixedStepsFollowGameTimeAndAreCappedPerFrame()
    {
        using var w = new TestWorld();
        w.Step(0.1f);
        Assert.Equal(0.1f, Time.fixedTime, 4);
        // Raised so that the one-second frame is not clipped first and the fixed-step cap is what
        // limits it.
        w.World.Time.MaximumDeltaTime = 10f;
        w.Step(1f);
        Assert.Equal(0.1f + World.MaxFixedStepsPerFrame * 0.02f, Time.fixedTime, 4);
        // With no game time passing, fixedTime must stay put, which also shows that steps cut off
        // by the cap are not made up in the next frame.
        w.World.Time.TimeScale = 0;
        w.Step(0.1f);
        Assert.Equal(0.1f + World.MaxFixedStepsPerFrame * 0.02f, Time.fixedTime, 4);
    }
}
