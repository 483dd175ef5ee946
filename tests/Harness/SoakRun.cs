using System.Text;
using Engine;
using UI;

namespace Soak;

/// <summary>
/// What a soak needs of its host: the headless one, or the window host with the soak run from its frame hook. With
/// <paramref name="LoseFocus"/> the soak takes the window's focus away once in each race itself and resumes the pause
/// with P; without it whoever moves the focus tells the soak through <see cref="SoakRun.FocusLost"/> and resumes.
/// </summary>
public sealed record SoakHost(Scene Scene, PersistentStore Prefs, Action<Key> PressKey, Action? LoseFocus = null);

/// <summary>
/// Plays one game of many races (headless, or in the window: see <see cref="WindowSoak"/>) on the real scene with the <see cref="Monkey"/> at the finger and the test
/// keys, and holds every race to five things: nothing throws; the race comes back to the main menu within a bound
/// (so does the main menu, once dismissed); once the next level stands ready and the scene has come to rest, it holds
/// as many objects as it did the first time that course stood ready; the saved coin total is the sum of what each
/// race had gathered when its result panel was dismissed; and a focus loss mid-race pauses the race, which runs on
/// once resumed. A failure names the seed and the race.
/// </summary>
public sealed class SoakRun
{
    const float FrameTime = 1f / 60f;
    /// <summary>From the dismissal to the next level standing ready with the menu settled.</summary>
    const float MenuBound = 30;
    /// <summary>A key pressed around a dismissal can leave the interface in the race's state; a tester's G brings the menu back.</summary>
    const float MenuRescueAfter = 3;
    const int RestFrames = 60;
    const int MaxRestFrames = 600;
    /// <summary>Frames a running race may go on after its window lost the focus (the display tells the window late).</summary>
    const int PauseBound = 30;
    /// <summary>Game seconds a resumed race must run within <see cref="RunOnBound"/> frames.</summary>
    const double RunOn = 0.3;
    const int RunOnBound = 600;

    readonly int _seed;
    readonly float _raceBound;
    readonly SoakHost _host;
    readonly SceneManager _race;
    readonly LevelManager _levels;
    readonly GUIManager _gui;
    readonly CoinWatch _watch;
    readonly Monkey _monkey;
    readonly Dictionary<int, List<string>> _baselines = new();
    readonly Queue<string> _notes = new();
    readonly Random _focusRng;
    long _focusLostAt = -1, _pausedAt = -1, _resumedAt = -1, _focusDueAt = -1;
    double _gameTimeAtResume;
    int _focusLosses, _focusPauses, _runningOn;
    (SceneState, UIState, string) _lastState;
    long _frames;
    int _raceNumber;

    /// <summary>Host options for a soak of this seed, its save in a fresh folder of its own and its problems in <paramref name="log"/>.</summary>
    public static HostOptions Options(int seed, TextWriter log)
    {
        var dir = Directory.CreateTempSubdirectory("skydash-soak-").FullName;
        var options = new HostOptions { ScenePath = "Scenes/Main", Seed = seed, DataDir = dir, FrameTime = FrameTime, Log = log };
        options.GameAssemblies.Add(typeof(SceneManager).Assembly);
        options.TestKeys = true; // the monkey strikes them too, and a stuck menu is rescued with G
        return options;
    }

    /// <summary>A soak of a host that has started on <see cref="Options"/>.</summary>
    public SoakRun(SoakHost host, int seed, float raceBound = 600)
    {
        _seed = seed;
        _raceBound = raceBound;
        _host = host;
        _race = _host.Scene.FindComponent<SceneManager>()!;
        _levels = _host.Scene.FindComponent<LevelManager>()!;
        _gui = _host.Scene.FindWithTag("GUIManager")!.GetComponent<GUIManager>()!;
        _watch = new SceneObject(_host.Scene, "SoakCoinWatch").AddComponent<CoinWatch>();
        _watch.Race = _race;
        _watch.Levels = _levels;
        _monkey = new Monkey(seed, _host.Scene.FindComponent<AutoPilot>()!, _race, _gui.Transform);
        Input.Driver = _monkey;
        _focusRng = new Random(seed * 31 + 17);
    }

    /// <summary>
    /// The window's focus was taken away just now. If a race is running unpaused, it must be paused within
    /// <see cref="PauseBound"/> frames, and once resumed it must run on.
    /// </summary>
    public void FocusLost()
    {
        if (_focusLostAt >= 0 || _pausedAt >= 0 || _resumedAt >= 0 || !RaceRunning) return;
        _focusLostAt = _frames;
        Note("window lost the focus mid-race");
    }

