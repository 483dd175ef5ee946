using System.Globalization;
using Engine;
using Managers;

namespace UI;

/// <summary>
/// The one UI controller, on the UI root tagged "GUIManager". It owns the state the interface has settled in,
/// moves the screen between the main menu, the race and the two result panels by fading whole sections in and
/// out, arms the result buttons, and serves gameplay's calls into the UI (coin flights, pop texts, the race
/// position). The sections live in the other GUIManager.*.cs files.
/// </summary>
public sealed partial class GUIManager : Component, IOnCreate, IOnStart, IOnFrame
{
    const int LevelCount = 5;
    const float UiNotSpecificAnimDuration = 0.5f;
    const float NonRewardedButtonDelay = 1.5f;
    const string LevelFailedSectionUiObjName = "LevelFailedSection";
    const float RewardedCoinMultiplier = 4.0f;
    const string LevelSuccessSectionUiObjName = "LevelSuccessSection";
    const GameType GameType = UI.GameType.Race;
    const string LevelProgressSectionObjName = "CurrentLevelProgress";
    const string CollectibleUiObjName = "CollectibleSection";
    const float AddCollectibleAnimDuration = 1.5f;
    const float DefaultCollectibleSpreadFactor = -200.0f;
    const int MaxIconAmount = 20;
    const ControllerType ControllerType = UI.ControllerType.DragFourWays;
    const string ControllerUiTitle = "DRAG TO MOVE";
    const float ControllSectionFadeInDuration = 0.5f;
    const float ControllerUiFingerSpeed = 1.0f;
    const string ControllerUiObjName = "ControllerSection";
    const float LevelsAnimDuration = 0.25f;
    const string LevelsSectionObjName = "LevelsSection";
    const bool BossLevelActive = true;
    const bool KeysLevelsActive = true;
    const int KeyLevelsDivider = 2;
    const string DimObjBgName = "DIMBg";
    const float DimDuration = 0.25f;
    const float DimAmount = 0.5f;

    // A transition is animating; every request is dropped until its opening animation ends.
    static bool _isTransition { get => Flags.IsTransition; set => Flags.IsTransition = value; }
    static bool _floatingTextOnGoing { get => Flags.FloatingTextOnGoing; set => Flags.FloatingTextOnGoing = value; }

    /// <summary>The class-wide flags, one set per run of the game.</summary>
    sealed class ClassFlags { public bool IsTransition, FloatingTextOnGoing; }
    static ClassFlags Flags => EngineContext.Current.Singleton(() => new ClassFlags());

    public int CurrentLevel;
    public int CurrentCoinAmount;
    LevelManager levelManager = null!;
    SceneManager sceneManager = null!;
    AudioManager audioManager = null!;
    readonly string[] _successTexts;
    readonly string[] _failTexts;
    AnimationManager _animManager = null!;
    AudioManager _audioManager = null!;
    SceneObject _mainCamera = null!;
    Transform? _playerTransform;
    /// <summary>The state the UI has settled in, not the one last asked for.</summary>
    public UIState guiActiveState;
    Text _popupText = null!;
    Button _rewardedSuccessButton = null!;
    Button _rewardedFailButton = null!;
    Button _normalSuccessButton = null!;
    Button _normalFailButton = null!;
    bool _buttonState;
    SceneObject _levelFailedSectionUi = null!;
    SceneObject _levelSuccessSectionUi = null!;
    SceneObject _levelProgressSectionUi = null!;
    Slider _levelProgressBar = null!;
    SceneObject _collectibleUi = null!;
    SceneObject _collectibleUiText = null!;
    SceneObject _collectibleUiBg = null!;
    SceneObject _collectibleUiIcon = null!;
    SceneObject _controllerUi = null!;
    Sprite _levelCompletedSprite = null!;
    Sprite _levelNextSprite = null!;
    Sprite _levelCurrentSprite = null!;
    SceneObject _levelsSectionUi = null!;
    SceneObject _dimBgPanel = null!;

    public GUIManager()
    {
        CurrentLevel = 1;
        _successTexts = new[] { "Great!", "Awesome!", "Perfect!", "Success!" };
        _failTexts = new[] { "Unlucky", "Failed", "Try Again" };
    }

    /// <summary>The race's progress slider; the race controller sets its range.</summary>
    public Slider LevelProgressBar { get => _levelProgressBar; set => _levelProgressBar = value; }

