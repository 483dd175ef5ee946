using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Runs the engine and the content in a native window, the phone's screen on the desktop: the game renders
/// into a target of <see cref="Screen.RenderWidth"/> × <see cref="Screen.RenderHeight"/> that is scaled into
/// the window keeping its aspect, and <see cref="Screen"/> is that picture, the phone's screen, never the window's
/// own shape (a window that lies on its side at start shows an upright phone); the mouse's left button is the
/// finger, and keys and a gamepad stand in for it; closing the window, or SIGINT, SIGTERM or SIGHUP, saves and quits at
/// once; a window without the focus passes no input and tells the game every frame that it is away, as sleeping minimised
/// does (see <see cref="Pause"/>), unless a scripted player plays (<see cref="WindowOptions.PlaysWithoutFocus"/>); F11
/// toggles full screen, F3 the overlay of frame figures. A minimised window sleeps.
/// </summary>
public sealed class WindowHost : IDisposable
{
    static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime;

    readonly WindowOptions _window;
    readonly GameLoop _loop;
    readonly List<Key> _keys = new();
    readonly List<string> _shots = new();
    readonly List<Key> _keysForOneFrame = new();
    readonly List<Key> _keysPressed = new();
    readonly FramePacer _pacer = new();
    SettingsKeeper _settings = null!;
    readonly FrameStats _stats = new();
    string _statsText = "";
    byte[] _statsUtf8 = [0];
    TextPainter? _text;
    SpriteTextures? _sprites;
    SceneRenderer? _renderer;
    const int ModelsPreparedAFrame = 2;
    bool _preparing = true;
    Overlay2D? _overlay;
    RenderTexture2D _target;
    bool _hasTarget;
    int _vsyncApplied = -1;
    bool _disposed;
    readonly QuitSignals _signals;

