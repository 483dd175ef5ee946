using System.Globalization;
using System.Numerics;
using Engine;
using Managers;

namespace UI;

/// <summary>
/// The looks screen, reached from the main menu's Looks button. The player's runner turns on a stand close to the
/// camera, dressed in the look shown; previous and next walk through the looks; the panel gives the look's name, its
/// price (and, when the coins are too few, how many are missing) or that it is owned or worn; its button buys or
/// wears it. The player's name is typed here. Back (Escape, the pad's B) returns to the menu in the worn look.
/// The keys and the pad reach every button through the focus: the menu's Looks button with Tab or the shoulders
/// (the arrows steer there), the screen's with the arrows too; Enter or A presses the focused one.
/// </summary>
public sealed class LooksScreen : Component, IOnCreate, IOnStart, IOnFrame
{
    const float TurnDegreesPerSecond = 50;
    const float CameraMove = 0.6f;
    // From behind, as in a race: the light comes over the camera's shoulder, so the runner's front is lit when it
    // has turned to face it.
    static readonly Vector3 CameraFollow = new(0, 3.6f, -5.6f);
    static readonly Vector3 CameraAim = new(0, 0.1f, 0);

    SceneObject _menuButton = null!;
    SceneObject _screen = null!;
    Button _looks = null!, _back = null!, _previous = null!, _next = null!, _action = null!, _nameButton = null!;
    Text _lookName = null!, _lookCount = null!, _price = null!, _actionLabel = null!, _nameLabel = null!;
    Image _actionImage = null!;
    Sprite _green = null!, _grey = null!, _blue = null!;
    GUIManager _gui = null!;
    SceneManager? _sceneManager;
    AnimationManager _anim = null!;
    AudioManager _audio = null!;
    SceneObject _strip = null!;
    SceneObject? _stand;
    SceneObject? _runner;
    float _turn;
    bool _closedThisFrame;
    string? _typing;

    /// <summary>The look shown on the stand.</summary>
    public int Shown { get; private set; }
    public bool IsOpen => _screen.ActiveSelf;
    /// <summary>The name field takes the keyboard.</summary>
    public bool Typing => _typing != null;

    public void OnCreate()
    {
        var area = Transform.FindRequired("SafeArea");
        _menuButton = area.FindRequired("ButtonLooks").SceneObject;
        _screen = area.FindRequired("Screen").SceneObject;
        var s = _screen.Transform;
        _looks = _menuButton.GetRequiredComponent<Button>();
        _back = Get<Button>(s, "ButtonBack");
        _previous = Get<Button>(s, "ButtonPrevious");
        _next = Get<Button>(s, "ButtonNext");
        _action = Get<Button>(s, "ButtonAction");
        _nameButton = Get<Button>(s, "ButtonName");
        _lookName = Get<Text>(s, "LookName");
        _lookCount = Get<Text>(s, "LookCount");
        _price = Get<Text>(s, "Price");
        _actionLabel = _action.Transform.FindRequired("Label").SceneObject.GetRequiredComponent<Text>();
        _actionImage = _action.SceneObject.GetRequiredComponent<Image>();
        _nameLabel = _nameButton.Transform.FindRequired("Label").SceneObject.GetRequiredComponent<Text>();
        _green = LoadSprite("Canvas/buttonGreen");
        _grey = LoadSprite("Canvas/pill");
        _blue = LoadSprite("Canvas/buttonBlue");

        _looks.OnClick.AddListener(Open);
        _back.OnClick.AddListener(Close);
        _previous.OnClick.AddListener(() => Step(-1));
        _next.OnClick.AddListener(() => Step(1));
        _action.OnClick.AddListener(Act);
        _nameButton.OnClick.AddListener(() => { if (Typing) FinishTyping(true); else StartTyping(); });

        // On the menu the arrows steer and Enter starts the race until Tab or a shoulder puts the focus here.
        var menuFocus = _menuButton.AddComponent<FocusGroup>();
        menuFocus.ArrowsMove = false;
        menuFocus.StartsUnfocused = true;
        menuFocus.Add(_looks);
        var screenFocus = _screen.AddComponent<FocusGroup>();
        screenFocus.Layer = FocusLayer;
        screenFocus.Add(_action).Add(_previous).Add(_next).Add(_nameButton).Add(_back);
        screenFocus.OnBack.AddListener(Close);
        // While a name is typed its own group is on top with nothing focused: the letters, Space among them, are
        // the name's, Enter ends it and Escape gives it up.
        _typingFocus = new SceneObject(SceneObject.Scene, "TypingFocus");
        _typingFocus.Transform.SetParent(_screen.Transform, false);
        _typingFocus.SetActive(false);
        var typing = _typingFocus.AddComponent<FocusGroup>();
        typing.Layer = FocusLayer + 1;
        typing.ArrowsMove = false;
        typing.StartsUnfocused = true;
        typing.Add(_nameButton);
        typing.OnBack.AddListener(() => FinishTyping(false));
    }

