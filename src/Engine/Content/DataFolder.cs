namespace Engine;

/// <summary>
/// Where an app's save lives when the command line does not say: <c>$XDG_DATA_HOME/App</c> or <c>~/.local/share/App</c>
/// on Linux, <c>~/Library/Application Support/App</c> on macOS, <c>%LOCALAPPDATA%\App</c> on Windows. A relative
/// XDG_DATA_HOME is ignored, as the XDG rules ask. A HOME that is unset, relative or not there is not trusted (a
/// relative one would put the save under whatever folder the game was started from): the account's own home folder
/// stands in, and without one the save stays in memory; either way one line, led by the app's name, says so.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder (null: keep the save in memory) and the line to tell the player, if any.</summary>
    public readonly record struct Choice(string? Directory, string? Note);

    public static Choice Locate(string appName)
    {
        if (OperatingSystem.IsWindows())
            return new(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName), null);
        return Locate(appName, OperatingSystem.IsMacOS(), Environment.GetEnvironmentVariable, AccountHome, System.IO.Directory.Exists);
    }

    /// <param name="env">Reads an environment variable.</param>
    /// <param name="accountHome">The home folder of the account running the game, from the system's user database.</param>
    public static Choice Locate(string appName, bool macOS, Func<string, string?> env, Func<string?> accountHome, Func<string, bool> exists)
    {
        string Under(string home) => macOS
            ? Path.Combine(home, "Library", "Application Support", appName)
            : Path.Combine(home, ".local", "share", appName);

        if (!macOS && env("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
            return new(Path.Combine(xdg, appName), null);

        var home = env("HOME");
        string problem;
        if (string.IsNullOrEmpty(home)) problem = "HOME is not set";
        else if (!Path.IsPathRooted(home)) problem = $"HOME ({home}) is not an absolute path";
        else if (!exists(home)) problem = $"the home folder {home} (HOME) does not exist";
        else return new(Under(home), null);

        if (accountHome() is { Length: > 0 } account && Path.IsPathRooted(account) && account != home && exists(account))
        {
            var dir = Under(account);
            return new(dir, LogLine.Of(appName, $"{problem}; the save goes to {dir}, under this account's home folder."));
        }
        return new(null, LogLine.Of(appName, $"{problem}; the save stays in memory for this run and is lost when the game ends (give --data-dir DIR to keep it)."));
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
