using Engine;

/// <summary>Headless hosts on an empty scene, with the game's assembly known so its process-wide state resets.</summary>
static class TestHost
{
    public static HeadlessHost Start(float frameTime = 1f / 60f, string? contentRoot = null, string? dataDir = null)
    {
        var options = new HostOptions { ScenePath = null, FrameTime = frameTime, DataDir = dataDir };
        if (contentRoot != null) options.ContentRoot = contentRoot;
        options.GameAssemblies.Add(typeof(AnimationManager).Assembly);
        return new HeadlessHost(options);
    }
}

/// <summary>A folder under the system temp folder that is deleted again.</summary>
sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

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
