using System.Numerics;
using Engine;
using UI;

namespace Game.Tests.Race;

/// <summary>
/// The whole game in a headless host, played the way a player plays it: wait for the menu, press, drag toward a
/// heading and hold, release, tap a result panel's button. Tests may also place racers and course pieces.
/// </summary>
sealed class RaceDriver : IDisposable
{
    // The default window is 450 wide: a drag span of 30 % is 135 pixels; 0.4 of it keeps the anchor where it is.
    const float DragLength = 54;
    static readonly Vector2 Anchor = new(225, 300);

    public RaceDriver(int level = 1, int seed = 1, bool autoplay = false, string? contentRoot = null, string? dataDir = null)
    {
        var options = TestHost.Options("Scenes/Main", contentRoot: contentRoot, dataDir: dataDir, seed: seed);
        options.Autoplay = autoplay;
        Host = new HeadlessHost(options);
        // Read by the level progression at the first frame's start.
        if (level != 1) Host.Prefs.SetInt("level", level);
    }

    public HeadlessHost Host { get; }
    public SceneManager Race => Host.FindWithTag("SceneManager")!.GetComponent<SceneManager>()!;
    public LevelManager Levels => Host.FindWithTag("LevelManager")!.GetComponent<LevelManager>()!;
    public GUIManager Gui => Host.FindWithTag("GUIManager")!.GetComponent<GUIManager>()!;
    public SceneObject Player => Host.FindWithTag("Player")!;
    public RigidBody PlayerBody => Player.GetComponent<RigidBody>()!;
    public double Now => Time.GameTime;

    public void Dispose() => Host.Dispose();

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public void Until(Func<bool> condition, float maxSeconds, string what)
    {
        if (!Host.RunUntil(condition, maxSeconds)) throw new Xunit.Sdk.XunitException($"{what} did not happen within {maxSeconds} s");
    }

    public void UntilMenuSettles() => Until(() => Gui.guiActiveState == UIState.MainMenu, 5, "the main menu settling");

    /// <summary>Waits for the menu, puts the finger down and keeps it there until the race runs.</summary>
    public void PressToStart()
    {
        UntilMenuSettles();
        Host.Press(Anchor.X, Anchor.Y);
        Until(() => Race.state == SceneState.InGame, 1, "the race starting");
    }

    /// <summary>Holds the finger dragged from where it went down toward <paramref name="heading"/> (degrees, 0 = down the course).</summary>
    public void Hold(float heading)
    {
        var r = heading * MathF.PI / 180;
        Host.DragTo(Anchor.X + MathF.Sin(r) * DragLength, Anchor.Y + MathF.Cos(r) * DragLength);
    }

    public void Release() => Host.Release();

    /// <summary>The race without opponents, for tests about the player alone.</summary>
    public void WithoutOpponents()
    {
        foreach (var enemy in Race.enemies) SceneObject.Destroy(enemy);
        Race.enemies.Clear();
        Step();
    }

    /// <summary>Puts a racer at a point, standing still.</summary>
    public static void Place(SceneObject racer, Vector3 position)
    {
        racer.Transform.Position = position;
        var body = racer.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
    }

    /// <summary>A copy of a course piece in the level, as the level's own pieces are.</summary>
    public SceneObject Add(string template, Vector3 position) =>
        Host.Scene.Instantiate(Host.Store.LoadTemplate(template)!, position, Quaternion.Identity, Race.World!.Transform);

    public SceneObject Ui(string path)
    {
        var t = Gui.Transform;
        foreach (var name in path.Split('/')) t = t.Find(name)!;
        return t.SceneObject;
    }

    public bool Dimmed => Ui("SafeArea/DIMBg").ActiveSelf;

    /// <summary>Taps the open result panel's button, again and again until the panel has armed it and it ends the race.</summary>
    public void TapResultButton(string button = "ButtonNormal")
    {
        Until(() => Gui.guiActiveState is UIState.SucessLevel or UIState.FailLevel, 10, "a result panel opening");
        var section = Gui.guiActiveState == UIState.SucessLevel ? "LevelSuccessSection" : "LevelFailedSection";
        var target = Ui(section + "/" + button).GetComponent<RectTransform>()!;
        Until(() =>
        {
            var r = target.ScreenRect;
            if (r.Width > 10) Host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
            else Step();
            return Race.state == SceneState.MainMenu;
        }, 6, "the button ending the race");
    }
}
