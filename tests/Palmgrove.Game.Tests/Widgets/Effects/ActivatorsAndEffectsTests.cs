/*
 * Exercises small scene widgets: activators that depend on stored counts or flags, a sound that
 * plays once, a flicker, random animation starts, fog noise and a spinner. Each test builds its
 * objects in a headless world, sets the widget's fields while it is being built, and advances
 * frames by hand so that timings are exact. Results are read from the objects themselves, and a
 * wrongly set up widget is expected to give a single warning instead of an exception.
 */
using Palmgrove.Game.Widgets.Effects;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Widgets.Effects;

public sealed class ActivatorsAndEffectsTests
{
    /// <summary>
    /// The fields are set before the build scope closes, so the component has its references by the
    /// time its first frame runs.
    /// </summary>
    static T Add<T>(TestWorld w, GameObject go, Action<T>? set = null) where T : MonoBehaviour, new()
    {
        using (w.World.Objects.BeginBuild())
        {
            var c = go.AddComponent<T>();
            set?.Invoke(c);
            return c;
        }
    }

    /// <summary>
    /// Starts the object inactive, so that seeing it active later can only be the widget's work.
    /// </summary>
    static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Each pass builds a new activator, as reopening the screen would; only the count in the
    /// preferences carries over. Objects and numbers are paired by position: first with 1, third
    /// with 3, and spare with nothing, so it stays hidden.
    /// </summary>
    [Fact]
    public void EachStartOfTheScreenCountsAndShowsTheObjectsOfThatStart()
    {
        using var w = new TestWorld();
        var shownOn = new List<(bool First, bool Third)>();
        for (var start = 1; start <= 4; start++)
        {
            var first = Hidden("On the first start");
            var third = Hidden("On the third start");
            var spare = Hidden("No number of its own");
            var activator = Add<OnDemandActivator>(w, new GameObject("Activator"), a =>
            {
                a.objetosAActivar = [first, third, spare];
                a.activarEnVezNumero = [1, 3];
            });
            w.Step();
            shownOn.Add((first.activeSelf, third.activeSelf));
            Assert.False(spare.activeSelf);
            Assert.Equal(start, activator.vecesJugadas);
            Assert.Equal(start, PlayerPrefs.GetInt(OnDemandActivator.PlaysKey));
            // The old activator must be gone before the next pass adds its own.
            EngineObject.Destroy(activator.gameObject);
            w.Step();
        }
        Assert.Equal([(true, false), (false, false), (false, true), (false, false)], shownOn);
        Assert.Empty(w.Logs.Warnings);

        // A start number with no object to show still counts, with one warning.
        Add<OnDemandActivator>(w, new GameObject("Gap"), a => (a.objetosAActivar, a.activarEnVezNumero) = ([null], [5]));
        w.Step();
        // This is the fifth start in the same world, so the number 5 matches and its empty entry
        // is reached.
        Assert.Equal(5, PlayerPrefs.GetInt(OnDemandActivator.PlaysKey));
        Assert.Single(w.Logs.Warnings);
    }

