using Engine;

namespace Managers;

/// <summary>
/// Plays the current level's music loop on a source of its own on the music bus: it fades in on the main
/// menu, plays on through the race and fades out when the race ends (won or lost); the next menu fades it
/// in again, with the next level's loop if that level has another. It sits well under the effects.
/// Fades run in real time, so nothing of the race's own timing touches them.
/// </summary>
public sealed class MusicPlayer : Component, IOnCreate, IOnStart, IOnFrame
{
    /// <summary>The source's volume at full: the effects play at 0.2 to 1 with clips as loud as the loops.</summary>
    public const float Level = 0.25f;
    public const float FadeInSeconds = 2f;
    public const float FadeOutSeconds = 1.5f;

    AudioSource _source = null!;
    SceneManager? _race;
    string? _cued;
    AudioClip? _cuedClip;
    float _fade;

    /// <summary>The source the loop plays on.</summary>
    public AudioSource Source => _source;

    public void OnCreate()
    {
        _source = SceneObject.AddComponent<AudioSource>();
        _source.Bus = AudioBus.Music;
        _source.Loop = true;
        _source.Volume = 0f;
    }

    public void OnStart() => _race = SceneObject.Find("SceneManager")?.GetComponent<SceneManager>();

    /// <summary>The loop (a resource path) the level just built wants; null when its level is gone.</summary>
    public void Cue(string? loop)
    {
        if (_cued == loop) return;
        _cued = loop;
        _cuedClip = null;
    }

    /// <summary>Forgets the cue if it is still <paramref name="loop"/>, so a level going away silences only its own.</summary>
    public void Uncue(string? loop)
    {
        if (_cued == loop) Cue(null);
    }

    public void OnFrame()
    {
        // A loop takes a tenth of a second to render: not before the first picture is up, which the fade hides anyway.
        if (_cued != null && _cuedClip == null && Time.FrameCount > 1)
            _cuedClip = ResourceLoader.LoadAudioClip(_cued);
        var racing = _race == null || _race.state is SceneState.MainMenu or SceneState.InGame;
        // A new loop waits for the old one to have faded out, so two never meet mid-fade.
        if (!ReferenceEquals(_source.Clip, _cuedClip) && _fade <= 0f) _source.Clip = _cuedClip;
        var wanted = racing && _cuedClip != null && ReferenceEquals(_source.Clip, _cuedClip);

        var dt = Time.UnscaledDeltaTime;
        _fade = wanted ? MathF.Min(1f, _fade + dt / FadeInSeconds) : MathF.Max(0f, _fade - dt / FadeOutSeconds);
        // Loudness follows the square of the fade, which the ear hears as an even glide.
        _source.Volume = Level * _fade * _fade;
        if (_fade > 0f && !_source.IsPlaying) _source.Play();
        else if (_fade <= 0f && _source.IsPlaying) _source.Stop();
    }
}
