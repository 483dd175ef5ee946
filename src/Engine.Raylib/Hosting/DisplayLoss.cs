using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The X display taking the window away from under the game (the window killed from outside, the server gone): Xlib
/// would print its own error and end the process. Instead the save is written, one line says what happened, and the
/// game exits with <see cref="ExitStatus"/>.
/// </summary>
public static unsafe class DisplayLoss
{
    /// <summary>The exit status after the display took the window away.</summary>
    public const int ExitStatus = 5;

    static TextWriter _log = TextWriter.Null;
    static string _logPrefix = "";
    static bool _watching;

    /// <summary>Takes over Xlib's fatal-error handlers, once the window is open (raylib's window library loads Xlib).</summary>
    public static void Watch(TextWriter log, string logPrefix)
    {
        _log = log;
        _logPrefix = logPrefix;
        if (_watching || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            XSetIOErrorHandler(&OnConnectionLost);
            XSetErrorHandler(&OnError);
            _watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not on X: nothing to take over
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
        try { PersistentStore.Current.Flush(); saved = "progress is saved"; }
        catch (Exception e) { saved = $"progress could not be saved ({e.Message})"; }
        _log.WriteLine(LogLine.Of(_logPrefix, $"{what}; {saved}. Exiting with status {ExitStatus}."));
        _log.Flush();
        Environment.Exit(ExitStatus);
    }
}
