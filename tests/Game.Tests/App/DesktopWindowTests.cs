using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

/// <summary>
/// What a desktop player does to the window itself: F3 and F11 pressed on the keyboard (real key events from the
/// display, not keys handed to the host), and the window closed from its frame, as a window manager's close box asks.
/// </summary>
[Collection("Host")]
public sealed class DesktopWindowTests
{
    static string[] WindowsOf(int pid) =>
        Xdotool.Run("search", "--pid", pid.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [SkippableFact]
    public void F3_and_F11_pressed_on_the_keyboard_show_the_figures_and_go_full_screen_and_back()
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        using var dir = new TempDir("save");
        using var content = TestContent.Folder(("Scenes/Main.json", "{ \"name\": \"Main\" }"));
        var options = new HostOptions { DataDir = dir.Path, Log = TextWriter.Null, ContentRoot = content.Path, Muted = true };
        var seen = new List<(int Frame, bool Stats, bool Full, int Width)>();
        var frame = 0;
        using var host = new WindowHost(options, new WindowOptions { Frames = 400, FrameTime = 1f / 60f });
        // Each key goes to the window with the focus, as typing does; the frames between let the display answer.
        var presses = new Dictionary<int, string> { [20] = "F3", [60] = "F11", [140] = "F3", [180] = "F11" };
        host.BeforeFrame += () =>
        {
            frame++;
            if (frame == 10)
                foreach (var w in WindowsOf(Environment.ProcessId)) Xdotool.Run("windowfocus", "--sync", w);
            if (presses.TryGetValue(frame, out var key)) Xdotool.Run("key", key);
            seen.Add((frame, host.StatsVisible, Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), Raylib.GetScreenWidth()));
            if (frame == 260) AppFlags.QuitRequested = true;
        };
        Assert.Equal(0, host.Run());

        (bool Stats, bool Full, int Width) At(int f) { var s = seen.Single(x => x.Frame == f); return (s.Stats, s.Full, s.Width); }
        Assert.Equal((false, false, 450), At(19));
        Assert.Equal((true, false, 450), At(55));      // F3: the figures
        var full = At(135);                            // F11: the whole screen
        Assert.True(full.Stats && full.Full && full.Width > 450, $"after F11: {full}");
        Assert.Equal((false, true), (At(175).Stats, At(175).Full));   // F3 again: gone, still full screen
        Assert.Equal((false, false, 450), At(255));    // F11 again: the window at its own size
    }

    [SkippableFact]
    public void Closing_the_window_from_its_frame_mid_race_saves_and_quits_with_status_0_and_nothing_said()
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        using var dir = new TempDir("save");
        var (status, errors) = AppProcess.RunWhile(TimeSpan.FromSeconds(90), app =>
        {
            var window = WindowLossTests.WaitForWindow(app);
            Thread.Sleep(2500); // into the first race
            CloseBox.Press(ulong.Parse(window));
        }, "--autoplay", "--mute", "--seed", "3", "--data-dir", dir.Path);

        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.Contains("no audio device", StringComparison.Ordinal) && !l.Contains("font", StringComparison.Ordinal)).ToList();
        Assert.True(status == 0, $"status {status}; it wrote: {errors}");
        Assert.Empty(lines);
        var log = new StringWriter();
        var save = new PersistentStore(dir.Path, log);
        Assert.Equal("", log.ToString());
        Assert.Equal(1, save.GetInt("launch_count"));
        Assert.True(File.Exists(Path.Combine(dir.Path, SettingsFile.FileName)), "the settings were not written at the close");
    }

    /// <summary>The request a window manager sends when its close box is pressed: WM_DELETE_WINDOW, from our own connection.</summary>
    static class CloseBox
    {
        public static unsafe void Press(ulong window)
        {
            var display = XOpenDisplay(0);
            Assert.True(display != 0, "cannot open the display");
            try
            {
                var e = new XClientMessageEvent
                {
                    type = 33, // ClientMessage
                    window = window,
                    message_type = XInternAtom(display, "WM_PROTOCOLS", 0),
                    format = 32,
                };
                e.data[0] = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
                e.data[1] = 0; // CurrentTime
                Assert.NotEqual(0, XSendEvent(display, window, 0, 0, &e));
                XSync(display, 0);
            }
            finally { XCloseDisplay(display); }
        }

        // Xlib's XClientMessageEvent inside its 192-byte event union, as laid out on a 64-bit system.
        [StructLayout(LayoutKind.Sequential, Size = 192)]
        unsafe struct XClientMessageEvent
        {
            public int type;
            public ulong serial;
            public int send_event;
            public nint display;
            public ulong window;
            public ulong message_type;
            public int format;
            public fixed long data[5];
        }

        [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] static extern ulong XInternAtom(nint display, string name, int onlyIfExists);
        [DllImport("libX11.so.6")] static extern unsafe int XSendEvent(nint display, ulong window, int propagate, long mask, XClientMessageEvent* e);
        [DllImport("libX11.so.6")] static extern int XSync(nint display, int discard);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    }
}