    public void OnCreate()
    {
        var safeArea = Child(Transform, "SafeArea");
        _audioManager = SceneObject.FindRequiredWithTag("AudioManager").GetRequiredComponent<AudioManager>();
        _animManager = SceneObject.FindRequiredWithTag("AnimationManager").GetRequiredComponent<AnimationManager>();
        _mainCamera = SceneObject.FindRequiredWithTag("MainCamera");

        _levelCompletedSprite = LoadSprite("Canvas/levelCompleted");
        _levelNextSprite = LoadSprite("Canvas/levelNext");
        _levelCurrentSprite = LoadSprite("Canvas/levelCurrent");

        _dimBgPanel = Child(safeArea, DimObjBgName).SceneObject;
        _controllerUi = Child(safeArea, ControllerUiObjName).SceneObject;
        _levelsSectionUi = Child(safeArea, LevelsSectionObjName).SceneObject;
        _levelProgressSectionUi = Child(safeArea, LevelProgressSectionObjName).SceneObject;
        _levelProgressBar = _levelProgressSectionUi.GetComponentInChildren<Slider>(includeInactive: true)
            ?? throw _levelProgressSectionUi.Missing("slider below it");
        _collectibleUi = Child(safeArea, CollectibleUiObjName).SceneObject;
        _collectibleUiText = Child(_collectibleUi.Transform, "CollectibleText").SceneObject;
        _collectibleUiBg = Child(_collectibleUi.Transform, "CollectibleBG").SceneObject;
        _collectibleUiIcon = Child(_collectibleUi.Transform, "CollectibleIcon").SceneObject;
        _levelSuccessSectionUi = Child(Transform, LevelSuccessSectionUiObjName).SceneObject;
        _rewardedSuccessButton = Get<Button>(Child(_levelSuccessSectionUi.Transform, "ButtonRewarded"));
        _normalSuccessButton = Get<Button>(Child(_levelSuccessSectionUi.Transform, "ButtonNormal"));
        _levelFailedSectionUi = Child(Transform, LevelFailedSectionUiObjName).SceneObject;
        _rewardedFailButton = Get<Button>(Child(_levelFailedSectionUi.Transform, "ButtonRewarded"));
        _normalFailButton = Get<Button>(Child(_levelFailedSectionUi.Transform, "ButtonNormal"));
        _popupText = Get<Text>(Child(Transform, "PopUpText"));
        BindCollectibles();
        BindLevelStrip();
        BindHints();
        BindResultPanels();

        _rewardedSuccessButton.OnClick.AddListener(() => LevelSuccessButtons(ButtonType.Rewarded));
        _normalSuccessButton.OnClick.AddListener(() => LevelSuccessButtons(ButtonType.Normal));
        _rewardedFailButton.OnClick.AddListener(() => LevelFailButtons(ButtonType.Rewarded));
        _normalFailButton.OnClick.AddListener(() => LevelFailButtons(ButtonType.Normal));
    }

    public void OnStart()
    {
        // Looked up, not required: a scene of the UI alone (a preview, a test) has no race to end.
        levelManager = SceneObject.FindWithTag("LevelManager")?.GetComponent<LevelManager>()!;
        sceneManager = SceneObject.FindWithTag("SceneManager")?.GetComponent<SceneManager>()!;
        audioManager = SceneObject.FindRequiredWithTag("AudioManager").GetRequiredComponent<AudioManager>();
        SetUIState(UIState.MainMenu, true, 0, 1);
    }

    public void OnFrame()
    {
        if (!TestKeys.Current.Enabled) return;
        if (Input.KeyDown(Key.J)) PopText(null, "#88FF00");
        if (Input.KeyDown(Key.K)) audioManager.PlayWingCollectedAudio(1.0f);
        if (Input.KeyDown(Key.G)) SetUIState(UIState.MainMenu, true, 0, 1);
        if (Input.KeyDown(Key.H)) SetUIState(UIState.InGame, true, 0, 1);
    }

