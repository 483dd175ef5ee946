/*
 * Checks SettingsFile against real folders: what it reads from good, partial and broken JSON, when
 * it writes, and what happens when a write fails. The reading tests put text in the settings file,
 * make a SettingsFile, then look at Current and the log. The saving tests set Current, call Flush
 * and read the folder through a second SettingsFile, so the answer comes from disk and not from
 * memory.
 */
namespace Engine.Tests.Content;

public sealed class SettingsFileTests : IDisposable
{
    readonly TempDir _root = new("settings");

    public void Dispose() => _root.Dispose();

    /// <summary>A folder that does not exist yet, removed with the rest after the test.</summary>
    string NewDir() => _root[Guid.NewGuid().ToString("N")];

    [Fact]
    public void Settings_are_written_only_when_changed_and_read_back_as_they_were()
    {
        // The folder must not exist yet, or the check below could not show that a Flush without a
        // change writes nothing.
        var dir = NewDir();
        var file = new SettingsFile(dir, TextWriter.Null);
        Assert.Equal(new Settings(), file.Current);
        file.Flush();
        Assert.False(Directory.Exists(dir));   // nothing changed, nothing written

        var set = new Settings
        {
            MasterVolume = 35, MusicVolume = 0, Muted = true, FullScreen = true,
            WindowSize = (540, 1170), WindowPosition = (-1200, 40), Pacing = PaceChoice.Monitor,
        };
        file.Current = set;
        file.Flush();
        Assert.Equal(set, new SettingsFile(dir, TextWriter.Null).Current);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // An unchanged value written again leaves the file alone.
        var written = File.GetLastWriteTimeUtc(Path.Combine(dir, SettingsFile.FileName));
        // Setting the time back an hour makes a rewrite visible even if it came within the same
        // clock tick as the first write.
        File.SetLastWriteTimeUtc(Path.Combine(dir, SettingsFile.FileName), written.AddHours(-1));
        // A new object with equal values: the file has to compare by value, as comparing
        // references would write again.
        file.Current = set with { };
        file.Flush();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(Path.Combine(dir, SettingsFile.FileName)));
    }

    [Theory]
    [InlineData("""{ "masterVolume": 60, "someday": { "a": [1] } }""", 60)]   // keys of a newer game are ignored
    [InlineData("""{ "musicVolume": 10 }""", 100)]                              // what is missing is the default
    [InlineData("""{ "masterVolume": 0, "muted": false }""", 0)]
    public void A_file_with_some_keys_reads_those_and_defaults_the_rest(string content, int master)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), content);
        var log = new StringWriter();
        var settings = new SettingsFile(dir, log).Current;
        Assert.Equal(master, settings.MasterVolume);
        Assert.Null(settings.WindowSize);
        // Unknown and missing keys are normal, not faults, so nothing may be logged.
        Assert.Equal("", log.ToString());
    }

    [Theory]
    [InlineData("""{ "pacing": "vsync" }""", "vsync", "")]
    [InlineData("""{ "pacing": 0 }""", "0", "")]
    [InlineData("""{ "pacing": "30" }""", "30", "")]
    [InlineData("""{ "pacing": 144 }""", "144", "")]
    // A pacing no game of ours writes keeps the other settings and says so; the game's own pacing stands.
    [InlineData("""{ "masterVolume": 40, "pacing": "adaptive" }""", null, "pacing")]
    [InlineData("""{ "masterVolume": 40, "pacing": 5 }""", null, "pacing")]
    [InlineData("""{ "masterVolume": 40, "pacing": [60] }""", null, "pacing")]
    public void The_pacing_reads_as_a_rate_vsync_or_unlimited_and_an_unknown_one_leaves_the_rest(string content, string? pacing, string logged)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), content);
        var log = new StringWriter();
        var settings = new SettingsFile(dir, log).Current;
        // The pacing is compared by its text, so "30" given as a string and 144 given as a number
        // both read as rates, while a refused value gives null.
        Assert.Equal(pacing, settings.Pacing?.ToString());
        if (logged == "") Assert.Equal("", log.ToString());
        else
        {
            Assert.Contains(logged, log.ToString());
            Assert.Equal(40, settings.MasterVolume);
            Assert.True(File.Exists(Path.Combine(dir, SettingsFile.FileName)));
        }
    }

    /// <summary>
    /// One bad value condemns the whole file even when the JSON parses: volumes must be whole
    /// numbers from 0 to 100, so 101, -1 and 50.5 fail, and [100] fails for not being an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[100]")]
    [InlineData("""{ "masterVolume": 101 }""")]
    [InlineData("""{ "musicVolume": -1 }""")]
    [InlineData("""{ "masterVolume": 50.5 }""")]
    [InlineData("""{ "masterVolume": "loud" }""")]
    [InlineData("""{ "muted": "yes" }""")]
    [InlineData("""{ "fullScreen": null }""")]
    [InlineData("""{ "windowSize": [450] }""")]
    [InlineData("""{ "windowSize": [0, 975] }""")]
    [InlineData("""{ "windowSize": [450, 99999] }""")]
    [InlineData("""{ "windowPosition": [10, "top"] }""")]
    [InlineData("""{ "windowPosition": [2147483647, 0] }""")]
    [InlineData("""{ "masterVolume": 50, "masterVolume": 70 }""")] // found by the fuzzer: the reader threw on the second key
    public void A_broken_file_is_set_aside_with_one_line_and_the_game_starts_with_the_defaults(string content)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), content);
        var log = new StringWriter();
        var file = new SettingsFile(dir, log);
        Assert.Equal(new Settings(), file.Current);
        // An empty log would also split into one piece, so the next assertion is needed to show
        // that a line was written.
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
        Assert.Contains("settings", log.ToString());
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, SettingsFile.FileName + ".unreadable-*"))));
        Assert.False(File.Exists(Path.Combine(dir, SettingsFile.FileName)));

        // The next change writes a good file in its place.
        file.Current = file.Current with { MasterVolume = 20 };
        file.Flush();
        Assert.Equal(20, new SettingsFile(dir, TextWriter.Null).Current.MasterVolume);
    }

    [Fact]
    public void A_full_disk_keeps_the_old_file_says_so_once_and_a_crashs_leftover_goes()
    {
        var dir = NewDir();
        var log = new StringWriter();
        // This first save uses the real file system, so 40 is on disk before OpenTemp is replaced
        // below.
        var file = new SettingsFile(dir, log) { Current = new Settings { MusicVolume = 40 } };
        file.Flush();
        File.WriteAllText(Path.Combine(dir, SettingsFile.FileName + ".tmp"), "{ half");   // what a crash leaves

        file.OpenTemp = _ => new PersistentStoreTests.FullDisk(8);
        file.Current = new Settings { MusicVolume = 50 };
        file.Flush();
        file.Current = new Settings { MusicVolume = 60 };
        file.Flush();
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
        // Current keeps the unsaved value, so the game goes on with 60 while the disk still has
        // 40.
        Assert.Equal(60, file.Current.MusicVolume);

        var again = new SettingsFile(dir, TextWriter.Null);
        Assert.Equal(40, again.Current.MusicVolume);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_failed_write_stays_pending_and_is_tried_again_on_a_timer_and_at_the_end()
    {
        var dir = NewDir();
        var log = new StringWriter();
        // Clock and OpenTemp read this and the next variable at each call, so the test moves time
        // and frees the disk by assigning to them.
        var now = 0.0;
        var full = true;
        var file = new SettingsFile(dir, log) { Clock = () => now };
        file.OpenTemp = path => full ? new PersistentStoreTests.FullDisk(8) : new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        // Null means that no file was written at all, which tells a skipped save from one with a
        // wrong value.
        int? OnDisk() => File.Exists(file.FilePath) ? new SettingsFile(dir, TextWriter.Null).Current.MusicVolume : null;

        file.Current = new Settings { MusicVolume = 30 };
        Assert.False(file.Flush());
        Assert.True(file.IsDirty);
        full = false;
        now += 1;
        file.Flush();                     // too soon for the timer, and nothing changed
        Assert.Null(OnDisk());
        // The clock is now at 1 + RetrySeconds, counted from the failure at 0, so the retry is due
        // although Current has not changed.
        now += PersistentStore.RetrySeconds;
        Assert.True(file.Flush());
        Assert.Equal(30, OnDisk());
        Assert.False(file.IsDirty);

        // A failure after a success is told again, and the end of the game tries at once.
        full = true;
        file.Current = new Settings { MusicVolume = 70 };
        file.Flush();
        // Splitting on the phrase gives one piece more than it occurs, so the 2 counts the first
        // failure and the one after the success.
        Assert.Equal(2, log.ToString().Split("cannot save the settings").Length - 1);
        full = false;
        // The clock has not moved since the failure, so a plain Flush would still wait for the
        // timer; now: true skips that wait.
        Assert.True(file.Flush(now: true));
        Assert.Equal(70, OnDisk());
    }
}
