using System.Globalization;
using System.Numerics;
using Engine;

namespace UI;

/// <summary>
/// The desktop's pause. P, Escape or the pad's Start during a race, or the window losing its focus, stop the game
/// (the host's pause: no clock moves, nothing of the race runs) under a dimmed "Paused" menu: Resume, the sound
/// on or off (the mute the M key toggles), the music's own volume (a press steps it down, from off back to full),
/// the frames' pacing (a press steps through 30 and 60 a second, the monitor's refresh with vertical sync, and
/// unlimited; kept in the settings) and Quit. Quitting always asks first: the menu's Quit, and Escape or the pad's B anywhere else (the main menu, a
/// result panel), bring up "Quit?" with Stay on top, so no single key or press ends the game by accident; closing
/// the window still quits at once. The menu's buttons are a focus group over everything else: the arrows, Tab or
/// the D-pad move the focus, Enter, Space or A press it; Escape or B go back (from "Quit?" to the menu it came
/// from, from the menu to the race), and P or Start close it as they opened it.
/// </summary>
public sealed class PauseMenu : Component, IOnCreate, IOnStart, IOnFrame, IOnPausedFrame, IOnDestroy
{
    enum Mode { Closed, Paused, QuitAsked }

    // Where the panel, the title and the buttons stand in each mode: "Quit?" has only its two buttons, close under
    // its title, and both titles sit on the panel itself, never on whatever is beneath the dimmer.
    static readonly (float PanelY, float PanelHeight, float Title, float Resume, float Quit) PausedLayout = (0, 1060, 420, 250, -390);
    static readonly (float PanelY, float PanelHeight, float Title, float Resume, float Quit) QuitLayout = (0, 580, 165, 10, -150);

    Mode mode;
    bool _askedFromPause;
    SceneObject _overlay = null!;
    RectTransform _panel = null!;
    Text _title = null!;
    Button _resume = null!, _sound = null!, _music = null!, _pacing = null!, _quit = null!;
    Text _resumeLabel = null!, _soundLabel = null!, _musicLabel = null!, _pacingLabel = null!;
    PaceChoice _pacingShown;
    FocusGroup _focus = null!;
    int _musicShown = -1;
    SceneManager? _sceneManager;
    readonly Action _onWindowAway;

    /// <summary>The layer of the menu's focus group: above every screen of the game.</summary>
    public const int FocusLayer = 100;

    public PauseMenu() => _onWindowAway = OnWindowAway;

    /// <summary>The menu shows, and the game is paused under it.</summary>
    public bool IsOpen => mode != Mode.Closed;
    /// <summary>It asks whether to quit rather than offering to resume a race.</summary>
    public bool AsksToQuit => mode == Mode.QuitAsked;

    public void OnCreate()
    {
        _overlay = Transform.FindRequired("Overlay").SceneObject;
        var o = _overlay.Transform;
        _panel = o.FindRequired("Panel").SceneObject.GetRequiredComponent<RectTransform>();
        _title = o.FindRequired("Title").SceneObject.GetRequiredComponent<Text>();
        _resume = o.FindRequired("ButtonResume").SceneObject.GetRequiredComponent<Button>();
        _sound = o.FindRequired("ButtonSound").SceneObject.GetRequiredComponent<Button>();
        _music = o.FindRequired("ButtonMusic").SceneObject.GetRequiredComponent<Button>();
        _pacing = o.FindRequired("ButtonPacing").SceneObject.GetRequiredComponent<Button>();
        _quit = o.FindRequired("ButtonQuit").SceneObject.GetRequiredComponent<Button>();
        _resumeLabel = _resume.Transform.FindRequired("Label").SceneObject.GetRequiredComponent<Text>();
        _soundLabel = _sound.Transform.FindRequired("Label").SceneObject.GetRequiredComponent<Text>();
        _musicLabel = _music.Transform.FindRequired("Label").SceneObject.GetRequiredComponent<Text>();
        _pacingLabel = _pacing.Transform.FindRequired("Label").SceneObject.GetRequiredComponent<Text>();
        _resume.OnClick.AddListener(Back);
        _sound.OnClick.AddListener(() => { AudioMixer.Muted = !AudioMixer.Muted; ShowSound(); });
        _music.OnClick.AddListener(() => { AudioMixer.MusicVolume = NextMusicVolume(AudioMixer.MusicVolume); ShowSound(); });
        _pacing.OnClick.AddListener(() => { FramePacing.Choice = FramePacing.Effective.Next(); ShowSound(); });
        _quit.OnClick.AddListener(OnQuit);
        _focus = _overlay.AddComponent<FocusGroup>();
        _focus.Layer = FocusLayer;
        _focus.Add(_resume).Add(_sound).Add(_music).Add(_pacing).Add(_quit);
        _focus.OnBack.AddListener(Back);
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
        // The looks screen takes Escape (and the pad's B) as its own way back, through the frame it closes in.
        if (MainMenuCover.Covered) return;
        if ((Input.KeyDown(Key.P) || Input.PadButtonDown(PadButton.Start)) && Racing) Open(Mode.Paused);
        // Escape and B go back; where a screen of the game has no way back of its own, back is the question.
        else if (UIFocus.BackDown && !UIFocus.TakesBack) Open(Racing ? Mode.Paused : Mode.QuitAsked);
    }

