/*
 * Checks where the save, settings and log folders are placed, and how files move there from an
 * older place. Locate and LocateAll get the environment, the account's home and the folder-exists
 * check as functions, so both platforms' rules can be tested on one machine without touching its
 * disk. Only the move tests work on real files, in a temporary folder. Wherever a message is
 * expected, it must tell the player where the save or file went.
 */
namespace Engine.Tests.Content;

/// <summary>Where the save goes from the environment alone, on Linux and macOS; the environment and the folders are given, not the machine's.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// The home given by the account lookup, which stands in when HOME cannot be used. It equals
    /// the good HOME value in the cases, so there the note alone tells which of the two was taken.
    /// </summary>
    const string Account = "/home/ada";

    [Theory]
    // The usual cases: XDG_DATA_HOME when it is absolute, else HOME.
    [InlineData("/data", "/home/ada", false, "/data/App", null)]
    [InlineData(null, "/home/ada", false, "/home/ada/.local/share/App", null)]
    [InlineData("", "/home/ada", false, "/home/ada/.local/share/App", null)]
    [InlineData("/data", "/home/ada", true, "/home/ada/Library/Application Support/App", null)]
    // A relative XDG_DATA_HOME is ignored, without a word.
    [InlineData("share", "/home/ada", false, "/home/ada/.local/share/App", null)]
    // HOME unset, relative or not there: the account's home stands in, and one line says where the save goes.
    [InlineData(null, null, false, "/home/ada/.local/share/App", "HOME is not set; the save goes to /home/ada/.local/share/App")]
    [InlineData("share", "ada", false, "/home/ada/.local/share/App", "HOME (ada) is not an absolute path; the save goes to /home/ada/.local/share/App")]
    [InlineData(null, "/nowhere", true, "/home/ada/Library/Application Support/App", "the home folder /nowhere (HOME) does not exist; the save goes to")]
    // An absolute XDG_DATA_HOME needs no HOME.
    [InlineData("/data", "ada", false, "/data/App", null)]
    public void The_save_goes_where_the_environment_says_and_a_doubtful_home_is_said(string? xdg, string? home, bool macOS, string expected, string? note)
    {
        // Only the account's home and /data exist for this check, which makes /nowhere a missing
        // home.
        var choice = DataFolder.Locate("App", macOS, Env(xdg, home), () => Account, d => d is Account or "/data");
        Assert.Equal(expected, choice.Directory);
        // A null note demands silence: a relative XDG_DATA_HOME with a good HOME must not produce
        // a message.
        if (note == null) Assert.Null(choice.Note);
        else Assert.Contains(note, choice.Note);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("ada")]
    [InlineData("/nowhere")]
    public void Without_a_home_of_any_kind_the_save_stays_in_memory_and_one_line_says_so(string? home)
    {
        // The account's home fails in each way too: null, empty, relative, missing, or the same
        // bad value as HOME. No home passes the existence check, which knows only /data, so there
        // is nowhere left to go and the directory is null.
        foreach (var account in new[] { null, "", "relative", "/gone", home })
        {
            var choice = DataFolder.Locate("App", false, Env(null, home), () => account, d => d == "/data");
            Assert.Null(choice.Directory);
            Assert.Contains("the save stays in memory", choice.Note);
            Assert.DoesNotContain("\n", choice.Note);
        }
    }

    [Theory]
    // Linux: the settings in the config folder, the logs in the state folder, each from its own variable or under HOME.
    [InlineData(null, null, false, "/home/ada/.local/share/App", "/home/ada/.config/App", "/home/ada/.local/state/App")]
    [InlineData("/cfg", "/st", false, "/home/ada/.local/share/App", "/cfg/App", "/st/App")]
    [InlineData("cfg", "st", false, "/home/ada/.local/share/App", "/home/ada/.config/App", "/home/ada/.local/state/App")]
    // macOS keeps all three in its one folder for the app, whatever the XDG variables say.
    [InlineData("/cfg", "/st", true, "/home/ada/Library/Application Support/App", "/home/ada/Library/Application Support/App", "/home/ada/Library/Application Support/App")]
    public void The_settings_and_the_logs_have_their_own_folders_where_the_platform_says(string? config, string? state, bool macOS,
        string data, string settings, string logs)
    {
        // XDG_DATA_HOME falls to the default arm and stays unset, so the save is under HOME in
        // each case. The existence check knows only the home folder, yet /cfg and /st are
        // accepted: an absolute XDG folder does not have to exist. The relative "cfg" and "st" are
        // passed over for the defaults.
        var f = DataFolder.LocateAll("App", macOS, name => name switch
        {
            "XDG_CONFIG_HOME" => config,
            "XDG_STATE_HOME" => state,
            "HOME" => "/home/ada",
            _ => null,
        }, () => Account, d => d == Account);
        Assert.Equal((data, settings, logs), (f.Data, f.Config, f.State));
    }

    [Fact]
    public void Without_a_home_the_settings_and_logs_stay_beside_an_absolute_save_folder()
    {
        // HOME, the account's home and the XDG folders for settings and logs are all missing, so
        // the one absolute folder, /data/App, serves for all three instead of leaving two without
        // a place.
        var f = DataFolder.LocateAll("App", false, name => name == "XDG_DATA_HOME" ? "/data" : null, () => null, d => d == "/data");
        Assert.Equal(("/data/App", "/data/App", "/data/App"), (f.Data, f.Config, f.State));
    }

    [Fact]
    public void A_file_in_the_old_place_moves_once_with_one_line_and_nothing_is_lost()
    {
        using var dir = new TempFolder();
        // Only the old folder is created below; the move has to make the config folder itself.
        string old = dir.Sub("data"), config = dir.Sub("config");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "settings.json"), "{ \"muted\": true }");

        var line = DataFolder.MoveFromOldPlace(old, config, "settings.json", "App");
        Assert.Contains($"moved {Path.Combine(old, "settings.json")} to {Path.Combine(config, "settings.json")}", line);
        Assert.StartsWith("App: ", line);
        Assert.DoesNotContain("\n", line);
        Assert.Equal("{ \"muted\": true }", File.ReadAllText(Path.Combine(config, "settings.json")));
        // The old file must be gone, or the next start would find it again beside the new one.
        Assert.False(File.Exists(Path.Combine(old, "settings.json")));
        // Once: the next start finds nothing to move.
        Assert.Null(DataFolder.MoveFromOldPlace(old, config, "settings.json", "App"));
        // The same folder (--data-dir) moves nothing.
        Assert.Null(DataFolder.MoveFromOldPlace(config, config, "settings.json", "App"));
    }

    [Fact]
    public void An_old_file_beside_one_in_the_new_place_is_kept_under_another_name_and_the_new_one_stays()
    {
        using var dir = new TempFolder();
        string old = dir.Sub("data"), state = dir.Sub("state");
        Directory.CreateDirectory(old);
        Directory.CreateDirectory(state);
        File.WriteAllText(Path.Combine(old, "log.jsonl"), "old\n");
        File.WriteAllText(Path.Combine(state, "log.jsonl"), "new\n");

        // Both places hold a file with different content. The one in the new place wins untouched,
        // and the old one is renamed to log.jsonl.old in its own folder, so neither text is lost.
        var line = DataFolder.MoveFromOldPlace(old, state, "log.jsonl", "App");
        Assert.Contains("is the one in use", line);
        Assert.Equal("new\n", File.ReadAllText(Path.Combine(state, "log.jsonl")));
        Assert.Equal("old\n", File.ReadAllText(Path.Combine(old, "log.jsonl.old")));
        // After the rename there is no log.jsonl in the old folder, so a second call has nothing
        // to do and returns null.
        Assert.Null(DataFolder.MoveFromOldPlace(old, state, "log.jsonl", "App"));
    }

    /// <summary>
    /// A real folder for the move tests. Deleting it is best effort: an IOException at the end is
    /// swallowed so that it cannot fail a test that has passed.
    /// </summary>
    sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("skydash-folders-").FullName;
        public string Sub(string name) => System.IO.Path.Combine(Path, name);
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Builds the environment lookup for Locate; a variable other than these two reads as unset, so
    /// the machine's own settings cannot leak in.
    /// </summary>
    static Func<string, string?> Env(string? xdg, string? home) => name => name switch
    {
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };
}
