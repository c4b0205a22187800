namespace Palmgrove.Platform.Audio;

/// <summary>Where sounds are heard: the desktop's audio device, or nothing. Timing is the engine's, not the output's.</summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> from its beginning; returns an id for the other calls.</summary>
    int Start(AudioClip clip, float volume, float pitch);

    void Update(int voice, float volume, float pitch);

    void Stop(int voice);
}
