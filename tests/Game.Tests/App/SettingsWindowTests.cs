using Engine;
using SkyDash;
using Raylib_cs;

namespace Game.Tests.App;

/// <summary>The window as settings.json keeps it: opened at last time's size unless told one, and a broken file never stops the game.</summary>
[Collection("Host")]
public class SettingsWindowTests : IDisposable
{
    readonly List<TempDir> _folders = new();

    public void Dispose() => _folders.ForEach(f => f.Dispose());

    /// <summary>A folder of this test's, removed after it.</summary>
    string NewFolder(string kind)
    {
        var folder = new TempDir(kind);
        _folders.Add(folder);
        return folder.Path;
    }

    string Content(params (string Path, string Text)[] files)
    {
        var folder = TestContent.Folder(files);
        _folders.Add(folder);
        return folder.Path;
    }

    // The app runs in a process of its own, as a player starts it: a window opened in this process after an
    // earlier test's window (the window soak resizes and toggles its own) can come up at that window's size.
    static (int Width, int Height) Run(string data, string shot, params string[] more)
    {
        var (status, errors) = AppProcess.Run(TimeSpan.FromSeconds(90), ["--frames", "3", "--mute", "--screenshot", shot, "--data-dir", data, .. more]);
        Assert.True(status == 0, errors);
        var image = Raylib.LoadImage(shot);
        try { return (image.Width, image.Height); }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void The_window_opens_at_the_saved_size_unless_the_command_line_gives_one_and_keeps_the_size_it_had()
    {
        using var display = DisplayLock.TakeOrSkip();
        var data = NewFolder("settings");
        File.WriteAllText(Path.Combine(data, SettingsFile.FileName), """{ "windowSize": [360, 780], "masterVolume": 70 }""");
        Assert.Equal((360, 780), Run(data, Path.Combine(data, "a.png")));

        Assert.Equal((400, 868), Run(data, Path.Combine(data, "b.png"), "--size", "400x868"));
        var kept = new SettingsFile(data, TextWriter.Null).Current;
        Assert.Equal((400, 868), kept.WindowSize);
        Assert.Equal(70, kept.MasterVolume);
    }

    [SkippableFact]
    public void A_broken_settings_file_is_set_aside_with_one_line_and_the_game_starts_at_the_defaults()
    {
        using var display = DisplayLock.TakeOrSkip();
        var data = NewFolder("settings");
        File.WriteAllText(Path.Combine(data, SettingsFile.FileName), "{ \"windowSize\": [360, ");
        var stderr = new StringWriter();
        var content = Content(("Scenes/Main.json", "{ \"name\": \"Main\" }"));
        var shot = Path.Combine(data, "shot.png");
        Assert.Equal(0, AppMain.Run(["--frames", "3", "--screenshot", shot, "--data-dir", data], [], TextWriter.Null, stderr, content));
        Assert.Contains("settings", Assert.Single(stderr.ToString().TrimEnd().Split('\n'), l => l.Contains("could not be read")));
        Assert.Single(Directory.GetFiles(data, SettingsFile.FileName + ".unreadable-*"));
        var image = Raylib.LoadImage(shot);
        // The default window: an upright phone sized from the monitor, as with no settings at all.
        try { Assert.Equal(975f / 450f, image.Height / (float)image.Width, 1); }
        finally { Raylib.UnloadImage(image); }
    }
}
