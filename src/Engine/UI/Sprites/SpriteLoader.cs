namespace Engine;

/// <summary>
/// Teaches the resource store to load sprites: drawing recipes ("*.sprite.json") first, then PNG files. A picture
/// is made once per process for each distinct file content, so hosts started one after another (tests) share the work.
/// </summary>
public static class SpriteLoader
{
    static readonly string[] Extensions = { ".sprite.json", ".png" };
    static readonly Dictionary<string, Sprite> Made = new();

    /// <summary>Registers the loader; hosts do it when they start.</summary>
    public static void Register() => ResourceStore.RegisterLoader(Extensions, Load);

    static Sprite Load(ResourceStore store, string file, string path)
    {
        var rel = store.Relative(file);
        var name = Path.GetFileName(path);
        if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            var bytes = File.ReadAllBytes(file);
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
        var json = File.ReadAllText(file);
        return Memo("recipe|" + rel + "|" + json, () => SpriteRecipe.Render(name, json, rel));
    }

    static Sprite Memo(string key, Func<Sprite> make)
    {
        lock (Made) if (Made.TryGetValue(key, out var hit)) return hit;
        var sprite = make();
        lock (Made) Made[key] = sprite;
        return sprite;
    }
}
