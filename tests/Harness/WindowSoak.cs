using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Soak;

/// <summary>What the window's own monkey did during a window soak.</summary>
public sealed record WindowChaos(int Resizes, int FullScreenToggles, int FocusLosses, int Pauses);

/// <summary>
/// The soak in a real window: the same races, monkey and per-race checks as the headless soak, while a second monkey
/// works the window as a player's desktop would: resizes it (upright, on its side, tiny), toggles full screen through
/// the game's own F11, takes the keyboard focus away and gives it back (which pauses a race), and pauses and resumes
/// with P, resuming a paused race a moment later as a player would. Each frame is a fixed sixtieth of a
/// second of game time, so a slow display plays the same races in slow motion.
/// </summary>
public static class WindowSoak
{
    public static (SoakReport Report, WindowChaos Chaos) Run(int races, int seed, Action<int, SoakReport>? progress = null)
    {
        var log = new StringWriter();
        var options = SoakRun.Options(seed, log);
        var host = new WindowHost(options, new WindowOptions { FrameTime = 1f / 60f });
        var rng = new Random(seed * 7919 + 1);
        int resizes = 0, toggles = 0, focusLosses = 0, pauses = 0;
        var wasPaused = false;
        var resumeAt = 0;
        var focus = new Focus();
        try
        {
            var soak = new SoakRun(new SoakHost(host.Scene, host.Prefs, host.PressKey), seed);
            using var frames = soak.Play(races, progress).GetEnumerator();
            var nextAct = 120;
            var frame = 0;
            var unfocusedUntil = -1;
            host.BeforeFrame += () =>
            {
                if (!frames.MoveNext()) { AppFlags.QuitRequested = true; return; }
                frame++;
                if (frame == unfocusedUntil) { focus.Give(); soak.Note("window focused again"); }
                if (Pause.IsPaused && !wasPaused) { pauses++; resumeAt = Math.Max(resumeAt, frame + rng.Next(30, 240)); soak.Note("paused"); }
                wasPaused = Pause.IsPaused;
                if (Pause.IsPaused && frame >= resumeAt && frame >= unfocusedUntil)
                {
                    host.PressKey(Key.P);
                    soak.Note("P to resume");
                    resumeAt = frame + 30;
                    return;
                }
                if (frame < nextAct) return;
                nextAct = frame + rng.Next(60, 360);
                switch (rng.Next(7))
                {
                    case < 3:
                        var (w, h) = rng.Next(5) switch
                        {
                            0 => (rng.Next(90, 200), rng.Next(160, 300)),      // tiny
                            1 => (rng.Next(700, 1260), rng.Next(300, 700)),    // on its side
                            _ => (rng.Next(300, 700), rng.Next(600, 1000)),    // upright
                        };
                        Raylib.SetWindowSize(w, h);
                        soak.Note($"window resized to {w}x{h}");
                        resizes++;
                        break;
                    case < 5:
                        host.PressKey(Key.F11);
                        soak.Note("F11");
                        toggles++;
                        break;
                    case 5:
                        if (Pause.IsPaused) break;
                        host.PressKey(Key.P);
                        soak.Note("P to pause");
                        break;
                    default:
                        if (unfocusedUntil > frame) break;
                        focus.Take();
                        unfocusedUntil = frame + rng.Next(30, 240);
                        soak.Note("window lost the focus");
                        focusLosses++;
                        break;
                }
            };
            try { host.Run(); }
            catch (SoakFailure) { throw; }
            catch (Exception e) { soak.Fail(e); }
            return (soak.Report, new WindowChaos(resizes, toggles, focusLosses, pauses));
        }
        finally
        {
            focus.Dispose();
            SoakRun.Close(host, options, seed, log, expected: line => line.Contains("no audio device", StringComparison.Ordinal));
        }
    }

    /// <summary>The keyboard focus, moved by a connection of our own to the display, as another program taking it would.</summary>
    sealed class Focus : IDisposable
    {
        const int PointerRoot = 1, RevertToPointerRoot = 1;
        readonly nint _display = OperatingSystem.IsLinux() ? XOpenDisplay(0) : 0;

        public void Take() => Set(PointerRoot);

        public unsafe void Give() => Set((nint)Raylib.GetWindowHandle());

        // A request the display refuses (the window not viewable for a moment) must not reach the game's own handler,
        // which takes any error for the window gone.
        unsafe void Set(nint window)
        {
            if (_display == 0) return;
            var previous = XSetErrorHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)&Ignore);
            XSetInputFocus(_display, window, RevertToPointerRoot, 0);
            XSync(_display, 0);
            XSetErrorHandler((void*)previous);
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
        static int Ignore(nint display, nint error) => 0;

        public void Dispose() { if (_display != 0) XCloseDisplay(_display); }

        [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] static extern int XSetInputFocus(nint display, nint window, int revertTo, nint time);
        [DllImport("libX11.so.6")] static extern int XSync(nint display, int discard);
        [DllImport("libX11.so.6")] static extern unsafe nint XSetErrorHandler(void* handler);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    }
}
