using Engine;

/// <summary>Writes small content folders for tests.</summary>
public static class TestContent
{
    /// <summary>A fresh content folder with these files (path without extension → text).</summary>
    public static string Folder(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "skydash-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Directory.CreateDirectory(root);
        return root;
    }

    /// <summary>A template parsed from JSON text through a throwaway store.</summary>
    public static Template Template(string json)
    {
        var store = new ResourceStore(Folder(("T.json", json)));
        var previous = ResourceStore.Current;
        ResourceStore.Current = store;
        try { return store.LoadTemplate("T")!; }
        finally { ResourceStore.Current = previous; }
    }
}
