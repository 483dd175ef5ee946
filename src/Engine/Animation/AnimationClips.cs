using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The clips that animation graphs name. The engine has none of its own: a game registers its clips
/// before content that names them loads.
/// </summary>
public static class AnimationClips
{
    static readonly ConcurrentDictionary<string, AnimationClip> ByName = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a clip under its name.</summary>
    public static void Register(AnimationClip clip) => ByName[clip.Name] = clip;

    public static AnimationClip? Get(string name) => ByName.GetValueOrDefault(name);
}
