using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Audio;

/// <summary>
/// Plays clips on its object: one main sound (<see cref="Play"/>, <see cref="Stop"/>, <see cref="loop"/>)
/// and any number of overlapping one-shots. <see cref="isPlaying"/> is true while any of them sounds. With
/// <see cref="playOnAwake"/> the clip starts each time the source is enabled.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    float volumeValue = 1f;
    float pitchValue = 1f;
    bool muteValue;
    AudioSystem.Voice? main;

    public AudioClip? clip { get; set; }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volumeValue;
            Audio.Refresh(this);
        }
    }

    /// <summary>Playback speed (2 = twice as fast and an octave up); −3..3.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : pitchValue;
            Audio.Refresh(this);
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            Audio.Refresh(this);
        }
    }

    public bool loop { get; set; }

    public bool playOnAwake { get; set; } = true;

    public bool isPlaying => Audio.IsPlaying(this);

    /// <summary>Seconds into the main sound.</summary>
    public float time => (float)(main?.Position ?? 0);

    AudioSystem Audio => AudioSystem.Of(World);

    /// <summary>Starts the clip from its beginning (restarting it if it plays). Nothing happens without a clip or while disabled.</summary>
    public void Play()
    {
        Stop();
        if (clip is null || !isActiveAndEnabled)
        {
            return;
        }
        main = Audio.Start(this, clip, 1f, oneShot: false);
    }

    /// <summary>Stops the main sound; one-shots play on.</summary>
    public void Stop()
    {
        if (main is not null)
        {
            Audio.Stop(main);
            main = null;
        }
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !isActiveAndEnabled)
        {
            return;
        }
        Audio.Start(this, oneShotClip, float.IsFinite(volumeScale) ? Math.Max(0, volumeScale) : 1f, oneShot: true);
    }

    internal void OnVoiceEnded(AudioSystem.Voice voice)
    {
        if (voice == main)
        {
            main = null;
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        main = null;
        Audio.StopAll(this);
    }
}