    public void OnPausedFrame()
    {
        if (!IsOpen) return;
        ShowSound();
        // Escape and B are the focus group's way back; P and Start close the menu as they opened it.
        if (Input.KeyDown(Key.P) || Input.PadButtonDown(PadButton.Start)) Close();
    }

    void OnWindowAway()
    {
        if (!IsOpen && Racing) Open(Mode.Paused);
    }

    void OnQuit()
    {
        if (mode == Mode.Paused)
        {
            _askedFromPause = true;
            Show(Mode.QuitAsked);
        }
        else if (mode == Mode.QuitAsked) AppFlags.QuitRequested = true;
    }

    /// <summary>Resume, Stay, Escape or B: the question goes back to the menu it was asked from, the menu to the game.</summary>
    void Back()
    {
        if (mode == Mode.QuitAsked && _askedFromPause)
        {
            Show(Mode.Paused);
            _focus.Focus(_quit);
        }
        else Close();
    }

    void Open(Mode what)
    {
        if (IsOpen) return;
        _askedFromPause = false;
        Show(what);
        _overlay.SetActive(true);
        Pause.IsPaused = true;
    }

    void Show(Mode what)
    {
        mode = what;
        var paused = what == Mode.Paused;
        _title.Value = paused ? "Paused" : "Quit?";
        _resumeLabel.Value = paused ? "Resume" : "Stay";
        _sound.SceneObject.SetActive(paused);
        _music.SceneObject.SetActive(paused);
        _pacing.SceneObject.SetActive(paused);
        var layout = paused ? PausedLayout : QuitLayout;
        _panel.AnchoredPosition = new Vector2(0, layout.PanelY);
        _panel.SizeDelta = new Vector2(_panel.SizeDelta.X, layout.PanelHeight);
        Place(_title, layout.Title);
        Place(_resume, layout.Resume);
        Place(_quit, layout.Quit);
        _focus.Focus(_resume);
        ShowSound();
    }

    static void Place(Component c, float y)
    {
        var rt = c.SceneObject.GetRequiredComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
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
        ShowPacing();
        _soundLabel.Value = AudioMixer.Muted ? "Sound off" : "Sound on";
        var music = (int)MathF.Round(AudioMixer.MusicVolume * 100);
        if (music == _musicShown) return; // formatted only when it changes, so a paused frame allocates nothing
        _musicShown = music;
        _musicLabel.Value = music == 0 ? "Music off" : "Music " + music.ToString(CultureInfo.InvariantCulture) + "%";
    }

    void ShowPacing()
    {
        var pacing = FramePacing.Effective;
        if (pacing == _pacingShown && _pacingLabel.Value.Length > 0) return;
        _pacingShown = pacing;
        _pacingLabel.Value = PacingLabel(pacing);
    }

    /// <summary>What the pacing button says: the rate held, the monitor's refresh with vertical sync, or unlimited.</summary>
    internal static string PacingLabel(PaceChoice pacing) => pacing switch
    {
        { VSync: true } => FramePacing.MonitorRefresh > 0 ? $"Vsync {FramePacing.MonitorRefresh} Hz" : "Vsync",
        { FramesPerSecond: 0 } => "Unlimited fps",
        var p => $"{p.FramesPerSecond} fps",
    };

    /// <summary>The steps a press walks the music through: full, half, off, then full again. A volume the settings
    /// file gave between two steps goes to the next one down.</summary>
    internal static float NextMusicVolume(float volume) => volume > 0.5f + 1e-3f ? 0.5f : volume > 1e-3f ? 0f : 1f;
}
