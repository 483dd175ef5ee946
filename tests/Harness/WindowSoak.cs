using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Soak;

/// <summary>
/// What the window's own monkey did during a window soak, and what the window did in answer: F11 presses and the
/// full-screen changes that followed them.
/// </summary>
public sealed record WindowChaos(int Resizes, int FullScreenPresses, int FullScreenChanges, int FocusTakes);

/// <summary>
/// The soak in a real window: the same races, monkey and per-race checks as the headless soak, while a second monkey
/// works the window as a player's desktop would: resizes it (upright, on its side, tiny), toggles full screen through
/// the game's own F11, takes the keyboard focus away (once in every race while it runs, and at random) and gives it
/// back, and pauses and resumes with P, resuming a paused race a moment later as a player would. The soak holds each
/// focus loss mid-race to its pause and the resumed race to running on. Each frame is a fixed sixtieth of a second of
/// game time, so a slow display plays the same races in slow motion.
/// </summary>
public static class WindowSoak
{
    /// <summary>Frames after F11 by which the window must have changed between full screen and a window.</summary>
    const int FullScreenBound = 10;

    public static (SoakReport Report, WindowChaos Chaos) Run(int races, int seed, Action<int, SoakReport>? progress = null)
    {
        var log = new StringWriter();
        var options = SoakRun.Options(seed, log);
        var host = new WindowHost(options, new WindowOptions { FrameTime = 1f / 60f });
        var rng = new Random(seed * 7919 + 1);
        int resizes = 0, presses = 0, changes = 0, takes = 0;
        var wasPaused = false;
        var resumeAt = 0;
        var focus = new Focus();
        var report = new SoakReport(0, 0, 0, 0, 0, 0);
        var closed = false;
        try
        {
            var soak = new SoakRun(new SoakHost(host.Scene, host.Prefs, host.PressKey), seed);
            using var frames = soak.Play(races, progress).GetEnumerator();
            var nextAct = 120;
            var frame = 0;
            var unfocusedUntil = -1;
            var focusTakenInRace = 0;
            var focusDueAt = -1;
            var fullScreenCheckAt = -1;
            var fullScreenBefore = false;
            void TakeFocus()
            {
                // Only a window that has the focus can lose it: one the display never focused would prove nothing.
                var had = Raylib.IsWindowFocused();
                focus.Take();
                unfocusedUntil = frame + rng.Next(30, 240);
                soak.Note(had ? "window lost the focus" : "focus taken from a window that did not have it");
                if (had) soak.FocusLost();
                takes++;
            }
            host.BeforeFrame += () =>
            {
                if (!frames.MoveNext()) { AppFlags.QuitRequested = true; return; }
                frame++;
                if (focus.Window == 0 && Raylib.IsWindowFocused()) focus.Remember();
                if (frame == unfocusedUntil) { focus.Give(); soak.Note("window focused again"); }
                if (frame == fullScreenCheckAt)
                {
                    if (FullScreen() != fullScreenBefore) changes++;
                    else soak.Note($"F11 changed nothing in {FullScreenBound} frames");
                    fullScreenCheckAt = -1;
                }
                if (Pause.IsPaused && !wasPaused) { resumeAt = Math.Max(resumeAt, frame + rng.Next(30, 240)); soak.Note("paused"); }
                wasPaused = Pause.IsPaused;
                if (Pause.IsPaused && frame >= resumeAt && frame >= unfocusedUntil)
                {
                    host.PressKey(Key.P);
                    soak.Note("P to resume");
                    resumeAt = frame + 30;
                    return;
                }
                // Once in every race, a moment after it starts, another program takes the focus.
                if (focusTakenInRace != soak.RaceNumber && soak.RaceRunning && unfocusedUntil <= frame && !soak.FollowingFocusLoss)
                {
                    if (focusDueAt < 0) focusDueAt = frame + rng.Next(30, 120);
                    // The window has the focus a moment before (a resize or full screen can leave it without).
                    else if (frame == focusDueAt - 10) focus.Give();
                    else if (frame >= focusDueAt) { focusTakenInRace = soak.RaceNumber; focusDueAt = -1; TakeFocus(); return; }
                }
                if (frame < nextAct || soak.FollowingFocusLoss || fullScreenCheckAt >= 0) return;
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
                        fullScreenBefore = FullScreen();
                        fullScreenCheckAt = frame + FullScreenBound;
                        host.PressKey(Key.F11);
                        soak.Note("F11");
                        presses++;
                        break;
                    case 5:
                        if (Pause.IsPaused) break;
                        host.PressKey(Key.P);
                        soak.Note("P to pause");
                        break;
                    default:
                        if (unfocusedUntil > frame) break;
                        TakeFocus();
                        break;
                }
            };
            try { host.Run(); }
            catch (SoakFailure) { throw; }
            catch (Exception e) { soak.Fail(e); }
            report = soak.Report;
            if (fullScreenCheckAt >= 0) presses--;   // pressed in the last frames: not followed
            closed = true;
            focus.Dispose();
            report = report with { CoinsSaved = SoakRun.Close(host, options, seed, log, expected: line => line.Contains("no audio device", StringComparison.Ordinal)) };
            return (report, new WindowChaos(resizes, presses, changes, takes));
        }
        finally
        {
            if (!closed)
            {
                focus.Dispose();
                SoakRun.Close(host, options, seed, log, expected: line => line.Contains("no audio device", StringComparison.Ordinal));
            }
        }
    }

    static bool FullScreen() => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The keyboard focus, moved by a connection of our own to the display, as another program taking it would.</summary>
    sealed class Focus : IDisposable
    {
        const int None = 0, RevertToPointerRoot = 1;
        readonly nint _display = OperatingSystem.IsLinux() ? XOpenDisplay(0) : 0;

        /// <summary>The focus goes nowhere, as when another program's window takes it: the game's window loses it.</summary>
        public void Take() => Set(None);

        /// <summary>The game's X window, once <see cref="Remember"/> found it.</summary>
        public nint Window { get; private set; }

        /// <summary>Notes the window that has the focus now: called while the game's window has it, that is the game's.</summary>
        public void Remember()
        {
            if (_display == 0) return;
            XGetInputFocus(_display, out var window, out _);
            if (window > 1) Window = window;   // not None, not PointerRoot
        }

        public void Give() { if (Window != 0) Set(Window); }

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
        [DllImport("libX11.so.6")] static extern int XGetInputFocus(nint display, out nint window, out int revertTo);
        [DllImport("libX11.so.6")] static extern unsafe nint XSetErrorHandler(void* handler);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    }
}
