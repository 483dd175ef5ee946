/*
 * Runs the whole app inside the test process through AppMain.Run and judges it by its exit status,
 * its captured error text, the files it leaves and, in one test, the pixels of its screenshot. The
 * tests go through Run, which gathers status and texts, while NewFolder and Content make temporary
 * folders that Dispose removes. Tests that need a window first take the display through
 * DisplayLock and hold it until they end. Two tests instead clear the display variables of the
 * process, and must put them back because later tests in the process read the same ones.
 */
using Engine;
using SkyDash;
using Raylib_cs;

namespace Game.Tests.App;

/// <summary>The app end to end: its exit statuses, and the picture it draws of the first-sight scene.</summary>
[Collection("Host")]
public class AppWindowTests : IDisposable
{
    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Hands AppMain string writers in place of the console, so that a test can read what the app
    /// wrote. A null contentRoot is passed on as it is, and tests that expect the app to stop
    /// before its content matters use it.
    /// </summary>
    static (int Status, string Out, string Err) Run(string? contentRoot, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var status = AppMain.Run(args, [], stdout, stderr, contentRoot);
        return (status, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so this list holds the folders of one case
    /// only.
    /// </summary>
    readonly List<TempDir> _folders = new();

    /// <summary>
    /// xUnit calls this after a failed test too, so the folders go whatever the outcome.
    /// </summary>
    public void Dispose() => _folders.ForEach(f => f.Dispose());

    /// <summary>A folder of this test's, removed after it.</summary>
    string NewFolder(string kind)
    {
        var folder = new TempDir(kind);
        // Recorded before the path is handed out, so a test that throws later still has its folder
        // removed.
        _folders.Add(folder);
        return folder.Path;
    }

    string Content(params (string Path, string Text)[] files)
    {
        var folder = TestContent.Folder(files);
        _folders.Add(folder);
        return folder.Path;
    }

    [Theory]
    [InlineData("--size", "wide")]
    [InlineData("--bogus")]
    public void A_bad_option_ends_with_status_2_and_one_line(params string[] args)
    {
        var (status, _, err) = Run(null, args);
        Assert.Equal(2, status);
        // The trim drops the final line break: "x\n" splits into one piece, while a second line of
        // text would make two and fail.
        Assert.Single(err.TrimEnd().Split('\n'));
        Assert.Contains("--help", err);
    }

    [Fact]
    public void Help_ends_with_status_0()
    {
        var (status, output, _) = Run(null, "--help");
        Assert.Equal(0, status);
        Assert.Contains("--screenshot FILE", output);
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_ends_with_status_2()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // These variables belong to the whole process, so the old values are read first and
        // restored in the finally block, even when an assertion throws.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (status, _, err) = Run(null, "--frames", "1", "--data-dir", NewFolder("app"));
            Assert.Equal(2, status);
            Assert.Contains("no display", err);
            // Frames of a printed stack trace contain " at ", so this demands a plain message
            // rather than an exception dump.
            Assert.DoesNotContain(" at ", err);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void Without_a_display_reset_progress_forgets_nothing_and_a_broken_settings_file_is_kept_byte_for_byte()
    {
        var data = NewFolder("app");
        // The save is whole, while the settings text stops in the middle of an array and so cannot
        // be parsed as JSON.
        const string save = "{\"version\":1,\"ints\":{\"coin\":120,\"level\":4},\"strings\":{}}", broken = "{ \"windowSize\": [360, ";
        File.WriteAllText(Path.Combine(data, PersistentStore.FileName), save);
        File.WriteAllText(Path.Combine(data, SettingsFile.FileName), broken);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (status, _, err) = Run(null, "--reset-progress", "--data-dir", data);
            Assert.Equal(2, status);
            Assert.Contains("no display", err);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        // A game that never opened forgets no progress; the broken settings are where they were or set aside, whole.
        var kept = new PersistentStore(data, TextWriter.Null);
        // A new store reads the folder again, so this checks what is on disk and not what the app
        // held in memory.
        Assert.Equal((120, 4), (kept.GetInt("coin"), kept.GetInt("level")));
        // The pattern matches the settings file and any name that starts with it, so a copy set
        // aside under a longer name counts, provided its text equals the broken one exactly.
        Assert.Contains(Directory.GetFiles(data, SettingsFile.FileName + "*"), f => File.ReadAllText(f) == broken);
    }

    /// <summary>
    /// The cases are JSON that does not parse, JSON that parses but names an unknown component
    /// type, and, for null, a content folder without any scene.
    /// </summary>
    [SkippableTheory]
    [InlineData("{ \"name\": \"Main\", \"children\": [ }", "Scenes/Main.json")]
    [InlineData("{ \"name\": \"Main\", \"components\": [{ \"type\": \"NoSuchThing\" }] }", "NoSuchThing")]
    [InlineData(null, "no scene at 'Scenes/Main'")]
    public void Broken_or_missing_content_ends_with_status_3_and_names_the_fault(string? scene, string named)
    {
        using var display = DisplayLock.TakeOrSkip();
        var content = scene == null ? Content() : Content(("Scenes/Main.json", scene));
        var (status, _, err) = Run(content, "--frames", "1", "--data-dir", NewFolder("app"));
        Assert.Equal(3, status);
        Assert.Contains(named, err);
        Assert.DoesNotContain(" at Engine.", err);
    }

    [SkippableFact]
    public void Reset_progress_forgets_the_save_before_the_scene_loads()
    {
        using var display = DisplayLock.TakeOrSkip();
        var data = NewFolder("app");
        File.WriteAllText(Path.Combine(data, PersistentStore.FileName), "{\"version\":1,\"ints\":{\"coin\":120},\"strings\":{}}");
        // The scene has a name and no components, so nothing in it can write a coin back after the
        // reset.
        var content = Content(("Scenes/Main.json", "{ \"name\": \"Main\" }"));
        Assert.Equal(0, Run(content, "--frames", "2", "--data-dir", data, "--reset-progress").Status);
        Assert.False(new PersistentStore(data).HasKey("coin"));
    }

    [SkippableFact]
    public void The_first_sight_scene_shows_sky_fog_platforms_and_runners_with_plus_x_on_the_right()
    {
        using var display = DisplayLock.TakeOrSkip();
        var shot = Path.Combine(NewFolder("app"), "shot.png");
        // The app opens the game's scene; this content holds only the engine's first-sight scene in its place.
        var firstSight = File.ReadAllText(Path.Combine(ResourceStore.DefaultRoot(), "Scenes", "FirstSight.json"));
        var content = Content(("Scenes/Main.json", firstSight));
        // The size is fixed because the pixel positions below are chosen for a picture of 450 by
        // 975.
        var (status, _, err) = Run(content, "--frames", "5", "--screenshot", shot, "--data-dir", NewFolder("app"), "--size", "450x975");
        Assert.True(status == 0, err);

        // Raylib keeps the pixels in memory the garbage collector does not manage, hence the
        // unload in the finally block.
        var image = Raylib.LoadImage(shot);
        try
        {
            // Checked before any pixel is read, since the coordinates below mean nothing in a
            // picture of another size.
            Assert.Equal((450, 975), (image.Width, image.Height));
            Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(image, x, y);

            // The sky: "_Color2" at the top, "_Color1" at the bottom, where the start platform ends.
            AssertNear(new Raylib_cs.Color(0x5A, 0xA8, 0xFF, 255), At(440, 2), 12);
            // Rows run from 0 to 974, so 972 lies just above the bottom edge.
            AssertNear(new Raylib_cs.Color(0xFF, 0xD9, 0xEC, 255), At(225, 972), 12);
            // The start platform, pink, lit from above.
            var platform = At(225, 700);
            Assert.True(platform.R > 200 && platform.G < 140 && platform.B > 140, $"platform pixel {platform}");

            // The red runner stands at x = -5: it must be drawn left of the middle.
            long sumX = 0, count = 0;
            // Every second column and row is sampled, so each sample stands for about four pixels.
            for (var y = 0; y < image.Height; y += 2)
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = At(x, y);
                    // Red must be strong and both other channels weak. The platform's pink, with
                    // blue above 140, is therefore not counted.
                    if (c.R > 150 && c.G < 70 && c.B < 70) { sumX += x; count++; }
                }
            // This comes first because it also keeps the division below from having a count of
            // zero.
            Assert.True(count > 20, $"the red runner is not in the picture ({count} pixels)");
            // The middle of the picture is column 225, so a mean below 200 puts the runner at
            // least 25 pixels to its left.
            Assert.True(sumX / count < 200, $"the red runner at x = -5 is drawn at pixel x {sumX / count}, right of the middle");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Each channel is compared by itself and alpha is ignored. With a tolerance of 12, an expected
    /// red of 90 accepts 78 to 102.
    /// </summary>
    static void AssertNear(Raylib_cs.Color expected, Raylib_cs.Color actual, int tolerance) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected about {expected}, got {actual}");
}