    /// <summary>The race being played, from 1.</summary>
    public int RaceNumber => _raceNumber;

    /// <summary>
    /// Whether a race is running as the player sees it: neither paused nor over, on the race's own screen (a tester's
    /// G can bring the main menu up over a race, which is no race to pause).
    /// </summary>
    public bool RaceRunning => _race.state == SceneState.InGame && _gui.guiActiveState == UIState.InGame && !Pause.IsPaused;

    /// <summary>Whether a focus loss is being followed (paused, resumed, running on): the window's monkey holds off meanwhile.</summary>
    public bool FollowingFocusLoss => _focusLostAt >= 0 || _resumedAt >= 0;

    // After every frame: the pause a focus loss must bring, and the race running on once resumed.
    void CheckFocus()
    {
        if (_focusLostAt >= 0)
        {
            if (Pause.IsPaused)
            {
                _focusLosses++;
                _focusPauses++;
                _focusLostAt = -1;
                _pausedAt = _frames;
                _monkey.Quiet = true;   // hands off the pause menu: the resume is the player's P
            }
            else if (_race.state != SceneState.InGame || _gui.guiActiveState != UIState.InGame) _focusLostAt = -1;   // the race ended as the focus went
            else if (_frames - _focusLostAt > PauseBound)
            {
                _focusLosses++;
                Fail($"the race ran on {_frames - _focusLostAt} frames after the window lost its focus, unpaused");
            }
        }
        else if (_pausedAt >= 0 && !Pause.IsPaused)
        {
            _pausedAt = -1;
            _resumedAt = _frames;
            _gameTimeAtResume = Time.GameTime;
            _monkey.Quiet = false;
        }
        else if (_resumedAt >= 0)
        {
            if (Time.GameTime >= _gameTimeAtResume + RunOn)
            {
                if (_race.state == SceneState.MainMenu) Fail("the resumed race was gone: the game was back at the main menu");
                _runningOn++;
                _resumedAt = -1;
            }
            else if (_frames - _resumedAt > RunOnBound)
                Fail($"the race stood still for {_frames - _resumedAt} frames after it was resumed (race {_race.state}, paused {Pause.IsPaused})");
        }
    }

    // Headless: the soak itself takes the focus once a race, at a random moment of its first seconds, and resumes with P.
    Key? FocusKey()
    {
        if (_host.LoseFocus == null) return null;
        if (_focusDueAt < 0 && RaceRunning && !FollowingFocusLoss && _pausedAt < 0)
            _focusDueAt = _frames + _focusRng.Next(30, 300);
        if (_focusDueAt >= 0 && _frames >= _focusDueAt && RaceRunning && _pausedAt < 0 && !FollowingFocusLoss)
        {
            _focusDueAt = long.MaxValue;   // once a race
            _host.LoseFocus();
            FocusLost();
        }
        if (_pausedAt >= 0 && (_frames - _pausedAt) % 60 == 20) { Note("P to resume"); return Key.P; }
        return null;
    }

    /// <summary>Plays <paramref name="races"/> races headless from a fresh save; throws <see cref="SoakFailure"/> at the first fault.</summary>
    public static SoakReport Run(int races, int seed, float raceBound = 600, Action<int, SoakReport>? progress = null)
    {
        var log = new StringWriter();
        var options = Options(seed, log);
        var host = new HeadlessHost(options);
        var closed = false;
        try
        {
            var soak = new SoakRun(new SoakHost(host.Scene, host.Prefs, host.PressKey, host.LoseFocus), seed, raceBound);
            using var frames = soak.Play(races, progress).GetEnumerator();
            while (frames.MoveNext())
            {
                try { host.Step(); }
                catch (Exception e) { soak.Fail(e); }
            }
            closed = true;
            return soak.Report with { CoinsSaved = Close(host, options, seed, log) };
        }
        finally { if (!closed) Close(host, options, seed, log); }
    }

    readonly HashSet<int> _granted = new();

    /// <summary>
    /// The coins saved plus the prices of the looks bought with them (the monkey may open the looks screen and buy):
    /// a purchase moves coins into a look and leaves this as it was. Looks the chest gave were never paid for.
    /// </summary>
    long Purse()
    {
        long purse = _host.Prefs.GetInt("coin");
        for (var i = 1; i < Looks.All.Count; i++)
            if (PlayerPreferences.Instance.OwnsSkin(i) && !_granted.Contains(i)) purse += Looks.All[i].Price;
        return purse;
    }

