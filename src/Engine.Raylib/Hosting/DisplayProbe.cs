using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The X display, asked whether it answers before raylib opens its window there, and held open until that window is.
///
/// Raylib does not stop when its window library cannot reach the display: it goes on to set up OpenGL through
/// function pointers that are null (the first window of a process) or left from the last window, which point into
/// a GL library since unloaded; the process then dies, or runs whatever now lies at those addresses and corrupts its
/// memory. So a display that cannot be opened is refused here with one line. An X server also resets itself when its
/// last client leaves, and for a moment turns new connections away: a process that closes its window and opens the
/// next at once, or starts as another leaves, would meet that moment. A local server whose socket is there is therefore
/// asked again for a few seconds, and the connection this probe holds keeps the server from resetting while raylib
/// connects in turn.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    /// <summary>How long a local server is given to come back from a reset.</summary>
    public static readonly TimeSpan ResetWait = TimeSpan.FromSeconds(5);

    nint _display;

    DisplayProbe(nint display, int width, int height)
    {
        _display = display;
        ScreenSize = (width, height);
    }

    /// <summary>The display's screen in pixels (all its monitors together).</summary>
    public (int Width, int Height) ScreenSize { get; }

    /// <summary>
    /// Opens the display raylib is about to use, or throws <see cref="NoDisplayException"/> saying why there is none;
    /// null where raylib's window library reaches the window system itself (not Linux).
    /// </summary>
    public static DisplayProbe? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                throw new NoDisplayException("no X display to open a window on (DISPLAY is not set; under Wayland the game draws through XWayland, which sets it)");
            throw new NoDisplayException("no display to open a window on (DISPLAY is not set); run it on a desktop or under xvfb-run");
        }
        nint display;
        try
        {
            XInitThreads();
            display = Connect(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new NoDisplayException("the X11 library (libX11.so.6) is not installed, so no window can be opened");
        }
        if (display == 0) throw new NoDisplayException($"the display '{name}' (DISPLAY) cannot be opened; run it on a desktop or under xvfb-run");
        if (!XQueryExtension(display, "GLX", out _, out _, out _))
        {
            XCloseDisplay(display);
            throw new NoDisplayException($"the display '{name}' offers no OpenGL (its X server has no GLX), so the game cannot draw on it");
        }
        var screen = XDefaultScreen(display);
        return new DisplayProbe(display, XDisplayWidth(display, screen), XDisplayHeight(display, screen));
    }

    static nint Connect(string name)
    {
        var display = XOpenDisplay(0);
        if (display != 0 || !IsLocalServer(name)) return display;
        var clock = Stopwatch.StartNew();
        for (var wait = 5; display == 0 && clock.Elapsed < ResetWait; wait = Math.Min(wait * 2, 200))
        {
            Thread.Sleep(wait);
            display = XOpenDisplay(0);
        }
        return display;
    }

    /// <summary>Whether <paramref name="name"/> names a server on this machine whose socket is there (":1", "unix:1.0"), one that may be resetting.</summary>
    internal static bool IsLocalServer(string name)
    {
        var colon = name.LastIndexOf(':');
        if (colon < 0) return false;
        var host = name[..colon];
        if (host is not ("" or "unix")) return false;
        var number = name[(colon + 1)..];
        var dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        return number.Length > 0 && number.All(char.IsAsciiDigit) && File.Exists($"/tmp/.X11-unix/X{number}");
    }

    /// <summary>Lets the connection go: once raylib's window is open, its own connection keeps the server up.</summary>
    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [DllImport("libX11.so.6")] static extern int XInitThreads();
    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(nint display);
    [DllImport("libX11.so.6")] static extern int XDisplayWidth(nint display, int screen);
    [DllImport("libX11.so.6")] static extern int XDisplayHeight(nint display, int screen);
    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);
}
