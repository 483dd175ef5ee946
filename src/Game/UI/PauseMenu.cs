using Engine;

namespace UI;

/// <summary>
/// The desktop's pause. P, Escape or the pad's Start during a race, or the window losing its focus, stop the game
/// (the host's pause: no clock moves, nothing of the race runs) under a dimmed "Paused" menu: Resume, the sound
/// on or off (the mute the M key toggles), the music's own volume (a press steps it down, from off back to full)
/// and Quit. Anywhere else Escape asks "Quit?" the same way, so no
/// single key ends the game by accident; closing the window still quits at once. The same keys, or the pad's B,
/// close the menu; Space, Enter or A press its first button.
/// </summary>
public sealed class PauseMenu : Component, IOnCreate, IOnStart, IOnFrame, IOnPausedFrame, IOnDestroy
{
    enum Mode { Closed, Paused, QuitAsked }

    Mode mode;
    SceneObject _overlay = null!;
    Text _title = null!;
    Button _resume = null!, _sound = null!, _music = null!, _quit = null!;
    Text _resumeLabel = null!, _soundLabel = null!, _musicLabel = null!;
    int _musicShown = -1;
    SceneManager? _sceneManager;
    readonly Action _onWindowAway;

    public PauseMenu() => _onWindowAway = OnWindowAway;

    /// <summary>The menu shows, and the game is paused under it.</summary>
    public bool IsOpen => mode != Mode.Closed;
    /// <summary>It asks whether to quit rather than offering to resume a race.</summary>
    public bool AsksToQuit => mode == Mode.QuitAsked;

    public void OnCreate()
    {
        _overlay = Transform.FindRequired("Overlay").SceneObject;
        var o = _overlay.Transform;
        _title = o.FindRequired("Title").SceneObject.GetRequiredComponent<Text>();
        _resume = o.FindRequired("ButtonResume").SceneObject.GetRequiredComponent<Button>();
        _sound = o.FindRequired("ButtonSound").SceneObject.GetRequiredComponent<Button>();
        _music = o.FindRequired("ButtonMusic").SceneObject.GetRequiredComponent<Button>();
        _quit = o.FindRequired("ButtonQuit").SceneObject.GetRequiredComponent<Button>();
        _resumeLabel = _resume.Transform.FindRequired("Label").SceneObject.GetRequiredComponent<Text>();
        _soundLabel = _sound.Transform.FindRequired("Label").SceneObject.GetRequiredComponent<Text>();
        _musicLabel = _music.Transform.FindRequired("Label").SceneObject.GetRequiredComponent<Text>();
        _resume.OnClick.AddListener(Close);
        _sound.OnClick.AddListener(() => { AudioMixer.Muted = !AudioMixer.Muted; ShowSound(); });
        _music.OnClick.AddListener(() => { AudioMixer.MusicVolume = NextMusicVolume(AudioMixer.MusicVolume); ShowSound(); });
        _quit.OnClick.AddListener(() => AppFlags.QuitRequested = true);
        Pause.WindowAway += _onWindowAway;
    }

    public void OnStart() => _sceneManager = SceneObject.FindWithTag("SceneManager")?.GetComponent<SceneManager>();

    public void OnDestroy()
    {
        Pause.WindowAway -= _onWindowAway;
        if (IsOpen) Pause.IsPaused = false;
    }

    bool Racing => _sceneManager?.state == SceneState.InGame;

    public void OnFrame()
    {
        // The looks screen takes Escape (and the pad's B) as its own way back.
        if (MainMenuCover.Covered) return;
        if (Input.KeyDown(Key.Escape)) Open(Racing ? Mode.Paused : Mode.QuitAsked);
        else if ((Input.KeyDown(Key.P) || Input.PadButtonDown(PadButton.Start)) && Racing) Open(Mode.Paused);
    }

    public void OnPausedFrame()
    {
        if (!IsOpen) return;
        ShowSound();
        if (Input.KeyDown(Key.Escape) || Input.KeyDown(Key.P) || Input.PadButtonDown(PadButton.Start) || Input.PadButtonDown(PadButton.B))
            Close();
        else if (Input.ConfirmDown) (mode == Mode.Paused ? _resume : _quit).OnClick.Invoke();
    }

    void OnWindowAway()
    {
        if (!IsOpen && Racing) Open(Mode.Paused);
    }

    void Open(Mode what)
    {
        if (IsOpen) return;
        mode = what;
        var paused = what == Mode.Paused;
        _title.Value = paused ? "Paused" : "Quit?";
        _resumeLabel.Value = paused ? "Resume" : "Stay";
        _sound.SceneObject.SetActive(paused);
        _music.SceneObject.SetActive(paused);
        ShowSound();
        _overlay.SetActive(true);
        Pause.IsPaused = true;
    }

    void Close()
    {
        if (!IsOpen) return;
        mode = Mode.Closed;
        _overlay.SetActive(false);
        Pause.IsPaused = false;
    }

    void ShowSound()
    {
        _soundLabel.Value = AudioMixer.Muted ? "Sound off" : "Sound on";
        var music = (int)MathF.Round(AudioMixer.MusicVolume * 100);
        if (music == _musicShown) return; // formatted only when it changes, so a paused frame allocates nothing
        _musicShown = music;
        _musicLabel.Value = music == 0 ? "Music off" : $"Music {music}%";
    }

    /// <summary>The steps a press walks the music through: full, half, off, then full again. A volume the settings
    /// file gave between two steps goes to the next one down.</summary>
    internal static float NextMusicVolume(float volume) => volume > 0.5f + 1e-3f ? 0.5f : volume > 1e-3f ? 0f : 1f;
}