    /// <summary>The figures so far; complete once <see cref="Play"/> has run out.</summary>
    public SoakReport Report { get; private set; } = new(0, 0, 0, 0, 0, 0);

    /// <summary>
    /// The soak, one host frame at a time: before each yield it sets up the coming frame (a key), after it checks what
    /// the frame did; the host runs a frame at every yield. Throws <see cref="SoakFailure"/> at the first fault.
    /// </summary>
    public IEnumerable<object?> Play(int races, Action<int, SoakReport>? progress = null)
    {
        long expected = Purse();
        int wins = 0, losses = 0, piloted = 0;
        for (_raceNumber = 1; _raceNumber <= races; _raceNumber++)
        {
            foreach (var frame in UntilMenuReady()) yield return frame;
            foreach (var frame in CheckAtRest(expected)) yield return frame;

            _monkey.Quiet = false;
            _monkey.NewRace();
            _focusDueAt = -1;
            if (_monkey.Piloting) piloted++;
            var winsBefore = _host.Prefs.GetInt("win_count");
            var resultsBefore = Results();
            var start = _frames;
            // A race ends when a result panel's button records its result; test keys may bring panels up and down
            // and revive a race in between, so the state of the race alone does not tell.
            while (Results() == resultsBefore)
            {
                BeforeFrame();
                yield return null;
                AfterFrame();
                if ((_frames - start) * FrameTime > _raceBound) Fail($"stuck: no result panel dismissed within {_raceBound} s of play");
            }
            if (Results() != resultsBefore + 1) Fail($"one click recorded {Results() - resultsBefore} results");
            if (_race.state != SceneState.MainMenu) Fail($"the race is still in {_race.state} after its result was recorded");
            // Dismissed in the frame just run: the watch read the race's coins after its last pickup and before the click.
            // A won race's rewarded button banks four times them, its normal button and a lost race's buttons once.
            // A won race adds its rewards (the place bonus, the chest's coins) whichever button banked it.
            var won = _host.Prefs.GetInt("win_count") > winsBefore;
            var rewards = won ? _watch.Rewards : null;
            if (rewards is { ChestLook: not LevelRewards.NoLook }) _granted.Add(rewards.ChestLook);
            var saved = Purse();
            var once = expected + _watch.LastCount + (rewards?.Coins ?? 0);
            expected = won && saved == once + 3L * _watch.LastCount ? saved : once;
            if (saved != expected) Fail($"the race banked {_watch.LastCount} coins and {rewards?.Coins ?? 0} of rewards, yet the saved total is {saved}, not {once}{(won ? $" or {once + 3L * _watch.LastCount}" : "")}");
            if (won) wins++; else losses++;
            Report = new SoakReport(_raceNumber, wins, losses, piloted, expected, _frames * FrameTime, _focusLosses, _focusPauses, _runningOn);
            progress?.Invoke(_raceNumber, Report);
        }
        foreach (var frame in UntilMenuReady()) yield return frame;
        foreach (var frame in CheckAtRest(expected)) yield return frame;
    }

    int Results() => _host.Prefs.GetInt("win_count") + _host.Prefs.GetInt("lose_count");

    void BeforeFrame(Key? key = null)
    {
        key ??= FocusKey() ?? (_pausedAt >= 0 ? null : _monkey.NextKey());
        if (key is { } k) { _host.PressKey(k); Note($"key {k}"); }
    }

    void AfterFrame()
    {
        _frames++;
        CheckFocus();
        if (Input.RawPointerDown) Note($"press at {Input.PointerPosition:F0}");
        if (Input.RawPointerUp) Note($"release at {Input.PointerPosition:F0}");
        var state = (_race.state, _gui.guiActiveState, PanelsShown());
        if (state != _lastState) Note($"race {state.Item1}, interface {state.Item2}{state.Item3}");
        _lastState = state;
    }

    string PanelsShown()
    {
        var ui = _gui.Transform;
        var shown = "";
        foreach (var path in new[] { "LevelSuccessSection", "LevelFailedSection", "SafeArea/DIMBg" })
            if (Find(ui, path).SceneObject.ActiveSelf) shown += ", " + path;
        return shown;
    }

    /// <summary>The last moments before a fault, for its report.</summary>
    internal void Note(string what)
    {
        _notes.Enqueue($"{_frames * FrameTime:F2}s {what}");
        while (_notes.Count > 24) _notes.Dequeue();
    }

