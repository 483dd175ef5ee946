namespace Engine;

/// <summary>
/// Plays clips from a scene object: its own clip (<see cref="Play"/>, looping if <see cref="Loop"/>) and any
/// number of overlapping one-shots (<see cref="PlayOneShot"/>), none of which cuts another. <see cref="Pitch"/>
/// is the playback rate of everything the source is playing, one-shots included, and <see cref="Volume"/>
/// scales all of it; both take effect on sounds already playing. The mixer does the playing.
/// </summary>
public sealed class AudioSource : Component, IOnCreate, IOnDestroy
{
    AudioClip? _clip;
    float _volume = 1f;

    /// <summary>The clip <see cref="Play"/> starts; changing it stops the clip playing now.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            // A source that sounds nothing has nothing to stop (and one set up from a template has no run yet).
            if (VoiceCount > 0) AudioMixer.Release(Context.MixerState, this, mainOnly: true);
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback rate: 2 plays an octave up and twice as fast; 0 holds the sound still.</summary>
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Which of the player's volumes, besides the master, this source answers to.</summary>
    public AudioBus Bus { get; set; }
    public bool PlayOnCreate { get; set; }
    /// <summary>True while the clip or any one-shot of this source is sounding.</summary>
    public bool IsPlaying => VoiceCount > 0;

    internal int VoiceCount;

    /// <summary>Plays <see cref="Clip"/> from its start, restarting it if it was playing; one-shots go on.</summary>
    public void Play()
    {
        if (_clip == null) return;
        var mixer = Context.MixerState;
        AudioMixer.Release(mixer, this, mainOnly: true);
        AudioMixer.Start(mixer, this, _clip, 1f, main: true);
    }

    /// <summary>Plays a clip once over whatever the source is playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioMixer.Start(Context.MixerState, this, clip, MathF.Max(0f, volumeScale), main: false);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop() => AudioMixer.Release(Context.MixerState, this, mainOnly: false);

    public void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    public void OnDestroy() => Stop();
}