    /// <summary>
    /// Two worlds in turn use one data folder. The first is disposed at the end of its pass, so the
    /// second can know of start 1 only from the file.
    /// </summary>
    [Fact]
    public void TheCountOfStartsIsKeptOnTheDevice()
    {
        var data = Path.Combine(Path.GetTempPath(), "palmgrove-plays-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var start = 1; start <= 2; start++)
            {
                using var w = new TestWorld(dataPath: data);
                var third = Hidden("Third");
                // The object is paired with start 2 despite its label, hence the check against 2
                // below.
                Add<OnDemandActivator>(w, new GameObject("Activator"), a => (a.objetosAActivar, a.activarEnVezNumero) = ([third], [2]));
                w.Step();
                Assert.Equal(start == 2, third.activeSelf);
            }
            Assert.Contains("\"VecesJugadas\"", File.ReadAllText(Path.Combine(data, PrefsStore.FileName)), StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left in the temp directory.
            TestFolder.Delete(data);
        }
    }

    /// <summary>
    /// Stands in for the speakers and counts the voices started. The running count is also returned
    /// as the voice number, so no two voices share one.
    /// </summary>
    sealed class CountingOutput : IAudioOutput
    {
        public int Started;

        public int Start(AudioClip clip, float volume, float pitch) => ++Started;

        public void Update(int voice, float volume, float pitch)
        {
        }

        public void Stop(int voice)
        {
        }
    }

    /// <summary>
    /// Showing the object three times must give one sound, which means the played state has to
    /// survive hiding.
    /// </summary>
    [Fact]
    public void TheSoundPlaysTheFirstTimeItsObjectShowsOnly()
    {
        using var w = new TestWorld();
        var output = new CountingOutput();
        AudioSystem.Of(w.World).Output = output;
        var note = Hidden("Note");
        var source = note.AddComponent<AudioSource>();
        // With this on, the source would start the clip itself and the count would no longer
        // measure the widget.
        source.playOnAwake = false;
        source.clip = ProceduralClips.Beep();
        var once = Add<PlayOnceAudio>(w, note);
        for (var i = 0; i < 3; i++)
        {
            note.SetActive(true);
            w.Steps(30);
            note.SetActive(false);
            w.Step();
        }
        Assert.Equal(1, output.Started);
        Assert.True(once._hasPlayed);

        // Without a sound it warns once and plays nothing.
        var mute = Hidden("Mute");
        Add<PlayOnceAudio>(w, mute);
        // Shown twice, warned once: the missing sound isn't reported again on the second showing.
        mute.SetActive(true);
        mute.SetActive(false);
        mute.SetActive(true);
        Assert.Single(w.Logs.Warnings);
        Assert.Equal(1, output.Started);
    }

    /// <summary>
    /// At 0.05 s a step, the delay of 0.2 s lasts four steps, so sixteen steps cover two full
    /// rounds of hidden and shown.
    /// </summary>
    [Fact]
    public void TheFlickerHidesFirstShowsForItsDelayInEveryTwoAndStopsWithItsTargetShown()
    {
        using var w = new TestWorld();
        var target = new GameObject("Arrow");
        var flicker = Add<FlickerObject>(w, new GameObject("Flicker"), f => f.objectToFlicker = target);
        // The timeline in steps of 0.05 s: hidden for 0.2 s, shown for 0.2 s, and so on.
        var timeline = new List<bool>();
        for (var i = 0; i < 16; i++)
        {
            w.Step(0.05f);
            timeline.Add(target.activeSelf);
        }
        Assert.Equal([false, false, false, false, true, true, true, true, false, false, false, false, true, true, true, true], timeline);

        // Stopped in its hidden half, the target shows again and stays.
        w.Step(0.05f);
        // The seventeenth step opens a new hidden half, the harder moment to stop in.
        Assert.False(target.activeSelf);
        flicker.StopFlickering();
        Assert.True(target.activeSelf);
        // Twenty steps are 1 s, longer than two rounds of 0.4 s, so a routine still running would
        // have hidden the target again.
        w.Steps(20, 0.05f);
        Assert.True(target.activeSelf);
        Assert.Null(flicker.flickerCoroutine);

        // Starting twice in a row must leave a working flicker, which again begins with its hidden
        // half.
        flicker.StartFlickering();
        flicker.StartFlickering();
        w.Step(0.05f);
        Assert.False(target.activeSelf);

        // Nothing to flicker: one warning, no routine.
        var bare = Add<FlickerObject>(w, new GameObject("Bare Flicker"));
        w.Step(0.05f);
        Assert.Null(bare.flickerCoroutine);
        Assert.Single(w.Logs.Warnings);
    }

    /// <summary>
    /// Four copies of the same animation would move in step if they started at the same point; the
    /// widget gives each its own.
    /// </summary>
    [Fact]
    public void CopiesOfOneAnimationStartAtDifferentPoints()
    {
        using var w = new TestWorld();
        var times = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            var go = new GameObject("Palm " + i);
            new GameObject("frond").transform.SetParent(go.transform, false);
            var animator = go.AddComponent<Animator>();
            // The key addresses the child by name, so the "frond" object has to exist under the
            // animated one.
            var sway = new AnimationClip("Sway", 2, true).AddPositionKey("frond", 0, System.Numerics.Vector3.Zero);
            var controller = new AnimatorController("Palm");
            controller.AddState("Sway", sway);
            animator.runtimeAnimatorController = controller;
            Add<RandomAnimationStart>(w, go);
        }
        // The widget needs a frame to set the start point; one this short adds next to nothing to
        // the times read below.
        w.Step(0.001f);
        foreach (var animator in EngineObject.FindObjectsOfType<Animator>())
        {
            // The remainder drops whole loops and leaves the position within the clip, from 0 to
            // 1.
            times.Add(animator.GetCurrentAnimatorStateInfo(0).normalizedTime % 1f);
        }
        Assert.All(times, t => Assert.InRange(t, 0f, 1f));
        Assert.Equal(4, times.Distinct().Count());

        // An object without an animator gives the one warning.
        Add<RandomAnimationStart>(w, new GameObject("Still"));
        w.Step();
        Assert.Single(w.Logs.Warnings);
    }

