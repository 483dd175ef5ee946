using Engine;
using System.Reflection;

namespace SkyDash;

/// <summary>
/// The app from its command line to its exit status: bad options and a missing display end with status 2,
/// missing or broken content with status 3, a second game on a save another is playing on
/// with status 6, each with one line on standard error rather than a stack dump. A refusal to start (all but bad
/// options, which are typed where their answer shows) also goes to refusals.log in the state folder and, started
/// where nobody reads standard error, to a small message window (<see cref="Refusal"/>).
/// </summary>
public static class AppMain
{
    /// <summary>The exit status of a game refused because another one is playing on the same save.</summary>
    public const int SecondGameStatus = 6;

    /// <summary>Set to 1, the app prints how long each phase of its start took (see <see cref="StartPhases"/>).</summary>
    public const string StartPhasesVariable = "SKYDASH_START_PHASES";

    /// <param name="started">Runs once the host has started, before the first frame: the app installs its own services here.</param>
    public static int Run(IReadOnlyList<string> args, IEnumerable<Assembly> gameAssemblies, Action<HostOptions>? started = null)
    {
        if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
        return Run(args, gameAssemblies, Console.Out, Console.Error, contentRoot: null, started, messageWindow: true);
    }

    /// <param name="messageWindow">A refusal may be shown in a message window (the real app; never a test's run in process).</param>
    internal static int Run(IReadOnlyList<string> args, IEnumerable<Assembly> gameAssemblies, TextWriter stdout, TextWriter stderr, string? contentRoot,
        Action<HostOptions>? started = null, bool messageWindow = false)
    {
        if (Environment.GetEnvironmentVariable(StartPhasesVariable) == "1") StartPhases.Enable(stderr, CommandLine.AppName);
        StartPhases.Mark("the runtime started");
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"SkyDash: {e.Message}. Try --help.");
            return 2;
        }
        StartPhases.Mark("the command line read");
        if (cl.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.Version)
        {
            stdout.WriteLine($"SkyDash {AppVersion.Current}");
            return 0;
        }
        cl.Window.Title = $"SkyDash {AppVersion.Current}";
        cl.Window.WindowClass = CommandLine.AppName;   // the desktop entry's StartupWMClass

        cl.Host.Muted = cl.Mute;
        cl.Host.GameAssemblies.AddRange(gameAssemblies);
        cl.Host.Log = stderr;
        cl.Host.LogPrefix = CommandLine.AppName;
        if (cl.DataDirNote != null) stderr.WriteLine(cl.DataDirNote);
        var refusal = new Refusal(stderr, cl.Host.StateDir, messageWindow);
        if (contentRoot != null) cl.Host.ContentRoot = contentRoot;

        // One game to a save: a second one would undo the first's progress, and one that played without saving would
        // lose its races without a word.
        DataFolderLock? dataLock = null;
        if (cl.Host.DataDir is { } dataDir)
        {
            switch (DataFolderLock.TryTake(dataDir, out dataLock, out var why))
            {
                case DataFolderLock.Outcome.Busy:
                    return refusal.Tell($"SkyDash: another SkyDash is already playing on the save in {dataDir}; close that one first, or give this one its own --data-dir.", SecondGameStatus);
                case DataFolderLock.Outcome.Unavailable:
                    stderr.WriteLine($"SkyDash: cannot lock the save's folder {dataDir} ({why}); another game started on it could undo this one's progress.");
                    break;
            }
            // Settings and logs that an earlier version kept beside the save move to their own folders, once.
            foreach (var (folder, file) in new[] { (cl.Host.SettingsDir, SettingsFile.FileName), (cl.Host.StateDir, AnalyticsFile.FileName) })
                if (folder != null && DataFolder.MoveFromOldPlace(dataDir, folder, file, CommandLine.AppName) is { } moved) stderr.WriteLine(moved);
        }
        using var heldLock = dataLock;

        try
        {
            // A content folder without the icon (a test's small one) opens a window with the system's own.
            if (File.Exists(Path.Combine(cl.Host.ContentRoot, AppIcon.RecipeFile))) cl.Window.Icon = Task.Run(() =>
                {
                    var icon = AppIcon.RenderAll(cl.Host.ContentRoot);
                    StartPhases.Mark("[the icon drawn]");
                    return icon;
                });
            using var host = new WindowHost(cl.Host, cl.Window);
            started?.Invoke(host.Options);
            return host.Run();
        }
        catch (NoDisplayException e)
        {
            return refusal.Tell($"SkyDash: {e.Message}.", 2, displayAvailable: false);
        }
        catch (DllNotFoundException e)
        {
            return refusal.Tell($"SkyDash: the native raylib library could not be loaded ({FirstLine(e.Message)}).", 2, displayAvailable: false);
        }
        catch (Exception e) when (ContentFailure.Describe(e, CommandLine.AppName) is { } line)
        {
            return refusal.Tell(line, ContentFailure.ExitStatus);
        }
    }

    static string FirstLine(string s) { var i = s.IndexOf('\n'); return i < 0 ? s : s[..i].TrimEnd(); }
}
