using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace SkyDash;

/// <summary>
/// SkyDash.exe is a windowed program, so starting it from the desktop opens no console beside the game. Started
/// from a console (cmd, PowerShell, a terminal), it attaches to that console at once, so --help, --version and any
/// refusal are printed where they were asked for; output already redirected to a file or a pipe stays there.
/// </summary>
[SupportedOSPlatform("windows")]
static class WindowsConsole
{
    const uint AttachParentProcess = 0xFFFFFFFF;
    const int StdOutput = -11, StdError = -12;
    const uint FileTypeUnknown = 0;

    [DllImport("kernel32.dll", SetLastError = true)] static extern bool AttachConsole(uint processId);
    [DllImport("kernel32.dll")] static extern nint GetStdHandle(int which);
    [DllImport("kernel32.dll")] static extern uint GetFileType(nint handle);

    static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;

    /// <summary>Standard error reaches something: a console, a file or a pipe.</summary>
    public static bool HasStandardError => Usable(GetStdHandle(StdError));

    /// <summary>Attaches to the console of the process that started the game, if there is one, and writes there.</summary>
    public static void AttachToParent()
    {
        var (output, error) = (Usable(GetStdHandle(StdOutput)), Usable(GetStdHandle(StdError)));
        if (output && error) return;
        if (!AttachConsole(AttachParentProcess)) return; // started from the desktop: no console, and none is wanted
        try
        {
            if (!output) Console.SetOut(ConsoleWriter());
            if (!error) Console.SetError(ConsoleWriter());
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static StreamWriter ConsoleWriter() => new(new FileStream("CONOUT$", FileMode.Open, FileAccess.Write)) { AutoFlush = true };
}
