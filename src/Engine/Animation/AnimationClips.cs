using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The clips that animation graphs name. The built-in figure clips are "idle", "run" (fires "HandHit"
/// once a cycle), "fall", "win" and "dead"; games may register their own.
/// </summary>
public static class AnimationClips
{
    static readonly ConcurrentDictionary<string, AnimationClip> ByName = new(StringComparer.Ordinal);

    static AnimationClips()
    {
        foreach (var clip in FigureClips.All()) ByName[clip.Name] = clip;
    }

    /// <summary>Adds or replaces a clip under its name.</summary>
    public static void Register(AnimationClip clip) => ByName[clip.Name] = clip;

    public static AnimationClip? Get(string name) => ByName.GetValueOrDefault(name);
}
