using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// A small window manager (twm) started on the test's display for as long as the test holds it. A bare virtual display
/// has none, and a window is only minimised, restored or closed from its frame through one. A machine without it fails
/// the test rather than skip it, since the test's path would not run (<c>.ci/run</c> installs it).
/// </summary>
public sealed class WindowManager : IDisposable
{
    const string Program = "twm";
    // No title bar or border to change the window's size, windows placed without asking, minimised by unmapping.
    const string Config = "RandomPlacement\nNoTitle\nBorderWidth 0\nIconifyByUnmapping\nNoGrabServer\n";

    readonly TempDir _folder = new("wm");
    Process? _process;

    WindowManager() { }

    /// <summary>Starts it on $DISPLAY and waits until it manages the display.</summary>
    public static WindowManager Start()
    {
        if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, Program))))
            throw new InvalidOperationException($"this test needs the window manager {Program} on the PATH (.ci/run installs it)");
        var wm = new WindowManager();
        try
        {
            File.WriteAllText(wm._folder["twmrc"], Config);
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (true)
            {
                if (wm._process == null || wm._process.HasExited) wm.Launch();
                Thread.Sleep(100);
                // Asking for the root window's redirect fails once a window manager holds it.
                if (!wm._process!.HasExited && !RedirectIsFree()) return wm;
                if (DateTime.UtcNow > deadline) throw new TimeoutException($"{Program} did not take the display within 15 s");
            }
        }
        catch
        {
            wm.Dispose();
            throw;
        }
    }

    void Launch()
    {
        _process?.Dispose();
        var start = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add(_folder["twmrc"]);
        _process = Process.Start(start)!;
        // It complains about fonts it lacks; read and drop it, so that it never blocks on a full pipe.
        _process.ErrorDataReceived += (_, _) => { };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public void Dispose()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process?.Dispose();
        _folder.Dispose();
    }

    const long SubstructureRedirectMask = 1L << 20;
    static volatile bool s_refused;

    // Takes the redirect for a moment and gives it back; true if nobody held it. A window manager starting in that
    // moment fails and is started again by the loop above.
    static unsafe bool RedirectIsFree()
    {
        var display = XOpenDisplay(0);
        if (display == 0) return true;   // refused for a moment (a display resetting): ask again
        try
        {
            s_refused = false;
            var previous = XSetErrorHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)&Refused);
            var root = XDefaultRootWindow(display);
            XSelectInput(display, root, (nint)SubstructureRedirectMask);
            XSync(display, 0);
            if (!s_refused) { XSelectInput(display, root, 0); XSync(display, 0); }
            XSetErrorHandler((void*)previous);
            return !s_refused;
        }
        finally { XCloseDisplay(display); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Refused(nint display, nint error) { s_refused = true; return 0; }

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] static extern int XSelectInput(nint display, nint window, nint mask);
    [DllImport("libX11.so.6")] static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] static extern unsafe nint XSetErrorHandler(void* handler);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
}
