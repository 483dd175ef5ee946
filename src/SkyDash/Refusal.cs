using System.Globalization;
using Engine;

namespace SkyDash;

/// <summary>
/// A refusal to start (no display, broken content, a second game on the same save) reaches the player however
/// the game was started: the one line goes to standard error, is appended to refusals.log in the state folder
/// (kept, with the time and the version, for whoever looks later), and, where nobody reads standard error (the
/// desktop entry, a windowed program) and a display can be opened, is shown in a small message window.
/// </summary>
public sealed class Refusal(TextWriter stderr, string? stateDir, bool mayShowWindow)
{
    public const string LogFileName = "refusals.log";
    /// <summary>Set to 1, a refusal is always shown in a window; to 0, never.</summary>
    public const string WindowVariable = "SKYDASH_MESSAGE_WINDOW";

    /// <summary>Tells the line everywhere it should go, and returns <paramref name="status"/>.</summary>
    public int Tell(string line, int status, bool displayAvailable = true)
    {
        stderr.WriteLine(line);
        Append(line);
        if (displayAvailable && mayShowWindow && WantsWindow())
        {
            try { MessageWindow.Show("SkyDash cannot start", Strip(line), windowClass: CommandLine.AppName); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        }
        return status;
    }

    void Append(string line)
    {
        if (string.IsNullOrEmpty(stateDir)) return;
        try
        {
            Directory.CreateDirectory(stateDir);
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
            File.AppendAllText(Path.Combine(stateDir, LogFileName), $"{stamp} SkyDash {AppVersion.Current}: {Strip(line)}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The line went to standard error already; a log that cannot be written is no second refusal.
        }
    }

    static string Strip(string line) => line.StartsWith(CommandLine.AppName + ": ", StringComparison.Ordinal) ? line[(CommandLine.AppName.Length + 2)..] : line;

    static bool WantsWindow() => Environment.GetEnvironmentVariable(WindowVariable) switch
    {
        "1" => true,
        "0" => false,
        _ => NobodyReadsStandardError(),
    };

    /// <summary>
    /// Standard error goes nowhere a person reads it: closed, the null device, or a socket (a desktop session's
    /// journal); a terminal, a pipe and a file are read by someone, so no window pops up over them.
    /// </summary>
    internal static bool NobodyReadsStandardError()
    {
        if (OperatingSystem.IsWindows()) return !WindowsConsole.HasStandardError;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var target = new FileInfo("/proc/self/fd/2").LinkTarget;
            return target is null || target == "/dev/null" || target.StartsWith("socket:", StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }
}