    /// <summary>Opens the window and loads the scene; throws <see cref="NoDisplayException"/> when no window can open.</summary>
    public WindowHost(HostOptions options, WindowOptions window)
    {
        Options = options;
        _window = window;
        _signals = new QuitSignals();
        // The window takes a while to open: the content's pictures, its sounds and the font's glyphs are made meanwhile.
        ContentWarmUp.Start(options.ContentRoot);
        var glyphs = Task.Run(() =>
        {
            var atlas = TextPainter.Rasterize(SystemFont.FindBoldSans());
            StartPhases.Mark("[the font's glyphs drawn]");
            return atlas;
        });
        var settings = new SettingsFile(options.SettingsDir, options.Log, options.LogPrefix);
        var saved = window.RestoreSavedWindow ? settings.Current : null;
        var display = DisplayProbe.Open();
        StartPhases.Mark("the display answered");
        // The scene is read and built on another thread while the window opens, on the screen the window is asked
        // to be. A full screen's size is the window system's to say, and forgetting the progress must wait until a
        // window is there: those start the scene once the window is open, as does a window that opened at another size.
        var (askedWidth, askedHeight) = OpenSize(options, saved, display?.ScreenSize);
        // A first window sized from its monitor: the display's screen foretells the size (one monitor, or monitors
        // side by side), so the scene still starts beside the window; the window checks against its own monitor once
        // open. Where nothing foretells it, the window opens hidden and the scene waits for it.
        var fromMonitor = window.SizeFromMonitor && saved?.WindowSize == null;
        var foretold = fromMonitor && display?.ScreenSize is var (dw, dh) && dw > 0 && dh > 0;
        if (foretold) (askedWidth, askedHeight) = WindowLimits.FirstWindow(display!.ScreenSize.Width, display.ScreenSize.Height);
        var asked = window.FullScreen || saved?.FullScreen == true || window.ResetProgress || (fromMonitor && !foretold)
            ? ((int Width, int Height)?)null
            : Letterbox.PhoneScreen(askedWidth, askedHeight);
        var early = asked is var (aw, ah) ? Task.Run(() => StartGame(options, window, settings, aw, ah)) : null;
        using (display) OpenWindow(options, window, saved, (askedWidth, askedHeight), fromMonitor, hidden: fromMonitor && !foretold);
        DisplayLoss.Watch(options.Log, options.LogPrefix, SaveForExit);
        try
        {
            _text = TextPainter.Load(glyphs.GetAwaiter().GetResult());
            StartPhases.Mark("the font on the GPU");
            if (!_text.UsesSystemFont) options.Log.WriteLine(LogLine.Of(options.LogPrefix, "no bold sans font found on this system; using the built-in one."));
            _sprites = new SpriteTextures();
            _renderer = new SceneRenderer(_text);
            _overlay = new Overlay2D(_text, _sprites);
            StartPhases.Mark("the renderer");
            var screen = Letterbox.PhoneScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            (GameLoop, SettingsKeeper)? game = null;
            if (early != null)
            {
                game = early.GetAwaiter().GetResult();
                StartPhases.Mark("the scene ready (read and built beside the window)");
            }
            if (game == null || asked != screen) game = StartGame(options, window, settings, screen.Width, screen.Height);
            (_loop, _settings) = game.Value;
            _loop.Context.Enter();
            if (window.Pacing is { } pacing) _settings.PaceThisRun(pacing);
            AudioDevice.Open(_loop.Context, options.Log);
            StartPhases.Mark("the audio device");
        }
        catch
        {
            ReleaseDevice();
            _signals.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The engine context, its stores and the scene, on a screen of this size, with the saved settings kept in step;
    /// no window is needed, so it can run on another thread while the window opens.
    /// </summary>
    static (GameLoop, SettingsKeeper) StartGame(HostOptions options, WindowOptions window, SettingsFile settings, int screenWidth, int screenHeight)
    {
        SettingsKeeper keeper = null!;
        var loop = HostStart.Start(options, Math.Max(1, screenWidth), Math.Max(1, screenHeight), window.ShotsDir, context =>
        {
            // The saved volumes and mute reach this context's mixer before the scene hears of them.
            keeper = new SettingsKeeper(context, settings);
            if (window.ResetProgress) { context.Prefs.DeleteAll(); context.Prefs.Flush(); }
        });
        return (loop, keeper);
    }

    public HostOptions Options { get; }
    /// <summary>Everything this host's game owns.</summary>
    public EngineContext Context => _loop.Context;
    public Scene Scene => Context.Scene;
    public ResourceStore Store => Context.Resources;
    public PersistentStore Prefs => Context.Prefs;
    /// <summary>The player's settings, kept in step with the mixer and the window.</summary>
    public SettingsFile Settings => _settings.File;
    /// <summary>The renderer, for its counters.</summary>
    public SceneRenderer Renderer => _renderer!;
    /// <summary>Runs before every frame; scripted players and benchmarks hook here.</summary>
    public event Action? BeforeFrame;

    /// <summary>Presses a key for the next frame, beside the keyboard's own: for scripted players, as the headless host's.</summary>
    public void PressKey(Key key) => _keysForOneFrame.Add(key);
    /// <summary>Runs in place of a frame while the window is minimised or has no area; tests restore it from here.</summary>
    public event Action? WhileAsleep;
    /// <summary>The F3 overlay: frames a second, a frame's milliseconds, its draws and its allocations.</summary>
    public bool StatsVisible { get; set; }
    /// <summary>Seconds spent drawing and presenting frames so far (the rest of a frame is the game), for benchmarks.</summary>
    public double DrawSeconds { get; private set; }
    /// <summary>Frames shown so far.</summary>
    public int FramesShown { get; private set; }
    /// <summary>From the start of the process to the first frame on screen.</summary>
    public TimeSpan FirstFrameAfterStart { get; private set; }

    /// <summary>
    /// The size the window opens at: the kept one or the one asked for, within <see cref="WindowLimits"/> and the
    /// <paramref name="screen"/> when it is known; a size it had to change is told in one line.
    /// </summary>
    static (int Width, int Height) OpenSize(HostOptions options, Settings? saved, (int Width, int Height)? screen)
    {
        var (width, height) = saved?.WindowSize ?? (options.Width, options.Height);
        var fit = WindowLimits.Fit(width, height, screen);
        if (fit != (width, height))
        {
            var why = width < WindowLimits.MinWidth || height < WindowLimits.MinHeight
                ? $"is below the smallest, {WindowLimits.MinWidth}x{WindowLimits.MinHeight}"
                : screen is var (sw, sh) ? $"does not fit the screen ({sw}x{sh})" : $"is above the largest, {WindowLimits.MaxSide}x{WindowLimits.MaxSide}";
            options.Log.WriteLine(LogLine.Of(options.LogPrefix, $"the {(saved?.WindowSize != null ? "kept " : "")}window size {width}x{height} {why}; opening it at {fit.Width}x{fit.Height}."));
        }
        return fit;
    }

    static void OpenWindow(HostOptions options, WindowOptions window, Settings? saved, (int Width, int Height) size, bool fromMonitor, bool hidden)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Where the window system scales windows for a dense screen (Windows, macOS), the window asks for its pixels
        // and draws the picture with all of them; an X11 window's pixels are the screen's already. Always run: left to
        // itself raylib waits inside EndDrawing for as long as the window is minimised, so the loop's own sleep (which
        // tells the game its window is away, keeps the pause out of game time and runs WhileAsleep) would never run.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        // A window sized from a monitor nothing foretold opens hidden, so it is never seen at the size it is about to leave.
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        var (width, height) = size;
        // The window system names a window's class after the title it opens with (X11's WM_CLASS, by which a dock
        // finds the desktop entry): it opens with the class, then takes its full title.
        var opening = string.IsNullOrEmpty(window.WindowClass) ? window.Title : window.WindowClass;
        Raylib.InitWindow(width, height, opening);
        StartPhases.Mark("the window open");
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException("the window could not be opened on this display");
        if (opening != window.Title) Raylib.SetWindowTitle(window.Title);
        if (fromMonitor)
        {
            var monitor = Raylib.GetCurrentMonitor();
            var scale = Raylib.GetWindowScaleDPI();
            var (mw, mh) = ((int)(Raylib.GetMonitorWidth(monitor) / MathF.Max(1, scale.X)), (int)(Raylib.GetMonitorHeight(monitor) / MathF.Max(1, scale.Y)));
            if (mw > 0 && mh > 0)
            {
                var fits = WindowLimits.FirstWindow(mw, mh);
                if (fits != (width, height)) Raylib.SetWindowSize(fits.Width, fits.Height);
                (width, height) = fits;
                var at = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)at.X + (mw - width) / 2, (int)at.Y + (mh - height) / 2);
            }
            if (hidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            for (var i = 0; i < 20 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
            {
                Raylib.PollInputEvents();
                Thread.Sleep(10);
            }
        }
        if (saved?.WindowPosition is var (x, y) && OnAMonitor(x, y, width)) Raylib.SetWindowPosition(x, y);
        if (window.Icon != null)
        {
            IReadOnlyList<Sprite> icons;
            try { icons = window.Icon.GetAwaiter().GetResult(); }
            catch
            {
                Raylib.CloseWindow(); // a broken icon recipe is a content fault: no window stays behind it
                throw;
            }
            SetIcons(icons);
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape goes through the game loop, so the save is flushed first
        MouseButtonEvents.Install(options.Log, options.LogPrefix);
        Raylib.SetWindowMinSize(WindowLimits.MinWidth, WindowLimits.MinHeight);
        if (!window.FullScreen && saved?.FullScreen != true) return;
        Raylib.ToggleBorderlessWindowed();
        // The new size arrives with the window system's events; the game should start on the screen it will have.
        for (var i = 0; i < 20 && Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height; i++)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(10);
        }
    }

    // The window system copies the pictures and picks the size each place wants, so raylib's copies can go at once.
    static unsafe void SetIcons(IReadOnlyList<Sprite> icons)
    {
        if (icons.Count == 0) return;
        var images = new Raylib_cs.Image[icons.Count];
        for (var i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            var data = (byte*)Raylib.MemAlloc((uint)icon.Pixels.Length);
            icon.Pixels.CopyTo(new Span<byte>(data, icon.Pixels.Length));
            images[i] = new Raylib_cs.Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        fixed (Raylib_cs.Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        foreach (var image in images) Raylib.UnloadImage(image);
    }

    /// <summary>Whether a window at this place would have its title bar on some monitor: one unplugged since leaves it where the system puts it.</summary>
    static bool OnAMonitor(int x, int y, int width)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mx = (int)at.X, my = (int)at.Y, mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // Some of the title bar's width and its top edge on the monitor is enough to grab it.
            var overlap = Math.Min(x + width, mx + mw) - Math.Max(x, mx);
            if (overlap >= Math.Min(64, width) && y >= my && y < my + mh - 32) return true;
        }
        return false;
    }

    WindowPlace Place()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y,
            Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
    }

