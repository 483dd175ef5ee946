using Engine;

/// <summary>Writes small content folders for tests.</summary>
public static class TestContent
{
    /// <summary>A fresh content folder with these files (path without extension → text), removed when disposed.</summary>
    public static TempDir Folder(params (string Path, string Text)[] files)
    {
        var root = new TempDir("content");
        foreach (var (path, text) in files) root.Write(path, text);
        return root;
    }

    /// <summary>A template parsed from JSON text through a throwaway store, whose folder is gone again when it returns.</summary>
    public static Template Template(string json)
    {
        using var folder = Folder(("T.json", json));
        var store = new ResourceStore(folder.Path);
        var previous = ResourceStore.Current;
        ResourceStore.Current = store;
        try { return store.LoadTemplate("T")!; }
        finally { ResourceStore.Current = previous; }
    }
}
