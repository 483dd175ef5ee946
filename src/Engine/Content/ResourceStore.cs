using System.Text.Json;

namespace Engine;

/// <summary>
/// Everything the game loads, by path under the content folder: "Prefabs/Player/Player" names a file
/// without its extension, and the kind asked for picks the extension. Missing paths answer null; a
/// malformed file throws a <see cref="ContentException"/> naming the file and the place; a path that
/// climbs out of the content folder is refused.
/// </summary>
public sealed class ResourceStore
{
    static readonly Dictionary<Type, (string[] Extensions, Func<ResourceStore, string, string, object> Load)> Loaders = new();

    readonly Dictionary<string, object?> _cache = new();
    readonly HashSet<string> _loading = new();
    readonly string _rootWithSep;

    public ResourceStore(string root)
    {
        Root = Path.GetFullPath(root);
        _rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
    }

    /// <summary>The store of the running host.</summary>
    public static ResourceStore Current { get => EngineContext.Current.Resources; set => EngineContext.Current.Resources = value; }

    // A file names other resources by path: they come from the store reading it, whichever store the thread's host
    // has (a scene read on another thread, or a store a tool reads beside the running game's).
    [ThreadStatic] static ResourceStore? t_reading;

    /// <summary>The store whose file is being read on this thread, or else <see cref="Current"/>.</summary>
    internal static ResourceStore Reading => t_reading ?? Current;

    public string Root { get; }

    /// <summary>The content folder shipped next to the executable.</summary>
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Teaches every store to load a kind of resource from files with these extensions (tried in order);
    /// the loader gets the store, the file's full path and the resource path, and throws ContentException on bad data.
    /// </summary>
    public static void RegisterLoader<T>(string[] extensions, Func<ResourceStore, string, string, T> load) where T : class
    {
        lock (Loaders) Loaders[typeof(T)] = (extensions, (s, f, p) => load(s, f, p));
    }

    public static bool HasLoader(Type t) { lock (Loaders) return Loaders.ContainsKey(t); }

    /// <summary>
    /// The full path of an existing file for <paramref name="path"/> with one of the extensions, or null. Only a plain
    /// file inside the content folder is handed out (see <see cref="ContentFile"/>): a FIFO, a device, a link that leads
    /// out of the folder or a file past the size limit is refused, as is a path with a control character in it.
    /// </summary>
    public string? Locate(string path, params string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (path.Any(char.IsControl))
            throw new ContentException($"resource path '{Shown(path)}' is refused: it holds a control character");
        if (Path.IsPathRooted(path) || path.Contains('\\') || path.Split('/').Any(seg => seg is ".." or "."))
            throw new ContentException($"resource path '{path}' is refused: it must stay inside the content folder");
        foreach (var ext in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(Root, path + ext));
            if (!full.StartsWith(_rootWithSep, StringComparison.Ordinal))
                throw new ContentException($"resource path '{path}' is refused: it must stay inside the content folder");
            if (!File.Exists(full)) continue;
            var target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            if (target != null && !IsInside(target))
                throw new ContentException($"{Relative(full)}: a link to {target}, outside the content folder; content is read only from inside it");
            ContentFile.Check(full, Relative(full));
            return full;
        }
        return null;
    }

    // The folder as given, or where it leads when it is itself a link.
    bool IsInside(string file)
    {
        if (file.StartsWith(_rootWithSep, StringComparison.Ordinal)) return true;
        var real = new DirectoryInfo(Root).ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        return real != null && file.StartsWith(real.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>A path as a line can show it: control characters written as \u escapes.</summary>
    static string Shown(string path) => string.Concat(path.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    /// <summary>The text of a content file <see cref="Locate"/> found, read within the size limit.</summary>
    public string ReadText(string file) => ContentFile.ReadAllText(file, Relative(file));

    /// <summary>The bytes of a content file <see cref="Locate"/> found, read within the size limit.</summary>
    public byte[] ReadBytes(string file) => ContentFile.ReadAllBytes(file, Relative(file));

    public bool Exists(string path, params string[] extensions) => Locate(path, extensions) != null;

    /// <summary>A template or scene ("*.json"), or null when there is none.</summary>
    public Template? LoadTemplate(string path) => Cached(path, "template", () =>
    {
        var file = Locate(path, ".json");
        if (file == null) return null;
        if (!_loading.Add(path)) throw new ContentException($"{Relative(file)}: the template refers to itself");
        try { return TemplateParser.Parse(this, path, file); }
        finally { _loading.Remove(path); }
    });

    /// <summary>Every template loaded so far.</summary>
    public void CollectLoadedTemplates(List<Template> into)
    {
        foreach (var value in _cache.Values)
            if (value is Template t) into.Add(t);
    }

    /// <summary>A text file ("*.txt"), or null.</summary>
    public string? LoadText(string path) => Cached(path, "text", () =>
    {
        var file = Locate(path, ".txt");
        return file == null ? null : ReadText(file);
    });

    /// <summary>A shared material ("*.material.json"), or null.</summary>
    public Material? LoadMaterial(string path) => Cached(path, "material", () =>
    {
        var file = Locate(path, ".material.json");
        if (file == null) return null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(ReadText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw Malformed(file, e); }
        using (doc)
        {
            Material m;
            try { m = ContentJson.ParseMaterial(doc.RootElement, ContentJson.Options); }
            catch (JsonException e) { throw new ContentException($"{Relative(file)}: {FirstLine(e.Message)}", e); }
            if (m.Name == "Material") m.Name = Path.GetFileName(path);
            return m;
        }
    });

    /// <summary>A resource of a registered kind (sprites, audio clips), or null.</summary>
    public T? Load<T>(string path) where T : class
    {
        (string[] Extensions, Func<ResourceStore, string, string, object> Load) loader;
        lock (Loaders)
            if (!Loaders.TryGetValue(typeof(T), out loader))
                throw new InvalidOperationException($"no loader for {typeof(T).Name} resources");
        return (T?)CachedObject(path, typeof(T).FullName!, () =>
        {
            var file = Locate(path, loader.Extensions);
            return file == null ? null : loader.Load(this, file, path);
        });
    }

    /// <summary>Drops a resource from the cache; the next load reads it again.</summary>
    public void Release(string path)
    {
        foreach (var key in _cache.Keys.Where(k => k.EndsWith("|" + path, StringComparison.Ordinal)).ToList())
            _cache.Remove(key);
    }

    object? CachedObject(string path, string kind, Func<object?> load)
    {
        var key = kind + "|" + path;
        if (_cache.TryGetValue(key, out var hit)) return hit;
        var outer = t_reading;
        t_reading = this;
        object? value;
        try { value = load(); }
        finally { t_reading = outer; }
        if (value != null) _cache[key] = value;
        return value;
    }

    T? Cached<T>(string path, string kind, Func<T?> load) where T : class => (T?)CachedObject(path, kind, () => load());

    public string Relative(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    public ContentException Malformed(string file, JsonException e) =>
        new($"{Relative(file)}: line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {FirstLine(e.Message)}", e);

    static string FirstLine(string s) { var i = s.IndexOf('\n'); return i < 0 ? s : s[..i].TrimEnd(); }
}
