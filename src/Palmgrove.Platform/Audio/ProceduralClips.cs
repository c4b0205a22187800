namespace Palmgrove.Platform.Audio;

/// <summary>Sounds made from formulas, so content plays without sound files. Each call makes a new clip.</summary>
public static class ProceduralClips
{
    public const int Frequency = 22050;

    /// <summary>A sine tone with a short fade in and out.</summary>
    public static AudioClip Beep(float hertz = 880f, float seconds = 0.15f, float loudness = 0.5f) =>
        Make("beep", seconds, t => MathF.Sin(2 * MathF.PI * hertz * t) * loudness * Fade(t, seconds, 0.01f));

    /// <summary>A very short decaying tick (typing, taps).</summary>
    public static AudioClip Click(float seconds = 0.03f) =>
        Make("click", seconds, t => MathF.Sin(2 * MathF.PI * 2000f * t) * MathF.Exp(-t * 200f) * 0.6f);

    /// <summary>A one-second loop of a low buzzing engine; its pitch is what the game varies.</summary>
    public static AudioClip EngineTone(float hertz = 55f)
    {
        // Whole periods in one second, so the loop has no seam.
        var f = MathF.Round(hertz);
        return Make("engine", 1f, t =>
        {
            var phase = 2 * MathF.PI * f * t;
            return (0.4f * MathF.Sin(phase)) + (0.2f * MathF.Sin(2 * phase)) + (0.1f * MathF.Sign(MathF.Sin(3 * phase)));
        });
    }

    static float Fade(float t, float length, float edge) => Math.Clamp(MathF.Min(t, length - t) / edge, 0f, 1f);

    static AudioClip Make(string name, float seconds, Func<float, float> wave)
    {
        var count = Math.Max(1, (int)(seconds * Frequency));
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = wave((float)i / Frequency);
        }
        var clip = AudioClip.Create(name, count, 1, Frequency);
        clip.SetData(samples, 0);
        return clip;
    }
}
