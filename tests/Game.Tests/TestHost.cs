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
