using Palmgrove.Platform.Audio;

namespace Palmgrove.Content.FirstStart;

/// <summary>The guide's sound when she asks something: two soft rising notes, made on the spot.</summary>
public static class GuideVoice
{
    const int Rate = 22050;

    public static AudioClip Question()
    {
        (float Hz, float Seconds)[] notes = [(523.25f, 0.16f), (783.99f, 0.24f)];
        var samples = new List<float>();
        foreach (var (hz, seconds) in notes)
        {
            var count = (int)(seconds * Rate);
            for (var i = 0; i < count; i++)
            {
                var t = (float)i / Rate;
                // A quick rise and a gentle fall so the notes don't click.
                var envelope = MathF.Min(1f, t / 0.01f) * MathF.Exp(-4f * t / seconds);
                samples.Add(0.35f * envelope * MathF.Sin(2f * MathF.PI * hz * t));
            }
        }
        var clip = AudioClip.Create("Guide Question", samples.Count, 1, Rate);
        clip.SetData([.. samples], 0);
        return clip;
    }
}
