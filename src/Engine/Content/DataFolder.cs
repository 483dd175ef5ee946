namespace Engine;

/// <summary>
/// Where an app keeps its files when the command line does not say. The save lives in the data folder:
/// <c>$XDG_DATA_HOME/App</c> or <c>~/.local/share/App</c> on Linux, <c>~/Library/Application Support/App</c> on macOS,
/// <c>%LOCALAPPDATA%\App</c> on Windows. On Linux the settings live in the config folder (<c>$XDG_CONFIG_HOME/App</c> or
/// <c>~/.config/App</c>) and the logs in the state folder (<c>$XDG_STATE_HOME/App</c> or <c>~/.local/state/App</c>), as the
/// XDG rules ask; elsewhere all three are the data folder. A relative XDG variable is ignored, as the XDG rules ask. A
/// HOME that is unset, relative or not there is not trusted (a relative one would put the save under whatever folder
/// the game was started from): the account's own home folder stands in, and without one everything stays in memory;
/// either way one line, led by the app's name, says so.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder (null: keep the save in memory) and the line to tell the player, if any.</summary>
    public readonly record struct Choice(string? Directory, string? Note);

    /// <summary>The save's, the settings' and the logs' folders (null: kept in memory, or not written), and the line to tell the player, if any.</summary>
    public readonly record struct Folders(string? Data, string? Config, string? State, string? Note)
    {
        /// <summary>All three in one folder, as a folder the player names keeps them.</summary>
        public static Folders AllIn(string directory) => new(directory, directory, directory, null);
    }

    public static Choice Locate(string appName)
    {
        var f = LocateAll(appName);
        return new(f.Data, f.Note);
    }

    public static Folders LocateAll(string appName)
    {
        if (OperatingSystem.IsWindows())
            return Folders.AllIn(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName));
        return LocateAll(appName, OperatingSystem.IsMacOS(), Environment.GetEnvironmentVariable, AccountHome, System.IO.Directory.Exists);
    }

    /// <param name="env">Reads an environment variable.</param>
    /// <param name="accountHome">The home folder of the account running the game, from the system's user database.</param>
    public static Choice Locate(string appName, bool macOS, Func<string, string?> env, Func<string?> accountHome, Func<string, bool> exists)
    {
        var f = LocateAll(appName, macOS, env, accountHome, exists);
        return new(f.Data, f.Note);
    }

    /// <inheritdoc cref="Locate(string, bool, Func{string, string?}, Func{string?}, Func{string, bool})"/>
    public static Folders LocateAll(string appName, bool macOS, Func<string, string?> env, Func<string?> accountHome, Func<string, bool> exists)
    {
        string? Xdg(string name) => !macOS && env(name) is { Length: > 0 } v && Path.IsPathRooted(v) ? Path.Combine(v, appName) : null;
        var (xdgData, xdgConfig, xdgState) = (Xdg("XDG_DATA_HOME"), Xdg("XDG_CONFIG_HOME"), Xdg("XDG_STATE_HOME"));

        Folders Under(string home, string? note)
        {
            if (macOS) return Folders.AllIn(Path.Combine(home, "Library", "Application Support", appName)) with { Note = note };
            return new(xdgData ?? Path.Combine(home, ".local", "share", appName), xdgConfig ?? Path.Combine(home, ".config", appName),
                xdgState ?? Path.Combine(home, ".local", "state", appName), note);
        }

        var home = env("HOME");
        string problem;
        if (string.IsNullOrEmpty(home)) problem = "HOME is not set";
        else if (!Path.IsPathRooted(home)) problem = $"HOME ({home}) is not an absolute path";
        else if (!exists(home)) problem = $"the home folder {home} (HOME) does not exist";
        else return Under(home, null);

        // An absolute XDG_DATA_HOME needs no HOME: what has no folder of its own then stays beside the save.
        if (xdgData != null) return new(xdgData, xdgConfig ?? xdgData, xdgState ?? xdgData, null);
        if (accountHome() is { Length: > 0 } account && Path.IsPathRooted(account) && account != home && exists(account))
        {
            var f = Under(account, null);
            return f with { Note = LogLine.Of(appName, $"{problem}; the save goes to {f.Data}, under this account's home folder.") };
        }
        return new(null, null, null, LogLine.Of(appName, $"{problem}; the save stays in memory for this run and is lost when the game ends (give --data-dir DIR to keep it)."));
    }

    /// <summary>
    /// Moves <paramref name="fileName"/> from the folder an earlier version kept it in to its own folder, once: a file
    /// already in the new place stays (the one this version wrote) and the old one is left where it is, renamed so it is
    /// not taken again. Nothing is deleted before its copy is safely in the new place.
    /// </summary>
    /// <returns>The line to tell the player, or null when there was nothing to move.</returns>
    public static string? MoveFromOldPlace(string oldDirectory, string newDirectory, string fileName, string appName)
    {
        var from = Path.Combine(oldDirectory, fileName);
        var to = Path.Combine(newDirectory, fileName);
        if (Path.GetFullPath(from) == Path.GetFullPath(to) || !File.Exists(from)) return null;
        try
        {
            if (File.Exists(to))
            {
                var kept = from + ".old";
                File.Move(from, kept, overwrite: true);
                return LogLine.Of(appName, $"{to} is the one in use; the older {fileName} beside the save was kept as {kept}.");
            }
            AtomicFile.Write(to, File.ReadAllBytes(from));
            File.Delete(from);
            return LogLine.Of(appName, $"moved {from} to {to}, where this version keeps it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LogLine.Of(appName, $"could not move {from} to {to} ({e.Message}); it stays where it is and this run starts without it.");
        }
    }

    /// <summary>This account's home folder in /etc/passwd, or null.</summary>
    static string? AccountHome()
    {
        try
        {
            var user = Environment.UserName;
            foreach (var line in File.ReadLines("/etc/passwd"))
            {
                var fields = line.Split(':');
                if (fields.Length >= 7 && fields[0] == user) return fields[5];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