    /// <summary>
    /// Asks for a transition; it completes later, when the opening animation of the new state ends. Dropped while
    /// another transition animates. The two amounts are the success panel's: the race's coins and the multiplier.
    /// </summary>
    public void SetUIState(UIState uiState, bool delayBeforeTransition = true, float levelCoinCollectedAmount = 0, float gainedMultiplier = 1)
    {
        if (_isTransition) return;
        CurrentLevel = PlayerPreferences.Instance.GetLevel();
        CurrentCoinAmount = PlayerPreferences.Instance.coins;

        Action? deferred = null;
        switch (uiState)
        {
            case UIState.MainMenu:
                KillLevelProgressSection();
                KillLevelSuccessSectionUi();
                KillLevelFailedSectionUi();
                deferred = () =>
                {
                    ResetCoinNumerator(CurrentCoinAmount);
                    // A strip left up by an earlier main menu (the key G in a race) would never open again, and
                    // nothing else settles the menu: the game would wait for it for ever. Open it afresh.
                    if (_levelsSectionUi.ActiveSelf && !_isTransition && guiActiveState != UIState.MainMenu)
                        _levelsSectionUi.SetActive(false);
                    InitLevelsSection();
                    InitControlsSection();
                    InitCollectibleSection();
                };
                break;
            case UIState.InGame:
                // The counter is the player's purse: the race's coins count on from the saved total, so it shows
                // what the panel's buttons will bank, and the success panel never counts them a second time.
                ResetCoinNumerator(CurrentCoinAmount);
                KillLevelsSection();
                KillControlsSection();
                KillLevelSuccessSectionUi();
                KillLevelFailedSectionUi();
                deferred = () =>
                {
                    InitCollectibleSection();
                    InitLevelProgressSection();
                };
                break;
            case UIState.FailLevel:
                DoDimBg(InitLevelFailedSectionUi);
                break;
            case UIState.SucessLevel:
                DoDimBg(() => InitLevelSuccessSectionUi(levelCoinCollectedAmount, gainedMultiplier));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(uiState), uiState, "no transition leads to this state");
        }
        _animManager.RunAfterSomeTime(delayBeforeTransition ? 0.25f : 0.1f, deferred);
    }

    /// <summary>
    /// A button of the success panel: each banks the amount it shows (the rewarded one four times the race's coins;
    /// nothing is asked in return). Only the first press of a panel counts.
    /// </summary>
    public void LevelSuccessButtons(ButtonType buttonType)
    {
        if (!_buttonState) return;
        _buttonState = false;
        if (buttonType is not (ButtonType.Rewarded or ButtonType.Normal))
            throw new ArgumentOutOfRangeException(nameof(buttonType), buttonType, null);
        var multiplier = buttonType == ButtonType.Rewarded ? _rewardedOfferMultiplier : _normalOfferMultiplier;
        var onCounter = sceneManager.CoinsThisRace;
        var before = PlayerPreferences.Instance.coins;
        sceneManager.EndSession(multiplier);
        FlyBonusCoins(buttonType, PlayerPreferences.Instance.coins - before - onCounter);
        levelManager.OnLevelSuccess();
        SetUIState(UIState.MainMenu, true, 0, 1);
        audioManager.Play(UISound.Button);
    }

    /// <summary>A button of the failure panel; as <see cref="LevelSuccessButtons"/>, recording a loss.</summary>
    public void LevelFailButtons(ButtonType buttonType)
    {
        if (!_buttonState) return;
        _buttonState = false;
        if (buttonType is not (ButtonType.Rewarded or ButtonType.Normal))
            throw new ArgumentOutOfRangeException(nameof(buttonType), buttonType, null);
        sceneManager.EndSession();
        levelManager.OnLevelFail();
        SetUIState(UIState.MainMenu, true, 0, 1);
        audioManager.Play(UISound.Button);
    }

    /// <summary>A result panel is up, or the dimmer that comes before one (or goes after it) is.</summary>
    internal bool ResultPanelUp => _levelSuccessSectionUi.ActiveSelf || _levelFailedSectionUi.ActiveSelf || _dimBgPanel.ActiveSelf;

    public static void GuiActiveState(bool activeState, SceneObject guiName) => guiName.SetActive(activeState);

    /// <summary>The player whose screen position coin flights start from; given at every level set-up.</summary>
    public void SetPlayer(Transform player) => _playerTransform = player;

    // ---- shared helpers ------------------------------------------------------------------

    static Transform Child(Transform parent, string name) => parent.FindRequired(name);

    static T Get<T>(Transform t) where T : class => t.SceneObject.GetRequiredComponent<T>();

    static Sprite LoadSprite(string path) =>
        ResourceStore.Current.Load<Sprite>(path) ?? throw new FileNotFoundException("...no file found - please check the configuration", path);

    /// <summary>A float as the panels show it: up to seven significant digits, no trailing zeros.</summary>
    static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
