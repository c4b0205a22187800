namespace Palmgrove.Platform.Audio;

/// <summary>Hears nothing: headless runs and machines without an audio device. Sources still play for the same time.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    int next;

    public int Start(AudioClip clip, float volume, float pitch) => ++next;

    public void Update(int voice, float volume, float pitch)
    {
    }

    public void Stop(int voice)
    {
    }
}
