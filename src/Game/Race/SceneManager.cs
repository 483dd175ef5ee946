using System.Numerics;
using Engine;
using Managers;
using UI;

/// <summary>
/// The race controller: the state of the race, the player and the level of the current race, the
/// opponents still racing and the barrels alive, the race's coins, the win and death sequences, the race
/// position, and the end of a race. Level set-up and barrel spawning live in SceneManager.Setup.cs.
/// </summary>
// Its start (managers, the main menu) must come before the level progression's, which builds the level; the
// race's templates are read when it is created, so a window reads them beside its opening.
[ExecutionOrder(-100)]
public sealed partial class SceneManager : Component, IOnCreate, IOnStart, IOnPhysicsStep
{
    LevelManager levelManager = null!;
    GUIManager uiManager = null!;
    AudioManager audioManager = null!;
    AnimationManager animManager = null!;
    FollowCamera vcam = null!;
    DeathView deathView = null!;
    CharAnimator animator = null!;
    RigidBody playerRigidbody = null!;
    readonly Vector3 playerSpawnPoint = new(0, 0.01f, 0);
    readonly Vector2 barrelSpawnCdRange = new(1.5f, 3.5f);
    readonly Vector2 barrelSpawnXRange = new(-14, 14);
    readonly float barrelSpawnZ = 450;
    readonly float barrelRetireBehind = 40;
    readonly float finishLineZ = 420;
    readonly Dictionary<string, Template> vfxs = new();
    Template playerPrefab = null!;
    Template[] barrelPrefabs = Array.Empty<Template>();
    SceneObject? world;
    SceneObject? player;
    bool isThereCoinVfx;
    int numCoins;
    float curBarrelSpawnTime;
    float curBarrelSpawnCd;
    int raceNumber;
    UIState pendingPanel;
    int pendingPanelRace;
    // Made once: the request is repeated every second while a race waits for its panel.
    readonly Action askForPendingPanel;

    // Made once, as the barrels' time-up callback is; the barrels of the race come from pools of their templates.
    readonly Action<SceneObject> barrelTimeUp;
    readonly Action coinVfxOver;
    readonly Dictionary<SceneObject, Template> barrelTemplates = new(BarrelsAtOnce);
    readonly List<SceneObject> retiredBarrels = new(BarrelsAtOnce);
    const int BarrelsAtOnce = 128;
    const int BarrelsPooledAhead = 4;
    int barrelsPrewarmed;

    public SceneManager()
    {
        askForPendingPanel = AskForPendingPanel;
        barrelTimeUp = BarrelTimeUp;
        coinVfxOver = () => isThereCoinVfx = false;
        entities.Capacity = BarrelsAtOnce;
    }

    /// <summary>The coins of the race so far; the race controller is their one owner until it banks them.</summary>
    internal int CoinsThisRace => numCoins;
    internal SceneObject? World => world;
    internal SceneObject? Player => player;
    internal int CurrentProgress => GetCurProgress();

    public List<SceneObject> enemies { get; private set; } = new();
    public List<SceneObject> entities { get; private set; } = new();
    public SceneState state { get; set; } = SceneState.MainMenu;

    public void OnCreate() => LoadResources();

    public void OnStart()
    {
        levelManager = SceneObject.FindRequiredWithTag("LevelManager").GetRequiredComponent<LevelManager>();
        uiManager = SceneObject.FindRequiredWithTag("GUIManager").GetRequiredComponent<GUIManager>();
        audioManager = SceneObject.FindRequiredWithTag("AudioManager").GetRequiredComponent<AudioManager>();
        animManager = SceneObject.FindRequiredWithTag("AnimationManager").GetRequiredComponent<AnimationManager>();
        vcam = SceneObject.FindRequiredWithTag("VCAM").GetRequiredComponent<FollowCamera>();
        deathView = GetComponent<DeathView>() ?? SceneObject.AddComponent<DeathView>();
        PreloadVfxs();
        uiManager.SetUIState(UIState.MainMenu, false, 0, 1);
    }

    public void OnPhysicsStep()
    {
        if (state == SceneState.MainMenu) PrewarmBarrels();
        if (state != SceneState.InGame) return;
        TrySpawnBarrel();
        RetireBarrelsBehindTheField();
        uiManager.UpdateRacingPos(GetCurProgress());
    }

    public void StartGame()
    {
        // The UI reads MainMenu for a moment after a race was asked for, until the race screen has faded in; a
        // second touch then must not start the running race again, nor put a dead runner back in it. A level
        // still being built after a race is no menu to start from either.
        if (state != SceneState.MainMenu || uiManager.guiActiveState != UIState.MainMenu || player == null) return;
        // A screen of the menu's own (the looks) is over it: its presses and keys are its own.
        if (MainMenuCover.Covered) return;
        levelManager.OnLevelStart();
        raceNumber++;
        state = SceneState.InGame;
        uiManager.LevelProgressBar.MaxValue = 100;
        uiManager.SetUIState(UIState.InGame, true, 0, 1);
        if (LevelRewards.IsBossLevel(levelManager.currentLevel)) uiManager.PopText("BOSS LEVEL!", "#FF6A5A");
    }

    /// <summary>Opponents that crossed the finish line this race: they left <see cref="enemies"/> but stay ahead of the player.</summary>
    internal int OpponentsFinished { get; private set; }

