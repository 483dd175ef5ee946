using System.Numerics;
using Engine;
using UI;

namespace Bench;

/// <summary>
/// A stand-in for a person at the screen, for the balance measure: it steers through the same finger a player
/// uses (press, hold, drag from where it pressed), and it only knows what the camera shows: the course pieces
/// it has had in view (remembered once seen), the barrels and rivals in view now. It picks its heading with the
/// autopilot's predictor but acts on it a reaction time late, its finger moves at a finger's speed, and its aim
/// wanders a few degrees.
/// </summary>
public sealed class HumanPlayer : IPointerDriver
{
    /// <summary>How late a decision reaches the finger.</summary>
    public float ReactionSeconds { get; init; } = 0.25f;
    /// <summary>How far the aim wanders from the intended heading (the spread of a slow drift), degrees.</summary>
    public float AimSpread { get; init; } = 6;
    /// <summary>How long the drift of the aim holds a direction, seconds.</summary>
    public float AimDrift { get; init; } = 0.4f;
    /// <summary>How fast the finger can slide, in screen widths a second.</summary>
    public float FingerSpeed { get; init; } = 3;
    /// <summary>Beyond this distance from the camera the fog hides a thing well enough to be missed.</summary>
    public float ViewDistance { get; init; } = 280;

    readonly Random random;
    readonly CourseSurvey known = new();
    readonly RunPredictor predictor = new();
    readonly List<SceneObject> unseen = new();
    readonly List<CourseMover> barrels = new(64);
    readonly List<CourseMover> rivals = new(16);
    readonly Queue<(double Time, float Heading)> decisions = new();
    SceneManager? sceneManager;
    GUIManager? uiManager;
    SceneObject? runner;
    RigidBody? body;
    float intended;
    float acting;
    float aimError;
    Vector2 finger;
    bool touching;
    int menuFrames;

    public HumanPlayer(int seed) => random = new Random(seed * 7919 + 17);

    public void Drive(ref Vector2 position, ref bool held)
    {
        sceneManager ??= SceneObject.FindWithTag("SceneManager")?.GetComponent<SceneManager>();
        uiManager ??= SceneObject.FindWithTag("GUIManager")?.GetComponent<GUIManager>();
        if (sceneManager == null || uiManager == null) return;
        var anchor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f);
        var player = SceneObject.FindWithTag("Player");
        if (sceneManager.state == SceneState.MainMenu)
        {
            // Tap until the settled menu takes it.
            menuFrames++;
            held = uiManager.guiActiveState == UIState.MainMenu && player != null && menuFrames % 8 < 4;
            position = finger = anchor;
            touching = held;
            return;
        }
        if (sceneManager.state != SceneState.InGame || player == null)
        {
            held = false;
            return;
        }
        if (player != runner) Begin(player);
        Look();
        var p = player.Transform.Position;
        intended = predictor.BestHeading(known, barrels, rivals, p, body?.Velocity.Y ?? 0, intended);
        var now = Time.GameTime;
        decisions.Enqueue((now, intended));
        while (decisions.Count > 0 && decisions.Peek().Time <= now - ReactionSeconds) acting = decisions.Dequeue().Heading;
        // A slow random drift of the aim: each frame pulls it back toward the intent and shakes it a little.
        var dt = Time.DeltaTime;
        var pull = MathF.Exp(-dt / AimDrift);
        aimError = aimError * pull + AimSpread * MathF.Sqrt(1 - pull * pull) * Gaussian();
        var want = AutoPilot.DragFor(anchor, acting + aimError);
        if (!touching) finger = anchor;
        var move = want - finger;
        var most = FingerSpeed * Screen.Width * dt;
        finger += move.Length() > most ? Vector2.Normalize(move) * most : move;
        position = finger;
        held = touching = true;
    }

    void Begin(SceneObject player)
    {
        runner = player;
        body = player.GetComponent<RigidBody>();
        predictor.Runner = RunnerModel.Of(player);
        known.Clear();
        unseen.Clear();
        decisions.Clear();
        intended = acting = aimError = 0;
        if (CourseSurvey.LevelRoot() is { } level)
            foreach (var child in level.Transform.Children)
                if (CourseSurvey.KindOf(child.SceneObject) != null) unseen.Add(child.SceneObject);
    }

    /// <summary>What is on the screen now: course pieces come into memory, barrels and rivals count only while seen.</summary>
    void Look()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        for (var i = unseen.Count - 1; i >= 0; i--)
        {
            var piece = unseen[i];
            if (piece.IsDestroyed) { unseen.RemoveAt(i); continue; }
            var box = CourseSurvey.BoxOf(piece);
            if (box is { } b ? !InView(camera, b) : !InView(camera, piece.Transform.Position)) continue;
            known.Add(piece);
            unseen.RemoveAt(i);
        }
        barrels.Clear();
        foreach (var barrel in sceneManager!.entities)
            if (barrel != null && CourseSurvey.BoxOf(barrel) is { } b && InView(camera, b))
                barrels.Add(new CourseMover(b.Center, b.Half, barrel.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero));
        rivals.Clear();
        foreach (var rival in sceneManager.enemies)
            if (rival != null && InView(camera, rival.Transform.Position + Vector3.UnitY))
                rivals.Add(new CourseMover(rival.Transform.Position, Vector3.Zero, rival.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero));
    }

    /// <summary>A box is in view when its centre or a corner of its top is on the screen.</summary>
    bool InView(Camera camera, CourseBox b)
    {
        if (InView(camera, b.Center)) return true;
        var top = b.Top;
        return InView(camera, new Vector3(b.Center.X - b.Half.X, top, b.Center.Z - b.Half.Z))
            || InView(camera, new Vector3(b.Center.X + b.Half.X, top, b.Center.Z - b.Half.Z))
            || InView(camera, new Vector3(b.Center.X - b.Half.X, top, b.Center.Z + b.Half.Z))
            || InView(camera, new Vector3(b.Center.X + b.Half.X, top, b.Center.Z + b.Half.Z));
    }

    bool InView(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return s.Z > camera.NearClip && s.Z < ViewDistance && s.X >= 0 && s.X <= Screen.Width && s.Y >= 0 && s.Y <= Screen.Height;
    }

    float Gaussian()
    {
        var u = 1 - random.NextDouble();
        var v = random.NextDouble();
        return (float)(Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * v));
    }
}