    /// <summary>Above the game's panels, below the pause menu.</summary>
    public const int FocusLayer = 50;
    SceneObject _typingFocus = null!;
    bool _typingEnded;

    public void OnStart()
    {
        _gui = SceneObject.FindRequiredWithTag("GUIManager").GetRequiredComponent<GUIManager>();
        _strip = _gui.Transform.FindRequired("SafeArea").FindRequired("LevelsSection").SceneObject;
        _sceneManager = SceneObject.FindWithTag("SceneManager")?.GetComponent<SceneManager>();
        _anim = SceneObject.FindRequiredWithTag("AnimationManager").GetRequiredComponent<AnimationManager>();
        _audio = SceneObject.FindRequiredWithTag("AudioManager").GetRequiredComponent<AudioManager>();
    }

    static T Get<T>(Transform parent, string name) where T : class => parent.FindRequired(name).SceneObject.GetRequiredComponent<T>();

    static Sprite LoadSprite(string path) =>
        ResourceStore.Current.Load<Sprite>(path) ?? throw new FileNotFoundException("...no file found - please check the configuration", path);

    /// <summary>The main menu has settled with a runner on the start and nothing over it: the screen may open.</summary>
    bool MenuReady => _gui.guiActiveState == UIState.MainMenu && MenuComing;

    /// <summary>
    /// The main menu is up or coming up (its strip opens a quarter of a second before the menu settles): the button
    /// shows from then on, so a press on it in the frame the menu settles is the button's, never a race's start.
    /// </summary>
    bool MenuComing => _strip.ActiveSelf && _sceneManager is { state: SceneState.MainMenu, Player: not null }
        && !_gui.ResultPanelUp && !Pause.IsPaused;

