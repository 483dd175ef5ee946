using Engine;

namespace Managers;

/// <summary>The music loop of a level's mood, authored beside the mood: cued while the level exists.</summary>
public sealed class LevelMusic : Component, IOnCreate, IOnDestroy
{
    /// <summary>The loop's resource path ("Sound/Music/Meadow"); the player loads it, so building a level never waits for it.</summary>
    public string? loop;

    MusicPlayer? _player;

    public void OnCreate()
    {
        // The loop is loaded later, when nothing remembers who named it: a loop that is not there is this file's fault.
        bool there;
        try { there = loop == null || ResourceStore.Current.Exists(loop, AudioClipLoader.Extensions); }
        catch (ContentException e) { throw SceneObject.Fault($"cues the music loop '{loop}': {e.Message}"); }
        if (!there) throw SceneObject.Fault($"cues the music loop '{loop}', which is not in the content");
        _player = SceneObject.Scene.FindComponent<MusicPlayer>();
        _player?.Cue(loop);
    }

    public void OnDestroy() => _player?.Uncue(loop);
}
