using Palmgrove.Desktop.Audio;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop.Tests.Audio;

public sealed class RaylibAudioOutputTests
{
    // With a sound card this plays a short beep; without one (CI) it must fall back to silence, not hang or throw.
    [Fact]
    public void OpeningTheDeviceGivesAnOutputThatPlaysOverlapsAndStopsOrASilentOneWithOneLine()
    {
        using var world = new World(new WorldOptions { FileLog = false });
        var log = world.Log.Capture();
        var output = RaylibAudioOutput.Open(world.Log);
        try
        {
            var beep = ProceduralClips.Beep(seconds: 0.05f, loudness: 0.05f);
            var first = output.Start(beep, 0.2f, 1f);
            var second = output.Start(beep, 0.2f, 1.5f);
            Assert.NotEqual(first, second);
            output.Update(first, float.NaN, -2f);
            output.Stop(first);
            output.Stop(first);
            // New samples while a voice still plays the old ones.
            beep.SetData(new float[beep.samples], 0);
            var third = output.Start(beep, 0.2f, 1f);
            output.Stop(second);
            output.Stop(third);
            output.Start(AudioClip.Create("empty", 0, 1, 44100), 1f, 1f);
        }
        finally
        {
            (output as IDisposable)?.Dispose();
        }
        var warnings = log.Warnings.ToList();
        Assert.True(output is SilentAudioOutput ? warnings.Count == 1 : warnings.Count == 0, string.Join("\n", warnings.Select(w => w.Message)));
        Directory.Delete(world.DataPath, true);
    }
}
