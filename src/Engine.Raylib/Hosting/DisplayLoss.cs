using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The X display taking the window away from under the game (the window killed from outside, the server gone): Xlib
/// would print its own error and end the process. Instead the game keeps what must outlive the run, the save and the
/// settings are written, one line says what happened (and whether they were saved), and the game exits with
/// <see cref="ExitStatus"/>.
/// </summary>
public static unsafe class DisplayLoss
{
    /// <summary>The exit status after the display took the window away.</summary>
    public const int ExitStatus = 5;

    /// <summary>What the last save before the exit came to: each written or not, and whether it had a file to go to at all.</summary>
    public readonly record struct Saved(bool Progress, bool ProgressHasFile, bool Settings, bool SettingsHaveFile);

    static TextWriter _log = TextWriter.Null;
    static string _logPrefix = "";
    static Func<Saved>? _save;
    static bool _watching;

    /// <summary>Takes over Xlib's fatal-error handlers, once the window is open (raylib's window library loads Xlib).</summary>
    /// <param name="save">Keeps the game's end and writes the save and the settings, saying how it went.</param>
    public static void Watch(TextWriter log, string logPrefix, Func<Saved> save)
    {
        _log = log;
        _logPrefix = logPrefix;
        _save = save;
        if (_watching || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            XSetIOErrorHandler(&OnConnectionLost);
            XSetErrorHandler(&OnError);
            _watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not on X: nothing to take over
    }

    /// <summary>The part of the line that says what was saved; only what was written is called saved.</summary>
    internal static string Say(Saved s)
    {
        var progress = s.Progress ? "progress is saved" : s.ProgressHasFile ? "progress could not be saved" : "progress was kept in memory only and is lost";
        if (!s.SettingsHaveFile) return progress;
        return (s.Progress, s.Settings) switch
        {
            (true, true) => "progress and settings are saved",
            (_, true) => progress + "; the settings are saved",
            _ => progress + "; the settings could not be saved",
        };
    }

    [DllImport("libX11.so.6")] static extern nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
    [DllImport("libX11.so.6")] static extern nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnConnectionLost(nint display)
    {
        SaveAndExit("the display closed the connection to the window (the window was killed from outside, or the X server stopped)");
        return 0;
    }

    // The window library catches the errors it expects around its own calls; any other one reaching here would have
    // ended the process in Xlib: for this game it means the window is gone (destroyed by another client).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(nint display, nint error)
    {
        var code = Marshal.ReadByte(error, 4 * IntPtr.Size); // XErrorEvent.error_code, after type, display, resource id and serial
        SaveAndExit($"the display refused a request on the window (X error {code}; the window was likely destroyed from outside)");
        return 0;
    }

    static void SaveAndExit(string what)
    {
        string saved;
        try { saved = Say(_save?.Invoke() ?? default); }
        catch (Exception e) { saved = $"progress could not be saved ({e.GetType().Name}: {e.Message})"; }
        _log.WriteLine(LogLine.Of(_logPrefix, $"{what}; {saved}. Exiting with status {ExitStatus}."));
        _log.Flush();
        Environment.Exit(ExitStatus);
    }
}