    public void OnFrame()
    {
        if (_typingEnded)
        {
            _typingEnded = false;
            if (!Typing) _typingFocus.SetActive(false);
        }
        if (_closedThisFrame)
        {
            _closedThisFrame = false;
            MainMenuCover.Covered = false;
        }
        var buttonWanted = MenuComing && !IsOpen && !MainMenuCover.Covered;
        if (_menuButton.ActiveSelf != buttonWanted) _menuButton.SetActive(buttonWanted);
        if (!IsOpen) return;
        if (_sceneManager?.Player is not { } runner || runner != _runner)
        {
            // The runner went (a test key started a race under the screen): nothing is left to dress.
            Close();
            return;
        }
        _turn = (_turn + TurnDegreesPerSecond * Time.UnscaledDeltaTime) % 360;
        runner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _turn * MathF.PI / 180);
        if (Typing) TypeFrame();
    }

    public void Open()
    {
        if (IsOpen || !MenuReady || MainMenuCover.Covered) return;
        _runner = _sceneManager!.Player!;
        MainMenuCover.Covered = true;
        _menuButton.SetActive(false);
        _screen.SetActive(true);
        _gui.KillLevelsSection();
        _gui.KillControlsSection();
        Shown = PlayerPreferences.Instance.selectedSkinIndex;
        _turn = 180; // the runner starts facing the camera
        _stand = BuildStand(_runner.Transform.Position);
        // The name is on the panel; over the runner, this close, it would sit under the title.
        NameLabel(_runner)?.SetActive(false);
        _anim.AnimateCamera(CameraFollow, CameraAim, CameraMove, null, true);
        _audio.Play(UISound.Button);
        ShowLook();
        ShowName();
    }

    public void Close()
    {
        if (!IsOpen) return;
        if (Typing) FinishTyping(true);
        _screen.SetActive(false);
        _closedThisFrame = true;
        SceneObject.Destroy(_stand);
        _stand = null;
        if (_runner is { IsDestroyed: false } runner)
        {
            runner.Transform.Rotation = Quaternion.Identity;
            NameLabel(runner)?.SetActive(true);
            LookOutfitter.Wear(runner, Looks.Get(PlayerPreferences.Instance.selectedSkinIndex));
        }
        _runner = null;
        _anim.ResetCamera(CameraMove);
        _audio.Play(UISound.Button);
        // The menu as it was: the strip and the hint come back, and the strip's opening settles the menu again.
        if (_sceneManager is { state: SceneState.MainMenu })
        {
            _gui.InitLevelsSection();
            _gui.InitControlsSection();
        }
    }

    void Step(int by)
    {
        if (!IsOpen) return;
        Shown = (Shown + by + Looks.All.Count) % Looks.All.Count;
        _audio.Play(by > 0 ? UISound.Next : UISound.Previous);
        ShowLook();
    }

    /// <summary>The panel's button: buys the look shown when it is not owned and the coins are enough, else wears it.</summary>
    void Act()
    {
        if (!IsOpen) return;
        var prefs = PlayerPreferences.Instance;
        var look = Looks.All[Shown];
        if (!prefs.OwnsSkin(Shown))
        {
            if (!prefs.BuySkin(Shown, look.Price)) return; // too few coins: the price says how many are missing
            _audio.Play(UISound.CoinSpent);
            _gui.ResetCoinNumerator(prefs.coins);
            _gui.CollectibleUpdatedAnim();
        }
        else if (prefs.selectedSkinIndex != Shown)
        {
            prefs.WearSkin(Shown);
            _audio.Play(UISound.Button);
        }
        ShowLook();
    }

    void ShowLook()
    {
        var prefs = PlayerPreferences.Instance;
        var look = Looks.All[Shown];
        if (_runner != null) LookOutfitter.Dress(_runner, look);
        _lookName.Value = look.Name;
        _lookCount.Value = $"{Shown + 1} / {Looks.All.Count}";
        var owned = prefs.OwnsSkin(Shown);
        var worn = owned && prefs.selectedSkinIndex == Shown;
        var missing = look.Price - prefs.coins;
        _price.Color = owned ? Gold : missing > 0 ? Red : Gold;
        _price.FontSize = !owned && missing > 0 ? 44 : 60;
        _price.Value = worn ? "Owned, worn" : owned ? "Owned"
            : missing > 0 ? $"{Coins(look.Price)} coins, {Coins(missing)} more needed" : $"{Coins(look.Price)} coins";
        _actionLabel.Value = worn ? "Wearing" : owned ? "Wear" : "Buy";
        var canAct = !worn && (owned || missing <= 0);
        _action.Interactable = canAct;
        _actionImage.Sprite = canAct ? (owned ? _blue : _green) : _grey;
    }

    static readonly Color Gold = new(1f, 0.88f, 0.29f);
    static readonly Color Red = new(1f, 0.42f, 0.42f);

    static string Coins(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    // ---- the name -----------------------------------------------------------------------------

    void StartTyping()
    {
        _typing = PlayerPreferences.Instance.GetPlayerName();
        TextInput.Capturing = true;
        _typingFocus.SetActive(true);
        ShowName();
    }

    void TypeFrame()
    {
        if (Input.KeyDown(Key.Enter) || Input.PadButtonDown(PadButton.A)) { FinishTyping(true); return; }
        var typed = _typing!;
        for (var i = 0; i < TextInput.Backspaces && typed.Length > 0; i++) typed = typed[..^1];
        foreach (var c in TextInput.Typed)
            if (PlayerName.Allowed(c) && typed.Length < PlayerPreferences.MaxNameLength) typed += c;
        if (typed == _typing) return;
        _typing = typed;
        ShowName();
    }

    void FinishTyping(bool keep)
    {
        if (_typing == null) return;
        if (keep)
        {
            PlayerPreferences.Instance.SetPlayerName(_typing);
            if (_runner != null && NameLabel(_runner)?.GetComponent<TextLabel>() is { } label)
                label.Text = PlayerPreferences.Instance.GetPlayerName();
        }
        _typing = null;
        TextInput.Capturing = false;
        // Its group stays on top to the end of the frame, so the Enter that ended the name presses no button too.
        _typingEnded = true;
        ShowName();
    }

    static SceneObject? NameLabel(SceneObject runner) => runner.Transform.Find("NameLabel")?.SceneObject;

    void ShowName() => _nameLabel.Value = _typing != null ? _typing + "_" : PlayerPreferences.Instance.GetPlayerName();

    // ---- the stand ----------------------------------------------------------------------------

    SceneObject BuildStand(Vector3 at)
    {
        var o = new SceneObject(SceneObject.Scene, "LookStand");
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = [new Material("Stand") { Color = new Color(1f, 0.93f, 0.75f) }, new Material("StandRim") { Color = new Color(1f, 0.72f, 0.16f) }];
        r.Parts =
        [
            new MeshPart { Shape = PrimitiveShape.Cylinder, Position = new(0, 0.02f, 0), Size = new(2.1f, 0.06f, 2.1f), Material = 0, Segments = 24 },
            new MeshPart { Shape = PrimitiveShape.Torus, Position = new(0, 0.05f, 0), Size = new(2.2f, 0.12f, 2.2f), Material = 1, Segments = 24 },
        ];
        return o;
    }
}
