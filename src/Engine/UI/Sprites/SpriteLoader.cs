using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Teaches the resource store to load sprites: drawing recipes ("*.sprite.json") first, then PNG files. A picture
/// is made once per process for each distinct file content, so hosts started one after another (tests) share the work.
/// </summary>
public static class SpriteLoader
{
    const string RecipeExtension = ".sprite.json";
    static readonly string[] Extensions = { RecipeExtension, ".png" };
    // A picture being drawn (by the warm-up, say) is waited for, not drawn twice.
    static readonly ConcurrentDictionary<string, Lazy<Sprite>> Made = new();

    /// <summary>Registers the loader; hosts do it when they start.</summary>
    public static void Register() => ResourceStore.RegisterLoader(Extensions, Load);

    /// <summary>
    /// Draws every recipe under the content folder in parallel, so that a window's start, which asks for its
    /// pictures one after another, finds them made. A recipe that fails here fails again, with its message, when
    /// it is asked for.
    /// </summary>
    public static void WarmUp(string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        string[] files;
        try { files = Directory.GetFiles(root, "*" + RecipeExtension, SearchOption.AllDirectories); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        Parallel.ForEach(files, file =>
        {
            try
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                var json = ContentFile.ReadAllText(file, rel);
                var name = Path.GetFileName(file)[..^RecipeExtension.Length];
                Memo(RecipeKey(rel, json), () => SpriteRecipe.Render(name, json, rel));
            }
            catch (Exception) { }
        });
    }

    static string RecipeKey(string rel, string json) => "recipe|" + rel + "|" + json;

    static Sprite Load(ResourceStore store, string file, string path)
    {
        var rel = store.Relative(file);
        var name = Path.GetFileName(path);
        if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            var bytes = ContentFile.ReadAllBytes(file, rel);
            var key = "png|" + rel + "|" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
            return Memo(key, () =>
            {
                try
                {
                    var (w, h, rgba) = PngCodec.Decode(bytes);
                    return new Sprite(name, w, h, rgba);
                }
                catch (FormatException e) { throw new ContentException($"{rel}: {e.Message}", e); }
            });
        }
        var json = ContentFile.ReadAllText(file, rel);
        return Memo(RecipeKey(rel, json), () => SpriteRecipe.Render(name, json, rel));
    }

    static Sprite Memo(string key, Func<Sprite> make) => Made.GetOrAdd(key, _ => new Lazy<Sprite>(make)).Value;
}
