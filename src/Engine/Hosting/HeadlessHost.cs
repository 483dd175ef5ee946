using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the engine and the content with no window and no audio device: fixed frame time, a seed, and a
/// scripted pointer and keyboard. See docs/testing.md.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly GameLoop _loop;
    SettingsKeeper _settings = null!;
    readonly HashSet<Key> _keysHeld = new();
    readonly List<Key> _keysForOneFrame = new();
    readonly List<Key> _keysThisFrame = new();
    readonly List<Key> _keysTapped = new();
    Vector2 _pointer;
    bool _pointerHeld;
    int _presses, _releases;
    PadState _pad;
    readonly List<PadButton> _padForOneFrame = new();

    public HeadlessHost(HostOptions options)
    {
        Options = options;
        _loop = HostStart.Start(options, options.Width, options.Height,
            beforeScene: context =>
            {
                context.Unseen = options.Unseen;
                _settings = new SettingsKeeper(context, new SettingsFile(options.SettingsDir, options.Log, options.LogPrefix));
            });
    }

    public HostOptions Options { get; }
    /// <summary>Everything this host's game owns; entered by every call that steps or searches the scene.</summary>
    public EngineContext Context => _loop.Context;
    public Scene Scene => Context.Scene;
    public ResourceStore Store => Context.Resources;
    /// <summary>The persistent store the game saves to.</summary>
    public PersistentStore Prefs => Context.Prefs;
    /// <summary>The player's settings (settings.json in the data folder, or in memory without one).</summary>
    public SettingsFile Settings => _settings.File;
    public float FrameTime => Options.FrameTime;
    /// <summary>Runs before every frame; scripted players hook here.</summary>
    public event Action? BeforeFrame;

    /// <summary>Runs one or more frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Context.Enter();
            BeforeFrame?.Invoke();
            _keysThisFrame.Clear();
            foreach (var k in _keysHeld) _keysThisFrame.Add(k);
            _keysThisFrame.AddRange(_keysForOneFrame);
            var pad = _pad;
            foreach (var b in _padForOneFrame) pad = WithButton(pad, b, true);
            TextInput.SetFrame(Context, _typed, _backspaces);
            _typed = "";
            _backspaces = 0;
            _loop.Frame(Options.FrameTime, _pointer, _pointerHeld, _keysThisFrame, _presses, _releases, _keysTapped, pad);
            _settings.AfterFrame();
            _keysForOneFrame.Clear();
            _keysTapped.Clear();
            _padForOneFrame.Clear();
            _presses = _releases = 0;
        }
    }

    /// <summary>Runs as many frames as cover <paramref name="seconds"/> (at least one).</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Options.FrameTime - 1e-4f)));

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        Context.Enter();
        var frames = (int)MathF.Ceiling(maxSeconds / Options.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Puts the finger down at a screen point (pixels, origin bottom left).</summary>
    public void Press(float x, float y)
    {
        _pointer = new Vector2(x, y);
        if (!_pointerHeld) _presses++;
        _pointerHeld = true;
    }
    /// <summary>Moves the held finger.</summary>
    public void DragTo(float x, float y) => _pointer = new Vector2(x, y);
    public void Release()
    {
        if (_pointerHeld) _releases++;
        _pointerHeld = false;
    }
    /// <summary>A press and release at a point: down for one frame, then up.</summary>
    public void Tap(float x, float y) { Press(x, y); Step(); Release(); Step(); }
    /// <summary>
    /// A press and a release at a point that both happen before the next frame, as a quick click or a touchpad tap
    /// does; nothing is stepped. Called twice, it is two taps before one frame.
    /// </summary>
    public void QuickTap(float x, float y) { Press(x, y); Release(); }
    public bool PointerHeld => _pointerHeld;
    public Vector2 PointerPosition => _pointer;

    /// <summary>Resizes this host's screen, as a window resize or a turn of the phone does; the game sees it from the next frame.</summary>
    public void Resize(int width, int height)
    {
        Context.Enter();
        Context.ScreenState.SetWindowSize(width, height);
    }

    /// <summary>Presses a key for the next frame.</summary>
    public void PressKey(Key key) => _keysForOneFrame.Add(key);
    public void HoldKey(Key key) => _keysHeld.Add(key);
    public void ReleaseKey(Key key) => _keysHeld.Remove(key);
    /// <summary>A key pressed and let go again before the next frame: that frame sees it go down, never held.</summary>
    public void TapKey(Key key) => _keysTapped.Add(key);
    /// <summary>Types <paramref name="text"/> on the keyboard in the next frame, then presses backspace <paramref name="backspaces"/> times.</summary>
    public void Type(string text, int backspaces = 0) { _typed += text; _backspaces += backspaces; }
    string _typed = "";
    int _backspaces;

    /// <summary>Plugs a gamepad in (or pulls it out): from the next frame the game sees it.</summary>
    public void ConnectPad(bool connected = true) => _pad = connected ? _pad with { Connected = true } : default;
    /// <summary>Pushes the pad's left stick (each axis −1..1, y up); a pad is plugged in if none was.</summary>
    public void SetStick(float x, float y) => _pad = _pad with { Connected = true, Stick = new Vector2(x, y) };
    public void HoldPadButton(PadButton button) => _pad = WithButton(_pad with { Connected = true }, button, true);
    public void ReleasePadButton(PadButton button) => _pad = WithButton(_pad, button, false);
    /// <summary>Presses a pad button for the next frame.</summary>
    public void PressPadButton(PadButton button) { _pad = _pad with { Connected = true }; _padForOneFrame.Add(button); }

    /// <summary>The window loses its focus (or is minimised and comes back): the next frame starts by saying so.</summary>
    public void LoseFocus() { Context.Enter(); Context.PauseState.WindowAway = true; }

    static PadState WithButton(PadState pad, PadButton button, bool held) => pad.With(button, held);

    public SceneObject? Find(string name) { Context.Enter(); return Scene.Find(name); }
    public SceneObject? FindWithTag(string tag) { Context.Enter(); return Scene.FindWithTag(tag); }
    public List<SceneObject> FindAllWithTag(string tag) { Context.Enter(); return Scene.FindAllWithTag(tag); }
    /// <summary>The first component of the kind on any active object.</summary>
    public T? Get<T>() where T : class { Context.Enter(); return Scene.FindComponent<T>(); }

    /// <summary>Ends the game as a window's close does: the quit hooks, the save and the settings, then the scene's end.</summary>
    public void Dispose()
    {
        Context.Enter();
        Scene.RunQuitHooks();
        Prefs.Save();
        _settings.Final();
        Scene.Clear();
        Prefs.Save();
    }
}