    /// <summary>
    /// The texture is static and shared by the makers. It is created by the first fill, kept while
    /// the size matches and replaced when it doesn't, and each fill hands it to the maker's own
    /// material.
    /// </summary>
    [Fact]
    public void TheNoiseIsMadeOnTheKeyInVoxelOrderSharedAndMadeAgainForAnotherSize()
    {
        using var w = new TestWorld();
        var fog = new Material("Fog");
        var maker = Add<NoiseMaker>(w, new GameObject("Fog Noise"), m => (m.fogMat, m.seed) = (fog, 3f));
        w.Steps(3);
        // Frames alone make nothing; filling waits for the key or a direct call.
        Assert.Null(NoiseMaker.tex3D);

        maker.Fill();
        var texture = NoiseMaker.tex3D!;
        Assert.Same(texture, fog.GetTexture(NoiseMaker.NoiseProperty));
        Assert.Equal((32, 16, 32), (texture.width, texture.height, texture.depth));
        // 32 wide, 32 deep and 16 high make 16384 voxels.
        var expected = new float[32 * 32 * 16];
        FogNoise.Fill(expected, 32, 16, 3f, 1f);
        Assert.Equal(expected, texture.GetPixelData().ToArray());
        // Voxel i sits at x = i mod 32, y = i / 32 mod 16, z = i / 512.
        Assert.Equal(expected[5 + (32 * 7) + (512 * 9)], texture.GetVoxel(5, 7, 9));
        // The voxel compared above is index 5 + 224 + 4608 = 4837, which would differ if height
        // and depth were swapped. The values must also stay within 0 to 1.
        Assert.All(expected, v => Assert.InRange(v, 0f, 1f));
        // A flat fill would pass the range check, so some spread is required as well.
        Assert.True(expected.Max() - expected.Min() > 0.3f);

        // A second maker of the same size fills the same texture; another size makes a new one.
        var other = Add<NoiseMaker>(w, new GameObject("More Fog"), m => m.fogMat = fog);
        w.Step();
        other.Fill();
        Assert.Same(texture, NoiseMaker.tex3D);
        // The size sets width and depth; the height keeps its 16, which gives a cube.
        other.size = 16;
        other.Fill();
        Assert.NotSame(texture, NoiseMaker.tex3D);
        Assert.Equal((16, 16, 16), (NoiseMaker.tex3D!.width, NoiseMaker.tex3D.height, NoiseMaker.tex3D.depth));
        Assert.Same(NoiseMaker.tex3D, fog.GetTexture(NoiseMaker.NoiseProperty));
        Assert.Empty(w.Logs.Warnings);

        // A height of zero can't make a texture, so the fill ends in a warning.
        other.height = 0;
        other.Fill();
        Assert.Single(w.Logs.Warnings);
    }

    /// <summary>
    /// Both widgets share one key. The one added first finds it unset, shows its object and stores
    /// 1; the other then finds the 1 and hides its object in the same step.
    /// </summary>
    [Fact]
    public void OfTwoShowOnceObjectsWithOneKeyTheFirstToRunShowsAndTheSecondHides()
    {
        using var w = new TestWorld();
        var first = Hidden("First");
        var second = new GameObject("Second");
        Add<ActivarSegunPlayerPrefs>(w, new GameObject("Once A"), a => (a.playerPrefName, a.objectToActivate) = ("TipShown", first));
        Add<ActivarSegunPlayerPrefs>(w, new GameObject("Once B"), a => (a.playerPrefName, a.objectToActivate) = ("TipShown", second));
        w.Step();
        Assert.True(first.activeSelf);
        Assert.False(second.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("TipShown"));

        // With start off, nothing happens until the explicit call. That call has no object to
        // show, so it warns and leaves the key unset, and the one showing isn't used up.
        var later = Add<ActivarSegunPlayerPrefs>(w, new GameObject("Later"), a => (a.playerPrefName, a.start) = ("Other", false));
        w.Step();
        later.Activar();
        Assert.False(PlayerPrefs.HasKey("Other"));
        Assert.Single(w.Logs.Warnings);

        var buttons = Add<ActivationScript>(w, new GameObject("Buttons"));
        buttons.Deactivate(first);
        Assert.False(first.activeSelf);
        buttons.Activate(first);
        Assert.True(first.activeSelf);
    }

    /// <summary>
    /// Ten steps of 0.05 s are half a second; at -90 degrees a second that is -45, read back as 315
    /// because angles run from 0 to 360.
    /// </summary>
    [Fact]
    public void TheSpinnerTurnsByItsSpeedOnGameTime()
    {
        using var w = new TestWorld();
        var spinner = Add<rotationScript>(w, new GameObject("Spinner"), r => r.velocidadDeRotacion = new System.Numerics.Vector3(0, 0, -90));
        w.Steps(10, 0.05f);
        Assert.Equal(360f - 45f, spinner.transform.localEulerAngles.Z, 2);
    }
}