    /// <summary>An opponent crossed the finish line: it leaves the race and is counted ahead of the player from then on.</summary>
    public void OpponentFinished(SceneObject opponent)
    {
        if (enemies.Remove(opponent)) OpponentsFinished++;
    }

    int GetCurProgress()
    {
        var dPlayer = MathF.Abs(player!.Transform.Position.Z - finishLineZ);
        // Those already across the line are ahead: without them a player passed by three finishers would read "1st".
        var position = enemies.Count + OpponentsFinished + 1;
        foreach (var enemy in enemies)
        {
            var d = MathF.Abs(enemy.Transform.Position.Z - finishLineZ);
            if (d > dPlayer) position--;
        }
        return position;
    }

    public void GainCoin(Vector3 pos)
    {
        numCoins++;
        if (!isThereCoinVfx)
        {
            SpawnVfx("GainCoin", new Vector3(pos.X, pos.Y + 2, pos.Z), 1, null);
            isThereCoinVfx = true;
            animManager.RunAfterSomeTime(1, coinVfxOver, false);
        }
        uiManager.AddCollectibleToUI(1, -200, 1.5f, false, true, Vector3.Zero);
    }

    public void SpawnVfx(string vfxKey, Vector3 pos, float duration, Transform? parent)
    {
        var template = vfxs[vfxKey];
        var instance = SceneObject.Scene.InstantiatePooled(template, pos, template.Rotation, null);
        if (parent != null) instance.Transform.SetParent(parent, true);
        SceneObject.Destroy(instance, duration);
        // Nothing keeps an effect once it is started: it goes back to its template's pool, for use again once its time is up.
        SceneObject.Scene.Recycle(template, instance);
    }

    public void RunWinStage()
    {
        if (state != SceneState.InGame) return;
        levelManager.RaceWon(GetCurProgress());
        foreach (var barrel in entities) SceneObject.Destroy(barrel);
        retiredBarrels.AddRange(entities);
        entities.Clear();
        animator.SetAnimation(Animation.Win, -1, true);
        state = SceneState.WinStage;
        var p = player!.Transform.Position;
        SpawnVfx("Confetti", new Vector3(p.X, p.Y + 2, p.Z), 3.5f, player.Transform);
        audioManager.Play(SoundEffect.Success, 1, 1);
        playerRigidbody.Velocity = Vector3.Zero;
        playerRigidbody.AngularVelocity = Vector3.Zero;
        player.Transform.LookAt(SceneObject.FindRequiredWithTag("MainCamera").GetRequiredComponent<Camera>().Transform.Position);
        player.Transform.LocalEulerAngles = new Vector3(0, player.Transform.LocalEulerAngles.Y, 0);
        animManager.AnimateCamera(new Vector3(0, 7, -12), new Vector3(0, 2, 0), 1.5f, null, false);
        AskForResultPanel(UIState.SucessLevel, 3);
    }

    public void Die()
    {
        if (state != SceneState.InGame) return;
        playerRigidbody.Constraints = BodyLocks.None;
        animator.SetAnimation(Animation.Dead, -1, true);
        state = SceneState.DeadStage;
        vcam.Follow = null;
        if (player != null) deathView.Fall(player.Transform);
        audioManager.Play(SoundEffect.Death, 1, 1);
        AskForResultPanel(UIState.FailLevel, 2.5f);
    }

    /// <summary>
    /// Asks for the race's result panel after <paramref name="delay"/>, and again every second while the race
    /// waits for it and no panel is up: a request that comes while the interface animates is dropped, and the
    /// test keys can take a panel down, and an ended race without its panel could never be left.
    /// </summary>
    void AskForResultPanel(UIState panel, float delay)
    {
        pendingPanel = panel;
        pendingPanelRace = raceNumber;
        animManager.RunAfterSomeTime(delay, askForPendingPanel, false);
    }

    void AskForPendingPanel()
    {
        if (pendingPanelRace != raceNumber || state is not (SceneState.WinStage or SceneState.DeadStage)) return;
        if (!uiManager.ResultPanelUp)
            uiManager.SetUIState(pendingPanel, true, pendingPanel == UIState.SucessLevel ? numCoins : 0, 1);
        animManager.RunAfterSomeTime(1, askForPendingPanel, false);
    }

    public void CloseCall()
    {
        uiManager.PopText("CLOSE CALL!", "#FFFFFF");
        GainCoin(player!.Transform.Position);
        audioManager.Play(SoundEffect.CollectA, 1, 1);
    }

    /// <summary>
    /// Ends the race from its result panel: banks the race's coins times <paramref name="coinMultiplier"/> (the
    /// amount the pressed button showed, truncated) and clears the level away. Returns what the saved total grew by.
    /// </summary>
    public int EndSession(float coinMultiplier = 1)
    {
        state = SceneState.MainMenu;
        isThereCoinVfx = false;
        var banked = levelManager.GainCoins((int)(numCoins * coinMultiplier));
        numCoins = 0;
        curBarrelSpawnCd = 0;
        SceneObject.Destroy(world);
        world = null;
        SceneObject.Destroy(player);
        foreach (var barrel in entities) SceneObject.Destroy(barrel);
        retiredBarrels.AddRange(entities);
        entities.Clear();
        enemies.Clear();
        OpponentsFinished = 0;
        player = null;
        animManager.Reset();
        deathView.Restore();
        return banked;
    }
}
