using Engine;
using UI;

/// <summary>Headless hosts with the game's assembly known so its process-wide state resets: an empty scene for small fixtures, or the whole game.</summary>
static class TestHost
{
    public static HeadlessHost Start(float frameTime = 1f / 60f, string? contentRoot = null, string? dataDir = null, int seed = 1) =>
        new(Options(null, frameTime, contentRoot, dataDir, seed));

    public static HeadlessHost Game(int seed = 1, string? dataDir = null, float frameTime = 1f / 60f) =>
        new(Options("Scenes/Main", frameTime, null, dataDir, seed));

    public static HostOptions Options(string? scene, float frameTime = 1f / 60f, string? contentRoot = null, string? dataDir = null, int seed = 1)
    {
        var options = new HostOptions { ScenePath = scene, FrameTime = frameTime, DataDir = dataDir, Seed = seed };
        if (contentRoot != null) options.ContentRoot = contentRoot;
        options.GameAssemblies.Add(typeof(AnimationManager).Assembly);
        // The tests drive the interface with its test keys, as its tester does with --test-keys.
        options.TestKeys = true;
        return options;
    }
}

/// <summary>A folder under the system temp folder that is deleted again.</summary>
sealed class TempDir : IDisposable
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
