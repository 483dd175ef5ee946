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
    Vector2 _pointer;
    bool _pointerHeld;

    public HeadlessHost(HostOptions options)
    {
        Options = options;
        _loop = HostStart.Start(options, options.Width, options.Height,
            beforeScene: _ => _settings = new SettingsKeeper(new SettingsFile(options.DataDir, options.Log)));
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
            _loop.Frame(Options.FrameTime, _pointer, _pointerHeld, _keysThisFrame);
            _settings.AfterFrame();
            _keysForOneFrame.Clear();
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
    public void Press(float x, float y) { _pointer = new Vector2(x, y); _pointerHeld = true; }
    /// <summary>Moves the held finger.</summary>
    public void DragTo(float x, float y) => _pointer = new Vector2(x, y);
    public void Release() => _pointerHeld = false;
    /// <summary>A press and release at a point: down for one frame, then up.</summary>
    public void Tap(float x, float y) { Press(x, y); Step(); Release(); Step(); }
    public bool PointerHeld => _pointerHeld;
    public Vector2 PointerPosition => _pointer;

    /// <summary>Resizes the screen, as a window resize or a turn of the phone does; the game sees it from the next frame.</summary>
    public void Resize(int width, int height) => Screen.SetWindowSize(width, height);

    /// <summary>Presses a key for the next frame.</summary>
    public void PressKey(Key key) => _keysForOneFrame.Add(key);
    public void HoldKey(Key key) => _keysHeld.Add(key);
    public void ReleaseKey(Key key) => _keysHeld.Remove(key);

    public SceneObject? Find(string name) { Context.Enter(); return Scene.Find(name); }
    public SceneObject? FindWithTag(string tag) { Context.Enter(); return Scene.FindWithTag(tag); }
    public List<SceneObject> FindAllWithTag(string tag) { Context.Enter(); return Scene.FindAllWithTag(tag); }
    /// <summary>The first component of the kind on any active object.</summary>
    public T? Get<T>() where T : class { Context.Enter(); return Scene.FindComponent<T>(); }

    public void Dispose()
    {
        Context.Enter();
        Prefs.Flush();
        Scene.Clear();
    }
}
