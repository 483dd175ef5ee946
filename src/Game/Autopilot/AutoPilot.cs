using System.Numerics;
using Engine;
using UI;

/// <summary>
/// Plays the game by itself when the app runs with --autoplay (or a host with Autoplay set): it works the
/// pointer the way a player's finger would, pressing to start, holding a drag toward the heading it wants,
/// and tapping the result panel's button. Each frame it tries a fan of headings over the next second and a
/// bit of running and takes the one that stays on the ground, clears traps and oncoming barrels, uses the
/// jump pads over gaps and gets furthest down the course.
/// </summary>
public sealed class AutoPilot : Component, IOnCreate, IOnDestroy, IPointerDriver
{
    /// <summary>The app's exit status when a race of the plan ended otherwise than planned (a win meant, a loss had).</summary>
    public const int OffPlanExitStatus = 4;
    const float DragFraction = 0.4f;
    const int MenuLinger = 60;

    readonly CourseSurvey course = new();
    readonly RunPredictor predictor = new();
    readonly List<CourseMover> barrels = new(64);
    readonly List<CourseMover> rivals = new(16);
    SceneManager? sceneManager;
    GUIManager? uiManager;
    SceneObject? surveyedFor;
    RigidBody? body;
    float heading;
    int tapFrames;
    Vector2 tapAt;
    int menuFrames;
    int racesStarted;
    (int, int) screenSeen;
    bool aimToLose;
    int racesEnded;
    bool offPlan;

    public void OnCreate()
    {
        if (AutoplaySettings.Current.Enabled) Input.Driver = this;
    }

    public void OnDestroy()
    {
        if (ReferenceEquals(Input.Driver, this)) Input.Driver = null;
    }

    public void Drive(ref Vector2 position, ref bool held)
    {
        sceneManager ??= SceneObject.FindWithTag("SceneManager")?.GetComponent<SceneManager>();
        uiManager ??= SceneObject.FindWithTag("GUIManager")?.GetComponent<GUIManager>();
        if (sceneManager == null || uiManager == null) return;
        var anchor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f);
        // A finger stays where it is when the window changes size, but the anchor moves: lift it for a frame
        // rather than let the jump read as a drag.
        if ((Screen.Width, Screen.Height) != screenSeen)
        {
            screenSeen = (Screen.Width, Screen.Height);
            held = false;
            position = anchor;
            return;
        }
        NoteOutcome();
        var ui = uiManager.guiActiveState;
        if (ui is UIState.SucessLevel or UIState.FailLevel)
        {
            // Tap the button, one frame down and one up, and again a little later if it was not armed yet.
            held = false;
            tapFrames++;
            if (tapFrames % 12 == 0 && ResultButton(ui) is { } button)
            {
                tapAt = button;
                held = true;
            }
            // The release must land where the press did for the button to take it.
            position = tapAt;
            return;
        }
        tapFrames = 0;
        var player = SceneObject.FindWithTag("Player");
        switch (sceneManager.state)
        {
            case SceneState.MainMenu when AutoplaySettings.Current.Plan is { } plan && racesStarted >= plan.Count:
                // The plan is played out: once the menu is back and settled, the app may stop.
                held = false;
                if (ui == UIState.MainMenu && ++menuFrames > 30)
                {
                    AppFlags.QuitStatus = offPlan ? OffPlanExitStatus : 0;
                    AppFlags.QuitRequested = true;
                }
                return;
            case SceneState.MainMenu:
                // A press only starts the race once the menu has settled, so keep tapping until one does.
                menuFrames++;
                // While pictures are kept it lingers a second on the menu first, so the settled menu is pictured.
                held = ui == UIState.MainMenu && player != null && (!FrameCapture.Enabled || menuFrames > MenuLinger) && menuFrames % 8 < 4;
                position = anchor;
                heading = 0;
                return;
            case SceneState.InGame when player != null:
                Steer(player);
                menuFrames = 0;
                position = DragFor(anchor, heading);
                held = true;
                return;
            default:
                held = false;
                return;
        }
    }

    /// <summary>Compares each race's end with what the plan meant for it, once per race.</summary>
    void NoteOutcome()
    {
        var state = sceneManager!.state;
        if (state is not (SceneState.WinStage or SceneState.DeadStage) || racesEnded >= racesStarted) return;
        racesEnded = racesStarted;
        var plan = AutoplaySettings.Current.Plan;
        if (plan != null && racesEnded <= plan.Count && plan[racesEnded - 1] != (state == SceneState.WinStage)) offPlan = true;
    }

    /// <summary>The screen centre of the open result panel's plain button, or null while it takes no press.</summary>
    Vector2? ResultButton(UIState ui)
    {
        var section = uiManager!.Transform.Find(ui == UIState.SucessLevel ? "LevelSuccessSection" : "LevelFailedSection");
        var target = section?.Find("ButtonNormal");
        if (target == null || !target.SceneObject.ActiveInHierarchy) return null;
        var button = target.SceneObject.GetComponent<Button>();
        var rect = target.SceneObject.GetComponent<RectTransform>();
        if (button == null || !button.Interactable || rect == null) return null;
        // While pictures are kept, the panel is left whole until its button has grown all the way in.
        if (FrameCapture.Enabled && Tweens.IsTweening(target)) return null;
        var r = rect.ScreenRect;
        if (r.Width <= 1 || r.Height <= 1) return null;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    void Steer(SceneObject player)
    {
        // Each race builds a new runner and a new level; look the course over once per runner.
        if (player != surveyedFor)
        {
            surveyedFor = player;
            var plan = AutoplaySettings.Current.Plan;
            aimToLose = plan != null && racesStarted < plan.Count && !plan[racesStarted];
            racesStarted++;
            body = player.GetComponent<RigidBody>();
            predictor.Runner = RunnerModel.Of(player);
            course.Take(CourseSurvey.LevelRoot());
        }
        var p = player.Transform.Position;
        CourseSurvey.Barrels(sceneManager!.entities, barrels);
        CourseSurvey.Rivals(sceneManager.enemies, p.Z, rivals);
        heading = predictor.BestHeading(course, barrels, rivals, p, body?.Velocity.Y ?? 0, heading);
        // A race meant to be lost runs straight off the side of the course.
        if (aimToLose) heading = 90;
    }

    /// <summary>Where a finger held at <paramref name="anchor"/> is dragged to run along <paramref name="heading"/> (degrees).</summary>
    public static Vector2 DragFor(Vector2 anchor, float heading)
    {
        var span = 0.3f * Screen.Width;
        var r = heading * Rotations.Deg2Rad;
        return anchor + new Vector2(MathF.Sin(r), MathF.Cos(r)) * (DragFraction * span);
    }
}
