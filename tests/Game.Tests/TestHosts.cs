using Engine;

namespace Game.Tests;

/// <summary>Hosts for game tests: an empty scene to build small fixtures in, or the whole game.</summary>
public static class TestHosts
{
    public static HeadlessHost Empty(float frameTime = 1f / 60f, int seed = 1, string? contentRoot = null) =>
        new(Options(null, frameTime, seed, contentRoot));

    public static HeadlessHost Game(int seed = 1, string? dataDir = null, float frameTime = 1f / 60f) =>
        new(Options("Scenes/Main", frameTime, seed, null, dataDir));

    public static HostOptions Options(string? scene, float frameTime = 1f / 60f, int seed = 1, string? contentRoot = null, string? dataDir = null)
    {
        var o = new HostOptions { ScenePath = scene, FrameTime = frameTime, Seed = seed, DataDir = dataDir };
        if (contentRoot != null) o.ContentRoot = contentRoot;
        o.GameAssemblies.Add(typeof(ResourceLoader).Assembly);
        return o;
    }

    /// <summary>A content folder holding only these files, for fixtures that need their own content.</summary>
    public static string ContentFolder(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "skydash-game-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return root;
    }
}
