using Engine;

namespace Managers;

/// <summary>A clip with the base volume (0 to 1) it is played at.</summary>
public sealed record GameAudio
{
    public GameAudio(AudioClip clip, float volume)
    {
        Clip = clip;
        Volume = volume;
    }

    public AudioClip Clip { get; }
    public float Volume { get; }
}
