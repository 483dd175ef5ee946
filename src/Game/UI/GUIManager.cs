using System.Globalization;
using System.Numerics;
using Engine;
using Managers;

namespace UI;

/// <summary>
/// The one UI controller, on the UI root tagged "GUIManager": every other manager reaches the interface through it.
/// It binds the sections of the screen, holds the state the interface has settled in, and hands each call to the
/// section it belongs to: the screen's flow between menu, race and result panels (<see cref="ScreenFlow"/>), the coin
/// counter and the texts over the race (<see cref="CoinCounter"/>), the level strip (<see cref="LevelStrip"/>), the
/// tutorial hint (<see cref="TutorialHint"/>), the dimmer (<see cref="Dimmer"/>), the race's progress and place
/// (<see cref="RaceProgress"/>) and the two result panels (<see cref="ResultPanels"/>).
/// </summary>
public sealed class GUIManager : Component, IOnCreate, IOnStart, IOnFrame
{
    internal const int LevelCount = 5;
    internal const float UiNotSpecificAnimDuration = 0.5f;
    internal const float NonRewardedButtonDelay = 1.5f;
    const string LevelFailedSectionUiObjName = "LevelFailedSection";
    internal const float RewardedCoinMultiplier = 4.0f;
    const string LevelSuccessSectionUiObjName = "LevelSuccessSection";
    const GameType GameType = UI.GameType.Race;
    const string LevelProgressSectionObjName = "CurrentLevelProgress";
    const string CollectibleUiObjName = "CollectibleSection";
    internal const float AddCollectibleAnimDuration = 1.5f;
    internal const float DefaultCollectibleSpreadFactor = -200.0f;
    internal const int MaxIconAmount = 20;
    const ControllerType ControllerType = UI.ControllerType.DragFourWays;
    const string ControllerUiTitle = "DRAG TO MOVE";
    internal const float ControllSectionFadeInDuration = 0.5f;
    const float ControllerUiFingerSpeed = 1.0f;
    const string ControllerUiObjName = "ControllerSection";
    internal const float LevelsAnimDuration = 0.25f;
    const string LevelsSectionObjName = "LevelsSection";
    internal const bool BossLevelActive = true;
    internal const bool KeysLevelsActive = true;
    internal const int KeyLevelsDivider = 2;
    const string DimObjBgName = "DIMBg";
    internal const float DimDuration = 0.25f;
    internal const float DimAmount = 0.5f;

    /// <summary>The saved level, as read at the last transition request.</summary>
    public int CurrentLevel;
    /// <summary>The saved coin total, as read at the last transition request: what the counter shows in the menu.</summary>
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

    // ---- the sections, made when the scene is bound ----------------------------------------

    internal ScreenFlow Flow { get; private set; } = null!;
    internal CoinCounter Counter { get; private set; } = null!;
    internal LevelStrip Strip { get; private set; } = null!;
    internal TutorialHint Hint { get; private set; } = null!;
    internal Dimmer Dimmer { get; private set; } = null!;
    internal RaceProgress Progress { get; private set; } = null!;
    internal ResultPanels Panels { get; private set; } = null!;

    // What the sections reach through the controller.
    internal AnimationManager Anim => _animManager;
    internal AudioManager Audio => _audioManager;
    internal AudioManager ButtonAudio => audioManager;
    internal SceneManager Race => sceneManager;
    internal LevelManager Progression => levelManager;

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

        Flow = new ScreenFlow(this);
        Counter = new CoinCounter(this, _collectibleUi, _collectibleUiText, _collectibleUiBg, _collectibleUiIcon, _popupText);
        Strip = new LevelStrip(Flow, _levelsSectionUi, _controllerUi, _levelCompletedSprite, _levelNextSprite, _levelCurrentSprite);
        Hint = new TutorialHint(_controllerUi);
        Dimmer = new Dimmer(_dimBgPanel);
        Progress = new RaceProgress(Flow, _levelProgressSectionUi);
        Panels = new ResultPanels(Flow, Dimmer, _levelSuccessSectionUi, _levelFailedSectionUi, _successTexts, _failTexts);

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

    // ---- the screen's flow ---------------------------------------------------------------

    /// <summary>
    /// Asks for a transition; it completes later, when the opening animation of the new state ends. Dropped while
    /// another transition animates. The two amounts are the success panel's: the race's coins and the multiplier.
    /// </summary>
    public void SetUIState(UIState uiState, bool delayBeforeTransition = true, float levelCoinCollectedAmount = 0, float gainedMultiplier = 1) =>
        Flow.Request(uiState, delayBeforeTransition, levelCoinCollectedAmount, gainedMultiplier);

    /// <summary>A button of the success panel; see <see cref="ScreenFlow.LevelSuccessButtons"/>.</summary>
    public void LevelSuccessButtons(ButtonType buttonType) => Flow.LevelSuccessButtons(buttonType);

    /// <summary>A button of the failure panel; see <see cref="ScreenFlow.LevelFailButtons"/>.</summary>
    public void LevelFailButtons(ButtonType buttonType) => Flow.LevelFailButtons(buttonType);

    /// <summary>A result panel is up, or the dimmer that comes before one (or goes after it) is.</summary>
    internal bool ResultPanelUp => Panels.IsUp || Dimmer.IsUp;

