using Palmgrove.Platform.Audio;

namespace Palmgrove.Game.Widgets.Effects;

/// <summary>Plays the sound on its object the first time the object shows, and never again while the component lives.</summary>
public sealed class PlayOnceAudio : MonoBehaviour
{
    public AudioSource? _audioSource;
    public bool _hasPlayed;

    bool warned;

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (_hasPlayed)
        {
            return;
        }
        if (!_audioSource || _audioSource!.clip is null)
        {
            if (!warned)
            {
                warned = true;
                Debug.LogWarning(name + " has no sound to play once.");
            }
            return;
        }
        _audioSource.Play();
        _hasPlayed = true;
    }
}
