using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Teaches the resource store to load audio clips: "*.sfx.json" recipes rendered by our synthesizer,
/// or 16-bit PCM "*.wav" files. A clip is named by its resource path ("Sound/SFX/Jump").
/// </summary>
public static class AudioClipLoader
{
    public static readonly string[] Extensions = [".sfx.json", ".wav"];
    const string RecipeExtension = ".sfx.json";

    // Rendering takes a noticeable part of a second for a folder of sounds, and each host starts a fresh
    // store; a rendered clip is kept for the process as long as its file is unchanged.
    static readonly ConcurrentDictionary<string, (DateTime Written, long Size, AudioClip Clip)> Rendered = new();
    static readonly ConcurrentDictionary<string, bool> WarmedFolders = new();

    public static void Register() => ResourceStore.RegisterLoader<AudioClip>(Extensions, Load);

    static AudioClip Load(ResourceStore store, string file, string path)
    {
        var where = store.Relative(file);
        if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            return WavFile.Read(path, ContentFile.ReadAllBytes(file, where), where);

        // A game asks for its sounds one after another at start-up; the first request renders the
        // whole folder in parallel, so start-up waits for the slowest sound rather than for all of them.
        WarmFolder(store.Root, Path.GetDirectoryName(file)!);
        return Render(file, path, where);
    }

    /// <summary>
    /// Renders every sound recipe under the content folder in parallel, ahead of the first request: a window
    /// starts this while it opens.
    /// </summary>
    public static void WarmUp(string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        string[] folders;
        try
        {
            folders = Directory.GetFiles(root, "*" + RecipeExtension, SearchOption.AllDirectories)
                .Select(f => Path.GetDirectoryName(f)!).Distinct().ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        Parallel.ForEach(folders, folder => WarmFolder(root, folder));
    }

    static void WarmFolder(string root, string folder)
    {
        if (!WarmedFolders.TryAdd(folder, true)) return;
        Parallel.ForEach(Directory.GetFiles(folder, "*" + RecipeExtension), sibling =>
        {
            // A sound that fails here fails again, with its message, when it is itself asked for.
            var where = Path.GetRelativePath(root, sibling).Replace('\\', '/');
            try { Render(sibling, where[..^RecipeExtension.Length], where); }
            catch (Exception) { }
        });
    }

    static AudioClip Render(string file, string path, string where)
    {
        var info = new FileInfo(file);
        var key = file + "|" + path;
        if (Rendered.TryGetValue(key, out var hit) && hit.Written == info.LastWriteTimeUtc && hit.Size == info.Length)
            return hit.Clip;
        var clip = Synthesizer.Render(path, SoundRecipe.Parse(ContentFile.ReadAllText(file, where), where));
        Rendered[key] = (info.LastWriteTimeUtc, info.Length, clip);
        return clip;
    }
}