    public static void GuiActiveState(bool activeState, SceneObject guiName) => guiName.SetActive(activeState);

    /// <summary>The player whose screen position coin flights start from; given at every level set-up.</summary>
    public void SetPlayer(Transform player) => _playerTransform = player;

    // ---- the coin counter and the texts over the race ------------------------------------

    public void InitCollectibleSection() => Counter.Open(CurrentCoinAmount);

    public void KillCollectibleSection() => Counter.Close();

    /// <summary>Shows <paramref name="amount"/> on a visible counter, ending any count-up first.</summary>
    public void ResetCoinNumerator(int amount = 0) => Counter.Show(amount);

    /// <summary>
    /// Flies up to <see cref="MaxIconAmount"/> coin icons from a screen point (the player's, or
    /// <paramref name="fromPosition"/> in screen pixels) into the counter, which counts up by the whole amount.
    /// Each icon first hops by up to <paramref name="iconSpreadFactor"/> pixels (its sign gives the direction).
    /// </summary>
    public void AddCollectibleToUI(int amountToAdd = 1, float iconSpreadFactor = DefaultCollectibleSpreadFactor, float animSpeedMultiplier = 1,
        bool textActive = true, bool centerPlayer = true, Vector3 fromPosition = default) =>
        Counter.Fly(amountToAdd, centerPlayer ? ToScreen(_playerTransform!.Position) : fromPosition, iconSpreadFactor, animSpeedMultiplier);

    /// <summary>The counter's icon and background punch when a coin lands.</summary>
    public void CollectibleUpdatedAnim() => Counter.Punch();

    /// <summary>
    /// Shows the floating text beside the counter, or adds to the amount it shows; it closes 1.75 s after the last
    /// call. The amounts must be whole numbers, since the text is read back.
    /// </summary>
    public void AddFloatingText(float amountToAdd, float textAnimDuration, Vector3 textStartPos) =>
        Counter.AddFloatingText(amountToAdd, textAnimDuration, textStartPos);

    public void FloatingTextComplete() => Counter.CloseFloatingText();

    /// <summary>A centred message that bounces in, holds for a second and fades out; a new one restarts it.</summary>
    public void PopText(string? popText = null, string textColor = "#FFFFFF") =>
        Counter.PopText(popText ?? _successTexts[Rng.Range(0, _successTexts.Length)], textColor);

    // ---- the level strip, the hint, the dimmer, the race's progress, the result panels ---

    /// <summary>Opens the strip on the block of <see cref="CurrentLevel"/>; the main menu settles when its shine is in.</summary>
    public void InitLevelsSection() => Strip.Open(CurrentLevel);

    /// <summary>Closes the strip (and, 0.125 s in, the tutorial hint's section).</summary>
    public void KillLevelsSection() => Strip.Close();

    /// <summary>Opens the four-way drag hint, the only kind of hint the game has: a finger looping along an infinity sign.</summary>
    public void InitControlsSection() => Hint.Open();

    public void KillControlsSection() => Hint.Close();

    /// <summary>Dims the screen, then runs <paramref name="doOnComplete"/>; refused (and the callback dropped) while the dimmer is up.</summary>
    public void DoDimBg(Action? doOnComplete = null) => Dimmer.Dim(doOnComplete);

    public void KillDimBg() => Dimmer.Undim();

    /// <summary>Opens the race's progress section; the race state settles when the place has faded in.</summary>
    public void InitLevelProgressSection() => Progress.Open();

    public void KillLevelProgressSection() => Progress.Close();

    /// <summary>Shows the player's place (1 leads) with a punch when it changes; ignored outside a race.</summary>
    public void UpdateRacingPos(int playerPos) => Progress.ShowPlace(playerPos);

    /// <summary>
    /// Opens the success panel for <paramref name="levelCoinCollectedAmount"/> coins at <paramref name="gainedMultiplier"/>:
    /// the earnings count up; the rewarded button offers four times as much.
    /// </summary>
    public void InitLevelSuccessSectionUi(float levelCoinCollectedAmount, float gainedMultiplier) =>
        Panels.OpenSuccess(levelCoinCollectedAmount, gainedMultiplier);

    public void InitLevelFailedSectionUi() => Panels.OpenFail();

    public void KillLevelSuccessSectionUi() => Panels.CloseSuccess();

    public void KillLevelFailedSectionUi() => Panels.CloseFail();

    // ---- shared helpers ------------------------------------------------------------------

    /// <summary>Stops the tweens with this id where they started, delays included.</summary>
    public static void KillObjAnimLoop(string animName)
    {
        Tweens.Restart(animName);
        Tweens.Kill(animName);
    }

    /// <summary>A world point on the screen, in the UI's pixels.</summary>
    internal Vector3 ToScreen(Vector3 world) => _mainCamera.GetRequiredComponent<Camera>().WorldToScreenPoint(world);

    internal static Transform Child(Transform parent, string name) => parent.FindRequired(name);

    internal static T Get<T>(Transform t) where T : class => t.SceneObject.GetRequiredComponent<T>();

    static Sprite LoadSprite(string path) =>
        ResourceStore.Current.Load<Sprite>(path) ?? throw new FileNotFoundException("...no file found - please check the configuration", path);

    /// <summary>A float as the panels show it: up to seven significant digits, no trailing zeros.</summary>
    internal static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
