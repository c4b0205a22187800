/*
 * Drives the connection watch through a simulated device: a test sets the reachability, steps
 * frames and reads back the panel, the time scale and the reasons for which the game is paused.
 * The watch needs its panel template before the first frame, so a world is created first, then the
 * watch, then frames are stepped. Pause reasons and the watch's single instance are static, so
 * each test works inside its own world and disposes of it at the end.
 */
using System.Collections;
using Palmgrove.Platform.Device;
using Palmgrove.Platform.Timing;
using Palmgrove.Game.Boot;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Tests.Boot;

public sealed class InternetCheckPanelTests
{
    static GameObjectTemplate Panel(bool withButton = true) => new("No Internet", root =>
    {
        if (withButton)
        {
            var button = new GameObject("Close");
            button.transform.SetParent(root.transform, false);
            button.AddComponent<Button>();
        }
    });

    static InternetCheckPanel Watch(TestWorld w, bool withButton = true)
    {
        var watch = new GameObject("Internet Check").AddComponent<InternetCheckPanel>();
        watch.noInternetPanelPrefab = Panel(withButton);
        return watch;
    }

    static void Connected(TestWorld w, bool connected) =>
        w.World.Device.Reachability = connected ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    // Frames of 1/60 s until the condition holds, at most seconds of real time.
    static int FramesUntil(TestWorld w, Func<bool> condition, float seconds)
    {
        // The condition is checked before each step, so one that already holds returns 0. With 5
        // seconds the frames run from 0 to 300, and a condition that never held returns
        // int.MaxValue, which fails the callers' comparison with 300.
        for (var frame = 0; frame <= seconds * 60; frame++)
        {
            if (condition())
            {
                return frame;
            }
            w.Step();
        }
        return int.MaxValue;
    }

    [Fact]
    public void ALostConnectionStopsGameTimeWithThePanelWithinFiveSecondsAndItsReturnStartsItAgain()
    {
        using var w = new TestWorld();
        var watch = Watch(w);
        var ticks = 0;
        watch.StartCoroutine(Ticking());
        w.Steps(120);
        Assert.Null(watch.currentPanelInstance);

        // Lost just after a look: the panel still comes within 5 s of real time.
        Connected(w, false);
        Assert.True(FramesUntil(w, () => watch.currentPanelInstance.IsAlive(), 5f) <= 5 * 60);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(GamePause.IsHeld(GamePause.NoInternet));
        // The counter waits in game time, half a second a tick. The 180 frames are three seconds,
        // which would add about six ticks if game time still ran, so an unchanged count shows that
        // it stands still.
        var before = ticks;
        w.Steps(180);
        Assert.Equal(before, ticks);

        Connected(w, true);
        Assert.True(FramesUntil(w, () => !watch.currentPanelInstance.IsAlive(), 5f) <= 5 * 60);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(watch.closeAppButton);
        w.Steps(120);
        Assert.True(ticks > before);

        IEnumerator Ticking()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.5f);
                ticks++;
            }
        }
    }

    [Fact]
    public void StartingWithoutAConnectionShowsThePanelAtOnceAndItsButtonQuits()
    {
        using var w = new TestWorld();
        Connected(w, false);
        var watch = Watch(w);
        w.Step();
        Assert.True(watch.currentPanelInstance.IsAlive());
        Assert.Equal(0f, Time.timeScale);

        watch.closeAppButton!.onClick.Invoke();
        Assert.Equal(1, w.Logs.Count("Closing app due to no internet."));
        Assert.True(w.World.QuitRequested);
    }

    [Fact]
    public void AConnectionComingBackLeavesTheUpdateGateClosed()
    {
        using var w = new TestWorld();
        var watch = Watch(w);
        w.Step();
        // A second reason is held before the connection drops. Releasing only the connection's own
        // reason must then leave time at 0, with the gate as the sole reason left.
        GamePause.Hold(GamePause.UpdateGate);

        Connected(w, false);
        FramesUntil(w, () => watch.currentPanelInstance.IsAlive(), 5f);
        Connected(w, true);
        FramesUntil(w, () => !watch.currentPanelInstance.IsAlive(), 5f);

        Assert.False(watch.currentPanelInstance.IsAlive());
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal([GamePause.UpdateGate], GamePause.reasons);
    }

    [Fact]
    public void ThereIsOneWatchHoweverOftenItsSceneIsEnteredAndAPanelWithoutAButtonWarns()
    {
        using var w = new TestWorld();
        // Only the first watch has a panel without a button, so the warning below also shows that
        // the surviving watch is the one that opened its panel.
        var first = Watch(w, withButton: false);
        var second = Watch(w);
        w.Step();
        Assert.False(second.IsAlive());
        Assert.Same(first, InternetCheckPanel.instance);

        Connected(w, false);
        w.Step();
        Assert.True(first.currentPanelInstance.IsAlive());
        Assert.Equal(1, w.Logs.Count("No Button found inside noInternetPanelPrefab."));
        Assert.Single(w.World.Objects.AllObjects, o => o.name == "No Internet(Clone)");
    }
}
