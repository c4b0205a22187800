using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Diagnostics;
using Raylib_cs;

namespace Palmgrove.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the machine's audio device. Each clip is copied to the device once (again
/// when its samples change), and each voice plays an alias of that copy, so one-shots of the same clip
/// overlap. The engine keeps the time: it stops voices and restarts loops itself. Main thread.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // Raylib's resampler needs a positive rate; the engine's clock still runs a near-frozen voice.
    const float LowestPitch = 0.01f;
    const float HighestPitch = 8f;

    readonly Dictionary<AudioClip, LoadedClip> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, (Sound Alias, LoadedClip Clip)> voices = new();
    readonly List<LoadedClip> retired = new();
    int next;

    RaylibAudioOutput()
    {
    }

    /// <summary>
    /// Opens the default audio device; without one (a machine with no sound card, CI) the game plays
    /// silently, with one log line to <paramref name="log"/>. The returned output is disposable.
    /// </summary>
    public static IAudioOutput Open(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioOutput();
        }
        log.Write(LogLevel.Warning, "Audio: no audio device could be opened; sounds play silently.");
        return new SilentAudioOutput();
    }

    public int Start(AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++next;
        if (clip.samples == 0)
        {
            return id;
        }
        var loaded = Load(clip);
        var alias = Raylib.LoadSoundAlias(loaded.Sound);
        loaded.Users++;
        voices[id] = (alias, loaded);
        Set(alias, volume, pitch);
        Raylib.PlaySound(alias);
        return id;
    }

    public void Update(int voice, float volume, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Set(v.Alias, volume, pitch);
        }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v))
        {
            return;
        }
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        v.Clip.Users--;
        if (v.Clip.Users == 0 && retired.Remove(v.Clip))
        {
            Raylib.UnloadSound(v.Clip.Sound);
        }
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray())
        {
            Stop(id);
        }
        foreach (var loaded in clips.Values.Concat(retired))
        {
            Raylib.UnloadSound(loaded.Sound);
        }
        clips.Clear();
        retired.Clear();
        Raylib.CloseAudioDevice();
    }

    static void Set(Sound sound, float volume, float pitch)
    {
        Raylib.SetSoundVolume(sound, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
        var rate = float.IsFinite(pitch) ? Math.Abs(pitch) : 1f;
        Raylib.SetSoundPitch(sound, Math.Clamp(rate, LowestPitch, HighestPitch));
    }

    LoadedClip Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var loaded))
        {
            if (loaded.Version == clip.Version)
            {
                return loaded;
            }
            // Voices still playing the old samples keep them until they stop.
            clips.Remove(clip);
            if (loaded.Users > 0)
            {
                retired.Add(loaded);
            }
            else
            {
                Raylib.UnloadSound(loaded.Sound);
            }
        }
        var samples = new float[clip.samples * clip.channels];
        clip.GetData(samples, 0);
        Sound sound;
        fixed (float* data = samples)
        {
            // Raylib converts the float samples to the device's format while copying them.
            var wave = new Wave
            {
                // Raylib counts frames here (one sample per channel each), whatever the field is called.
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        loaded = new LoadedClip(sound, clip.Version);
        clips[clip] = loaded;
        return loaded;
    }

    sealed class LoadedClip(Sound sound, int version)
    {
        public Sound Sound { get; } = sound;
        public int Version { get; } = version;
        public int Users { get; set; }
    }
}
