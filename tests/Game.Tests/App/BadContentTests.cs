/// <summary>
/// The shipped app over a copy of its content with one file broken: it stops with a non-zero status and one
/// clear line naming the file, whether the file is read at start or only when the first race is built.
/// </summary>
[Collection("Host")]
public sealed class BadContentTests
{
    static readonly string[] AppFiles =
        ["SkyDash.dll", "SkyDash.deps.json", "SkyDash.runtimeconfig.json", "Engine.dll", "Engine.Raylib.dll", "Game.dll", "Jitter2.dll", "Raylib-cs.dll", "System.CommandLine.dll"];

    [SkippableTheory]
    [InlineData("Prefabs/Course/Platform.json", null, "Platform")]
    [InlineData("Prefabs/Course/Coin.json", "{ \"name\": \"Coin\", \"components\": [ {\"type\": ", "Coin")]
    [InlineData("Sound/SFX/COL_A.sfx.json", "RIFF\u0001\u0002 not a sound at all", "COL_A")]
    [InlineData("Util/EnemyNames.txt", "", "EnemyNames")]
    // Pictures are drawn on other threads while the window opens; their faults still reach the player.
    [InlineData("Canvas/coin.sprite.json", "{ \"size\": [64, ", "Canvas/coin.sprite.json")]
    [InlineData("Icon/SkyDash.sprite.json", "{ \"size\": [0, 0], \"shapes\": [] }", "Icon/SkyDash.sprite.json")]
    public void A_broken_file_stops_the_app_with_one_line_naming_it(string file, string? contents, string named)
    {
        using var display = DisplayLock.TakeOrSkip();
        using var dir = new TempDir();
        var app = Path.Combine(dir.Path, "app");
        Directory.CreateDirectory(app);
        foreach (var f in AppFiles) File.Copy(Path.Combine(AppContext.BaseDirectory, f), Path.Combine(app, f));
        Copy(Path.Combine(AppContext.BaseDirectory, "runtimes"), Path.Combine(app, "runtimes"));
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(app, "content"));
        var broken = Path.Combine(app, "content", file);
        Assert.True(File.Exists(broken), $"the fixture expects {file} in the shipped content");
        if (contents == null) File.Delete(broken);
        else File.WriteAllText(broken, contents);

        // Autoplay starts a race, so content read only when a level is built is reached too.
        var (status, errors) = AppProcess.RunCopy(TimeSpan.FromSeconds(90), Path.Combine(app, "SkyDash.dll"),
            "--autoplay", "--mute", "--seed", "2", "--data-dir", Path.Combine(dir.Path, "data"), "--frames", "900");
        Assert.True(status != 0, $"exit 0 with {file} broken; it wrote: {errors}");
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.Contains("no audio device", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"expected one line, got: {errors}");
        Assert.Contains(named, lines[0]);
        Assert.DoesNotContain("   at ", errors);
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
