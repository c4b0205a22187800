/*
 * Checks how long an audio source reports that it is playing, and that the generated clips hold
 * audible samples. Playback is followed by stepping a TestWorld in quarter-second frames and
 * reading isPlaying, so the expected results are frame counts.
 */
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second on one channel, the sample count equals the length in milliseconds:
    /// 0.5 s is 500 samples.
    /// </summary>
    static AudioClip Seconds(float seconds) => AudioClip.Create("tone", (int)(seconds * 1000), 1, 1000);

    /// <summary>
    /// Length over pitch, in frames of 0.25 s: pitch 0.5 stretches one second to two, so the source
    /// still plays after 7 frames and has stopped after 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 4)]   // a one-second clip at normal pitch is heard for four quarter-second frames
    [InlineData(2f, 1, 2)]   // twice as fast: half the time
    [InlineData(0.5f, 7, 8)]
    public void SilentPlaybackLastsTheClipsLengthOverPitchInRealTime(float pitch, int framesStillPlaying, int framesUntilStopped)
    {
        using var w = new TestWorld();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = Seconds(1f);
        source.pitch = pitch;
        Time.timeScale = 0.1f;   // sound keeps real time

        source.Play();
        w.Steps(framesStillPlaying, 0.25f);
        Assert.True(source.isPlaying);
        w.Steps(framesUntilStopped - framesStillPlaying, 0.25f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndKeepTheSourcePlayingUntilTheLastEnds()
    {
        using var w = new TestWorld();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = Seconds(0.5f);

        source.Play();
        source.PlayOneShot(Seconds(1f));
        w.Step(0.25f);
        source.PlayOneShot(Seconds(1f));
        // At 0.75 s: the main sound ran from 0 to 0.5, the first one-shot runs to 1.0 and the
        // second, started at 0.25, to 1.25.
        w.Steps(2, 0.25f);
        Assert.True(source.isPlaying);   // the main sound has ended, both one-shots sound
        source.Stop();                   // stops only the main sound
        w.Step(0.25f);
        Assert.True(source.isPlaying);   // the first one-shot has ended, the second has a quarter second left
        w.Step(0.25f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void LoopingPlaysUntilStoppedAndPlayOnAwakeStartsOnEnable()
    {
        using var w = new TestWorld();
        var go = new GameObject("Engine");
        // Inactive while it is set up, so that clip and loop are in place when enabling starts the
        // sound; Play is not called here.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = ProceduralClips.EngineTone();
        source.loop = true;

        go.SetActive(true);
        w.Steps(10, 0.25f);
        Assert.True(source.isPlaying);
        // After 2.5 s the position is still within one second, so it wraps with the loop instead
        // of counting on.
        Assert.InRange(source.time, 0f, 1f);

        go.SetActive(false);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void ProceduralClipsHaveSoundInThem()
    {
        foreach (var clip in new[] { ProceduralClips.Beep(), ProceduralClips.Click(), ProceduralClips.EngineTone() })
        {
            var samples = new float[clip.samples];
            clip.GetData(samples, 0);
            // One sample above 0.1 rules out silence, and the range check rules out values that
            // would clip.
            Assert.Contains(samples, s => MathF.Abs(s) > 0.1f);
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        }
    }
}
