using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Audio;

/// <summary>
/// A World's playing sounds. Each sound's position advances at the start of every frame by the frame's
/// real time times its pitch (sound ignores the game's time scale); a sound ends when it reaches its
/// clip's length, or starts over when it loops. The output only hears them.
/// </summary>
public sealed class AudioSystem
{
    readonly World world;
    readonly List<Voice> voices = new();

    AudioSystem(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.Input, Advance, -10);
    }

    public static AudioSystem Of(World world) => world.GetService(static w => new AudioSystem(w));

    public IAudioOutput Output { get; set; } = new SilentAudioOutput();

    internal sealed class Voice
    {
        public required AudioSource Source { get; init; }
        public required AudioClip Clip { get; init; }
        public required float VolumeScale { get; init; }
        public required bool OneShot { get; init; }
        public int OutputId { get; set; }
        public double Position { get; set; }
    }

    internal Voice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        var voice = new Voice { Source = source, Clip = clip, VolumeScale = volumeScale, OneShot = oneShot };
        voice.OutputId = Output.Start(clip, Volume(voice), source.pitch);
        voices.Add(voice);
        return voice;
    }

    internal void Stop(Voice voice)
    {
        if (voices.Remove(voice))
        {
            Output.Stop(voice.OutputId);
        }
    }

    internal bool IsPlaying(AudioSource source) => voices.Exists(v => v.Source == source);

    internal void StopAll(AudioSource source)
    {
        foreach (var voice in voices.Where(v => v.Source == source).ToArray())
        {
            Stop(voice);
        }
    }

    internal void Refresh(AudioSource source)
    {
        foreach (var voice in voices.Where(v => v.Source == source))
        {
            Output.Update(voice.OutputId, Volume(voice), source.pitch);
        }
    }

    static float Volume(Voice voice) => voice.Source.mute ? 0f : voice.Source.volume * voice.VolumeScale;

    void Advance()
    {
        var dt = world.Time.UnscaledDeltaTime;
        foreach (var voice in voices.ToArray())
        {
            var length = voice.Clip.length;
            voice.Position += dt * Math.Abs(voice.Source.pitch);
            if (voice.Position < length)
            {
                continue;
            }
            if (!voice.OneShot && voice.Source.loop && length > 0)
            {
                voice.Position %= length;
                // The output's copy ended; start it again where the loop is now.
                Output.Stop(voice.OutputId);
                voice.OutputId = Output.Start(voice.Clip, Volume(voice), voice.Source.pitch);
                continue;
            }
            Stop(voice);
            voice.Source.OnVoiceEnded(voice);
        }
    }
}
