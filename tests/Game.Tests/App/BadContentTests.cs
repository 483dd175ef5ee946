using Engine;

/// <summary>
/// The shipped app over a copy of its content with one file broken: it stops with a non-zero status and one
/// clear line naming the file, whether the file is read at start or only when the first race is built.
/// </summary>
[Collection("Host")]
public sealed class BadContentTests
{
    static readonly string[] AppFiles =
        ["SkyDash.dll", "SkyDash.deps.json", "SkyDash.runtimeconfig.json", "Engine.dll", "Engine.Raylib.dll", "Game.dll", "Jitter2.dll", "Raylib-cs.dll"];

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
        var app = AppCopy(dir, file, out var broken);
        if (contents == null) File.Delete(broken);
        else File.WriteAllText(broken, contents);
        OneLineNaming(app, dir, file, named);
    }

    /// <summary>Content that is not a plain file: read, it would hang the start (a FIFO) or fill the memory (the zero device).</summary>
    [SkippableTheory]
    [InlineData("Prefabs/Course/Coin.json", "fifo", "Prefabs/Course/Coin.json: a FIFO, not a plain file")]
    [InlineData("Util/EnemyNames.txt", "zero", "Util/EnemyNames.txt: a link to /dev/zero, outside the content folder")]
    [InlineData("Util/EnemyNames.txt", "huge", "Util/EnemyNames.txt: 33,554,433 bytes, more than the 32 MB")]
    [InlineData("Util/EnemyNames.txt", "outside", "Util/EnemyNames.txt: a link to")]
    [InlineData("Prefabs/Levels/Level1.json", "nul", "resource path 'Prefabs/Course/Co\\u0000in' is refused: it holds a control character")]
    public void Content_that_is_not_a_plain_file_inside_the_folder_stops_the_app_with_one_line(string file, string kind, string named)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and the zero device are Linux's here");
        using var display = DisplayLock.TakeOrSkip();
        using var dir = new TempDir();
        var app = AppCopy(dir, file, out var broken);
        if (kind != "nul") File.Delete(broken);
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [broken])!) { mkfifo.WaitForExit(); Assert.Equal(0, mkfifo.ExitCode); }
                break;
            case "zero": File.CreateSymbolicLink(broken, "/dev/zero"); break;
            case "huge": using (var f = File.Create(broken)) f.SetLength(ContentFile.MaxBytes + 1); break;
            case "outside": File.WriteAllText(Path.Combine(dir.Path, "names.txt"), "Ann\nBo\nCy\nDi\nEd\nFlo\nGus\nHal\n"); File.CreateSymbolicLink(broken, Path.Combine(dir.Path, "names.txt")); break;
            case "nul": File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"Prefabs/Course/Coin\"", "\"Prefabs/Course/Co\\u0000in\"")); break;
        }
        Assert.Equal(ContentFailure.ExitStatus, OneLineNaming(app, dir, file, named));
    }

    /// <summary>The app and its content copied into <paramref name="dir"/>; <paramref name="broken"/> is where <paramref name="file"/> lies in the copy.</summary>
    static string AppCopy(TempDir dir, string file, out string broken)
    {
        var app = Path.Combine(dir.Path, "app");
        Directory.CreateDirectory(app);
        foreach (var f in AppFiles) File.Copy(Path.Combine(AppContext.BaseDirectory, f), Path.Combine(app, f));
        Copy(Path.Combine(AppContext.BaseDirectory, "runtimes"), Path.Combine(app, "runtimes"));
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(app, "content"));
        broken = Path.Combine(app, "content", file);
        Assert.True(File.Exists(broken), $"the fixture expects {file} in the shipped content");
        return app;
    }

    /// <summary>Runs the copy through a race; it must end with one line naming the fault. Returns its status.</summary>
    static int OneLineNaming(string app, TempDir dir, string file, string named)
    {
        // Autoplay starts a race, so content read only when a level is built is reached too.
        var (status, errors) = AppProcess.RunCopy(TimeSpan.FromSeconds(90), Path.Combine(app, "SkyDash.dll"),
            "--autoplay", "--mute", "--seed", "2", "--data-dir", Path.Combine(dir.Path, "data"), "--frames", "900");
        Assert.True(status != 0, $"exit 0 with {file} broken; it wrote: {errors}");
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.Contains("no audio device", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"expected one line, got: {errors}");
        Assert.Contains(named, lines[0]);
        Assert.DoesNotContain("   at ", errors);
        return status;
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