    /// <summary>Hands off until the next level stands ready and the menu has settled.</summary>
    IEnumerable<object?> UntilMenuReady()
    {
        _monkey.Quiet = true;
        var since = _frames;
        while (!(_race.state == SceneState.MainMenu && _gui.guiActiveState == UIState.MainMenu && _host.Scene.FindWithTag("Player") != null))
        {
            var waited = (_frames - since) * FrameTime;
            if (waited > MenuBound) Fail($"stuck: the main menu did not come back within {MenuBound} s of the dismissal");
            BeforeFrame(waited > MenuRescueAfter && (_frames - since) % 120 == 0 ? Key.G : null);
            yield return null;
            AfterFrame();
        }
    }

    /// <summary>Lets the scene come to rest (flights landed, delayed destructions done), then counts it and the save.</summary>
    IEnumerable<object?> CheckAtRest(long expectedCoins)
    {
        var count = _host.Scene.ObjectCount;
        for (int still = 0, waited = 0; still < RestFrames && waited < MaxRestFrames; waited++)
        {
            BeforeFrame();
            yield return null;
            AfterFrame();
            still = _host.Scene.ObjectCount == count ? still + 1 : 0;
            count = _host.Scene.ObjectCount;
        }
        var level = _levels.GetRealLevelToPlay(_levels.currentLevel);
        // The runner's look is the player's choice (the monkey may buy one and wear it): its parts are not the course's.
        var names = _host.Scene.Objects.Where(o => o.GetComponent<LookPart>() == null).Select(o => o.Name).ToList();
        if (!_baselines.TryGetValue(level, out var baseline)) _baselines[level] = names;
        else if (names.Count != baseline.Count) Fail($"Level{level} stands ready with {names.Count} objects, not {baseline.Count}: {Difference(baseline, names)}");
        var saved = Purse();
        if (saved != expectedCoins) Fail($"the saved coin total is {saved}, not the {expectedCoins} banked");
    }

    static Transform Find(Transform root, string path)
    {
        foreach (var name in path.Split('/')) root = root.Find(name) ?? throw new InvalidOperationException($"no {path} under the UI root");
        return root;
    }

    static string Difference(List<string> before, List<string> now)
    {
        var counts = new Dictionary<string, int>();
        foreach (var n in now) counts[n] = counts.GetValueOrDefault(n) + 1;
        foreach (var n in before) counts[n] = counts.GetValueOrDefault(n) - 1;
        var text = new StringBuilder();
        foreach (var (name, d) in counts.Where(kv => kv.Value != 0).OrderBy(kv => kv.Key).Take(12))
            text.Append($"{(d > 0 ? "+" : "")}{d} {name}; ");
        return text.ToString();
    }

    /// <summary>A frame of the host threw: the fault, with the soak's context.</summary>
    public void Fail(Exception e) => Fail($"{e.GetType().Name}: {e.Message}", e);

    void Fail(string what, Exception? inner = null)
    {
        var player = _host.Scene.FindWithTag("Player");
        throw new SoakFailure(
            $"soak seed {_seed}, race {_raceNumber} (frame {_frames}, game time {_frames * FrameTime:F1} s): {what}. "
            + $"Race {_race.state}, interface {_gui.guiActiveState}, {(_monkey.Piloting ? "piloted" : "random fingers")}, "
            + $"player {(player == null ? "absent" : player.Transform.Position.ToString("F1", null))}. Last moments: "
            + string.Join("; ", _notes), inner);
    }

    /// <summary>
    /// Ends the host, reads the coin total from the save file it left (as the next start would), removes the soak's save
    /// folder, and fails the soak if the host reported a problem. Returns the saved total.
    /// </summary>
    public static long Close(IDisposable host, HostOptions options, int seed, StringWriter log, Func<string, bool>? expected = null)
    {
        host.Dispose();
        var saved = new PersistentStore(options.DataDir!, log).GetInt("coin");
        Directory.Delete(options.DataDir!, recursive: true);
        var problems = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => expected == null || !expected(l)).ToList();
        if (problems.Count > 0) throw new SoakFailure($"soak seed {seed}: the host reported problems: {string.Join(" | ", problems)}");
        return saved;
    }
}

/// <summary>Reads the race's coins in every frame after everything that can pick one up, and before the interface takes its clicks.</summary>
[ExecutionOrder(int.MaxValue)]
sealed class CoinWatch : Component, IOnFrame
{
    public SceneManager Race = null!;
    public LevelManager Levels = null!;
    public int LastCount;
    /// <summary>What the race won beyond its coins, as it stood before the click that banks it.</summary>
    public LevelRewards? Rewards;

    public void OnFrame()
    {
        LastCount = Race.CoinsThisRace;
        Rewards = Levels.WonRewards;
    }
}
