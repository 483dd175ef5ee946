using Engine;

/// <summary>A folder under the system temp folder that is deleted again.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    /// <summary>A copy of the game's whole content folder, for a test that breaks or trims one file of it.</summary>
    public static TempDir CopyOfGameContent()
    {
        var copy = new TempDir();
        var source = ResourceStore.DefaultRoot();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(copy.Path, System.IO.Path.GetRelativePath(source, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skydash-test-" + Guid.NewGuid().ToString("N"));

    public void Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
