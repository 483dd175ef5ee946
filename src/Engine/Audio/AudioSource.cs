namespace Engine.Audio;

/// <summary>Plays clips from a scene object: clip, volume, pitch, loop, play, play once, stop.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnCreate { get; set; }
    public bool IsPlaying { get; private set; }

    public void Play() { IsPlaying = Clip != null; }
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) { }
    public void Stop() { IsPlaying = false; }
}
