namespace Palmgrove.Platform.Audio;

/// <summary>A sound in memory: 32-bit float samples in −1..1, channels interleaved.</summary>
public sealed class AudioClip
{
    readonly float[] data;

    AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name;
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        data = new float[lengthSamples * channels];
    }

    public string name { get; set; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>Bumped by <see cref="SetData"/>, so a backend knows its copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Makes a silent clip to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new AudioClip(name ?? string.Empty, lengthSamples, channels, frequency);
    }

    /// <summary>Copies samples in from sample frame <paramref name="offsetSamples"/>; values are clamped to −1..1 and non-numbers made silent.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(source);
        var start = offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length)
        {
            return false;
        }
        var count = Math.Min(source.Length, data.Length - start);
        for (var i = 0; i < count; i++)
        {
            data[start + i] = float.IsFinite(source[i]) ? Math.Clamp(source[i], -1f, 1f) : 0f;
        }
        Version++;
        return true;
    }

    public bool GetData(float[] target, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(target);
        var start = offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length)
        {
            return false;
        }
        Array.Copy(data, start, target, 0, Math.Min(target.Length, data.Length - start));
        return true;
    }

    public override string ToString() => name;
}