    /// <summary>Runs until the player quits or the frame count is reached; returns the exit status.</summary>
    public int Run()
    {
        Context.Enter();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var first = true;
        while (true)
        {
            var quit = Raylib.WindowShouldClose() || _signals.Requested;
            if (!quit && ((Raylib.IsWindowMinimized() && !_window.PlaysWithoutFocus) || Raylib.GetScreenWidth() <= 0 || Raylib.GetScreenHeight() <= 0))
            {
                Raylib.PollInputEvents();
                if (!_window.PlaysWithoutFocus) Context.PauseState.WindowAway = true;
                WhileAsleep?.Invoke();
                Thread.Sleep(50);
                last = clock.Elapsed.TotalSeconds; // the pause is not game time
                continue;
            }

            var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var screen = Context.ScreenState;
            var fit = Letterbox.Fit(screen.RenderWidth, screen.RenderHeight, w, h);
            // The screen is the phone's, the picture in the window, whatever the window's own shape.
            var (sw, sh) = fit.ScreenSize;
            if (sw != screen.Width || sh != screen.Height) screen.SetWindowSize(sw, sh);
            var now = clock.Elapsed.TotalSeconds;
            var delta = _window.FrameTime ?? (first ? 1f / 60f : (float)(now - last));
            last = now;

            Context.Enter();
            BeforeFrame?.Invoke();
            _stats.FrameStarted();
            var pointer = fit.WindowToScreen(Raylib.GetMousePosition(), screen.Width, screen.Height);
            // Without the focus the player is busy elsewhere: nothing the devices say reaches the game (the pad is read
            // whichever window has the focus), and a race running then is paused, every frame, not only at the moment the
            // focus went. A scripted player plays on.
            var focused = Raylib.IsWindowFocused();
            if (!focused && !_window.PlaysWithoutFocus) Context.PauseState.WindowAway = true;
            _keys.Clear();
            if (focused)
                foreach (var (key, rk) in HostKeys.All)
                    if (Raylib.IsKeyDown(rk)) _keys.Add(key);
            _keys.AddRange(_keysForOneFrame);
            // Raylib queues every key that went down, even one let go again before this frame.
            _keysPressed.Clear();
            _backspaces = 0;
            for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            {
                if (focused && HostKeys.Find((KeyboardKey)code) is { } pressed) _keysPressed.Add(pressed);
                if (focused && code == (int)KeyboardKey.Backspace) _backspaces++;
            }
            _keysPressed.AddRange(_keysForOneFrame);
            _keysForOneFrame.Clear();
            ReadTypedText();
            var (presses, releases) = MouseButtonEvents.Take();
            if (!focused) (presses, releases) = (0, 0);
            _loop.Frame(delta, pointer, focused && Raylib.IsMouseButtonDown(MouseButton.Left), _keys, presses, releases, _keysPressed,
                focused ? ReadPad() : default);
            _settings.AfterFrame(Place());
            if (first) StartPhases.Mark("the first frame's hooks");

            var input = Context.InputState;
            if (input.KeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
            if (input.KeyDown(Key.F3)) StatsVisible = !StatsVisible;
            if (_window.Frames is { } n && FramesShown + 1 >= n) quit = true;
            var flags = Context.FlagState;
            if (flags.QuitRequested) quit = true;

            ApplyVSync();
            // Kept from frame to frame: a frame without pictures to save allocates nothing.
            var shots = _shots;
            shots.Clear();
            if (Context.CaptureState.Directory != null) FrameCapture.TakePending(Context.CaptureState, shots);
            var shot = quit && _window.ScreenshotPath != null;
            if (shot) shots.Add(_window.ScreenshotPath!);
            var drawStart = Stopwatch.GetTimestamp();
            var saved = DrawFrame(shots);
            DrawSeconds += Stopwatch.GetElapsedTime(drawStart).TotalSeconds;
            _stats.FrameEnded(_renderer!.DrawCalls, clock.Elapsed.TotalSeconds);
            FramesShown++;
            if (first)
            {
                FirstFrameAfterStart = DateTime.Now - ProcessStart;
                first = false;
            }
            // After the first picture, a few models a frame: the templates' models are on the device before a race needs them.
            else if (_preparing) _preparing = _renderer.PrepareModels(Context.Resources, ModelsPreparedAFrame);
            if (shot && !saved) return 1;
            if (quit) return flags.QuitRequested ? flags.QuitStatus : 0;
            Pace(clock);
        }
    }

    // The first pad there is, asked every frame, so a pad plugged in while the game runs works at once.
    static PadState ReadPad()
    {
        for (var i = 0; i < 4; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
            bool Down(GamepadButton b) => Raylib.IsGamepadButtonDown(i, b);
            return new PadState(true, stick, Down(GamepadButton.RightFaceDown), Down(GamepadButton.RightFaceRight), Down(GamepadButton.MiddleRight),
                Up: Down(GamepadButton.LeftFaceUp), Down: Down(GamepadButton.LeftFaceDown), Left: Down(GamepadButton.LeftFaceLeft),
                Right: Down(GamepadButton.LeftFaceRight), Back: Down(GamepadButton.MiddleLeft),
                LeftShoulder: Down(GamepadButton.LeftTrigger1), RightShoulder: Down(GamepadButton.RightTrigger1));
        }
        return default;
    }

    void ApplyVSync()
    {
        // The window may move to another monitor: its refresh is looked at now and then, for the pause menu to name.
        if (FramesShown % 120 == 0) FramePacing.Of(Context).MonitorRefresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var want = FramePacing.EffectiveIn(Context).VSync ? 1 : 0;
        if (want == _vsyncApplied) return;
        if (want == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        _vsyncApplied = want;
    }

    // With vertical sync the swap keeps the pace; without it, the target frame rate does (the player's pacing, else the game's).
    void Pace(Stopwatch clock)
    {
        var wait = _pacer.Wait(clock.Elapsed.TotalSeconds, FramePacing.TargetRateIn(Context));
        if (wait <= 0) return;
        var until = clock.Elapsed.TotalSeconds + wait;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(64);
    }

    /// <returns>False when a screenshot was asked for and could not be written.</returns>
    bool DrawFrame(List<string> screenshots)
    {
        int rw = Context.ScreenState.RenderWidth, rh = Context.ScreenState.RenderHeight;
        var fit = Letterbox.Fit(rw, rh, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (tw, th) = TargetSize(rw, rh, fit, PixelScale());
        EnsureTarget(tw, th);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _renderer!.Draw(Scene, tw, th, rw, rh);
        if (FramesShown == 0) StartPhases.Mark("the first frame's 3D scene drawn");
        // The UI is laid out in render-resolution pixels; a smaller target draws it scaled down to fit.
        Rlgl.PushMatrix();
        Rlgl.Scalef(tw / (float)rw, th / (float)rh, 1);
        _overlay!.Draw(Context.DrawList);
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        if (FramesShown == 0) StartPhases.Mark("its UI drawn");

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Render targets come out upside down: draw them with a negative source height. The picture is opaque: where
        // the UI blended something see-through over the scene (a fading text, the dimmer), the target's alpha went
        // below one, and blending the target over the window's black would darken those places into a smear.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(fit.X, fit.Y, fit.Width, fit.Height),
            Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (StatsVisible) DrawStats();
        var saved = true;
        foreach (var path in screenshots) saved &= SaveScreenshot(path);
        if (FramesShown == 0 && screenshots.Count > 0) StartPhases.Mark("its picture saved");
        Raylib.EndDrawing();
        if (FramesShown == 0) StartPhases.Mark("the first frame presented");
        return saved;
    }

    // In the window's own pixels, over the picture: a debugging aid, not part of the phone's screen. It sits in the
    // bottom left corner, where the screens of the game show nothing that matters (the race's place and the coin
    // counter are at the top).
    unsafe void DrawStats()
    {
        if (!ReferenceEquals(_statsText, _stats.Text))
        {
            _statsText = _stats.Text;
            _statsUtf8 = System.Text.Encoding.UTF8.GetBytes(_statsText + "\0");
        }
        var (x, y, w, h, size) = StatsBox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawRectangle(x, y, w, h, new Raylib_cs.Color(0, 0, 0, 170));
        fixed (byte* text = _statsUtf8) Raylib.DrawText((sbyte*)text, x + size / 2, y + size / 2, size, Raylib_cs.Color.White);
    }

    /// <summary>The F3 figures' box in window pixels (top left origin) and their text size: the bottom left corner, three lines.</summary>
    internal static (int X, int Y, int Width, int Height, int TextSize) StatsBox(int windowWidth, int windowHeight)
    {
        // Larger on a large window, so the figures stay readable on a 4K screen.
        var size = Math.Clamp(windowHeight / 60, 12, 32);
        var pad = size / 2;
        int w = Math.Min(size * 19, Math.Max(1, windowWidth - 2 * pad)), h = 3 * size + 3 * pad;
        return (pad, Math.Max(0, windowHeight - h - pad), w, h, size);
    }

    /// <summary>
    /// The pixels the picture is drawn with: as many as the window shows it with (<paramref name="pixelScale"/> is the
    /// window's device pixels per unit of its size, above 1 on a dense screen the window system scales for), so it
    /// is as sharp as the screen and never scaled. The game's render resolution stays what it set: the 3D scene
    /// and the UI are laid out at it and drawn at this size. With no area yet, the render resolution.
    /// </summary>
    internal static (int Width, int Height) TargetSize(int renderWidth, int renderHeight, Letterbox fit, float pixelScale = 1)
    {
        if (fit.Width <= 0 || fit.Height <= 0) return (renderWidth, renderHeight);
        var scale = pixelScale > 0 && float.IsFinite(pixelScale) ? pixelScale : 1;
        return (Math.Clamp((int)MathF.Round(fit.Width * scale), 1, WindowLimits.MaxSide * 2),
            Math.Clamp((int)MathF.Round(fit.Height * scale), 1, WindowLimits.MaxSide * 2));
    }

    /// <summary>The window's device pixels per unit of its size: 1 unless the window system scales it for a dense screen.</summary>
    static float PixelScale()
    {
        var w = Raylib.GetScreenWidth();
        return w > 0 ? Raylib.GetRenderWidth() / (float)w : 1;
    }

    void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive(); // the picture is still in raylib's batch until drawn
        var image = Raylib.LoadImageFromScreen();
        try
        {
            byte[] png;
            unsafe
            {
                // Our own encoder at its fastest: raylib's packs the file smaller, but the frame waits for it.
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) throw new IOException("the screen's pixels came in an unexpected format");
                var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                png = PngCodec.Encode(image.Width, image.Height, rgba, System.IO.Compression.CompressionLevel.Fastest);
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Options.Log.WriteLine(LogLine.Of(Options.LogPrefix, $"cannot write the screenshot {path}: {e.Message}"));
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Lets the game keep what must outlive the run, saves, lets the scene's objects hear their end, and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Context.Enter();
            Scene.RunQuitHooks();
            Prefs.Save();
            _settings.Final(Raylib.IsWindowReady() ? Place() : null);
            Scene.Clear();
            Prefs.Save();
        }
        finally
        {
            ReleaseDevice();
            _signals.Dispose();
        }
    }

    /// <summary>
    /// The display took the window away and the process must end now: the game keeps what must outlive the run, and the
    /// save and the settings are written (the window's last place is the one kept, as the window cannot be asked).
    /// </summary>
    DisplayLoss.Saved SaveForExit()
    {
        Context.Enter();
        Scene.RunQuitHooks();
        return new DisplayLoss.Saved(Prefs.Save(), Prefs.FilePath != null, _settings.Final(), _settings.File.FilePath != null);
    }

    void ReleaseDevice()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        _renderer?.Dispose();
        _sprites?.Dispose();
        _text?.Dispose();
        _renderer = null; _sprites = null; _text = null;
        AudioDevice.Close();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    readonly System.Text.StringBuilder _typed = new();
    int _backspaces;

    /// <summary>The text typed since the last frame, for a field the player writes in; nothing is made in a frame without any.</summary>
    void ReadTypedText()
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0xFFFF) _typed.Append((char)c);
        // Every press raylib queued since the last frame (a quick run of them is not one), and the key's repeat while held.
        var backspaces = _backspaces + (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace) ? 1 : 0);
        TextInput.SetFrame(Context, _typed.Length == 0 ? "" : _typed.ToString(), backspaces);
    }
}
