using Engine;

/// <summary>
/// A fresh folder in the system's temporary folder, named <c>skydash-KIND-…</c>, removed with everything in it when
/// disposed. Every folder a test makes is one of these, so a run leaves the temporary folder as it found it.
/// </summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string kind = "test")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"skydash-{kind}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    /// <summary>A copy of the game's whole content folder, for a test that breaks or trims one file of it.</summary>
    public static TempDir CopyOfGameContent()
    {
        var copy = new TempDir("content");
        var source = ResourceStore.DefaultRoot();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(copy.Path, System.IO.Path.GetRelativePath(source, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    public void Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // A folder the test left read-only or a file still being closed by a child process: try again once.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
                return;
            }
            catch (Exception e) when (attempt == 0 && e is IOException or UnauthorizedAccessException)
            {
                foreach (var entry in new DirectoryInfo(Path).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
                    entry.Attributes &= ~FileAttributes.ReadOnly;
                Thread.Sleep(100);
            }
        }
    }
}
