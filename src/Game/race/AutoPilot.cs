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
    const float RunSpeed = 20;
    const float Horizon = 1.25f;
    const float SampleStep = 1.5f;
    const float RacerRadius = 0.5f;
    const float TrapClearance = 0.9f;
    const float BarrelClearance = 1.1f;
    const float TumbleShare = 0.8f;
    const float RivalLook = 0.6f;
    const float RivalGap = 1.6f;
    const float EdgeMargin = 0.55f;
    const float JumpLength = 25;
    const float JumpUp = 200;
    const float LandingLook = 8;
    const float ExtraGravity = 3.5f;
    const float StepLength = 0.02f;
    const int MaxFlightSteps = 200;
    const float DragFraction = 0.4f;
    const int MenuLinger = 60;
    static readonly float[] Fan = { 0, 10, -10, 20, -20, 35, -35, 50, -50, 70, -70, 90, -90 };

    readonly List<Box> ground = new(64);
    readonly List<Box> pads = new(64);
    readonly List<Box> traps = new(64);
    // Sized for a whole course up front, so steering allocates nothing as a race goes on.
    readonly List<(SceneObject Coin, Vector3 Position)> coins = new(128);
    readonly List<(SceneObject Coin, Vector3 Position)> nearCoins = new(128);
    readonly List<Box> nearGround = new(64);
    readonly List<Box> nearPads = new(64);
    readonly List<Box> nearTraps = new(64);
    readonly List<Mover> barrels = new(64);
    readonly List<Mover> rivals = new(16);
    SceneManager? sceneManager;
    GUIManager? uiManager;
    SceneObject? surveyedFor;
    RigidBody? body;
    float damping;
    float lowestGround;
    float heading;
    int tapFrames;
    Vector2 tapAt;
    int menuFrames;
    int racesStarted;
    (int, int) screenSeen;
    bool aimToLose;

    /// <summary>An axis-aligned box of the course: its centre and half extents.</summary>
    readonly record struct Box(Vector3 Center, Vector3 Half)
    {
        public float Top => Center.Y + Half.Y;
        public bool Contains(float x, float z, float margin) =>
            MathF.Abs(x - Center.X) <= Half.X - margin && MathF.Abs(z - Center.Z) <= Half.Z - margin;
    }

    readonly record struct Mover(Vector3 Center, Vector3 Half, Vector3 Velocity);

    public void OnCreate()
    {
        if (AppFlags.Autoplay) Input.Driver = this;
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
            case SceneState.MainMenu when AppFlags.AutoplayPlan is { } plan && racesStarted >= plan.Count:
                // The plan is played out: once the menu is back and settled, the app may stop.
                held = false;
                if (ui == UIState.MainMenu && ++menuFrames > 30) AppFlags.QuitRequested = true;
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
                var span = 0.3f * Screen.Width;
                var r = heading * Rotations.Deg2Rad;
                var offset = new Vector2(MathF.Sin(r), MathF.Cos(r)) * (DragFraction * span);
                // A drag exactly along an axis leaves the heading as it was; keep both parts off zero.
                if (MathF.Abs(offset.X) < 0.5f) offset.X = 0.5f;
                if (MathF.Abs(offset.Y) < 0.5f) offset.Y = 0.5f;
                position = anchor + offset;
                held = true;
                return;
            default:
                held = false;
                return;
        }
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
            var plan = AppFlags.AutoplayPlan;
            aimToLose = plan != null && racesStarted < plan.Count && !plan[racesStarted];
            racesStarted++;
            body = player.GetComponent<RigidBody>();
            Survey(CourseOf());
        }
        var p = player.Transform.Position;
        Gather(p);
        var vy = body?.Velocity.Y ?? 0;
        damping = body?.LinearDamping ?? 0;
        var grounded = TryGround(p.X, p.Z, p.Y + 0.3f, 0, out var standing) && p.Y < standing + 0.35f && MathF.Abs(vy) < 3;
        var best = float.NegativeInfinity;
        var bestHeading = heading;
        // Straight on first, then ever wider to either side, up to a sidestep.
        for (var i = 0; i < Fan.Length; i++)
        {
            var h = Fan[i];
            var score = Score(p, grounded ? standing : p.Y, grounded ? 0 : vy, !grounded, h) - 0.03f * MathF.Abs(h - heading) - 0.02f * MathF.Abs(h);
            if (score > best) { best = score; bestHeading = h; }
        }
        heading = bestHeading;
        // A race meant to be lost runs straight off the side of the course.
        if (aimToLose) heading = 90;
    }

    // The level instance is the root object that holds the course pieces; the player stands at the root beside it.
    SceneObject? CourseOf()
    {
        var roots = SceneObject.Scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            if (!root.IsDestroyed && root.Transform.Find("FinishLine") != null) return root;
        }
        return null;
    }

    void Survey(SceneObject? level)
    {
        ground.Clear(); pads.Clear(); traps.Clear(); coins.Clear();
        lowestGround = 0;
        if (level == null) return;
        foreach (var child in level.Transform.Children)
        {
            var o = child.SceneObject;
            if (o.CompareTag("Coin")) { coins.Add((o, o.Transform.Position)); continue; }
            if (o.GetComponent<RigidBody>() != null) continue;
            var collider = o.GetComponent<BoxCollider>();
            if (collider == null) continue;
            var box = WorldBox(o.Transform, collider.Center, collider.Size);
            if (o.CompareTag("Platform")) { ground.Add(box); lowestGround = MathF.Min(lowestGround, box.Top); }
            else if (o.CompareTag("Jumper")) pads.Add(box);
            else if (o.CompareTag("Trap")) traps.Add(box);
        }
    }

    static Box WorldBox(Transform t, Vector3 center, Vector3 size)
    {
        var scale = t.LossyScale;
        var c = t.Position + Vector3.Transform(center * scale, t.Rotation);
        var half = Vector3.Abs(size * scale) * 0.5f;
        // A turned box: the extents of its corners, so a barrel's tumble is covered where it stands now.
        var r = Matrix4x4.CreateFromQuaternion(t.Rotation);
        var hx = MathF.Abs(r.M11) * half.X + MathF.Abs(r.M21) * half.Y + MathF.Abs(r.M31) * half.Z;
        var hy = MathF.Abs(r.M12) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M32) * half.Z;
        var hz = MathF.Abs(r.M13) * half.X + MathF.Abs(r.M23) * half.Y + MathF.Abs(r.M33) * half.Z;
        return new Box(c, new Vector3(hx, hy, hz));
    }

    /// <summary>The pieces within reach of the next stretch, so each heading looks at a handful.</summary>
    void Gather(Vector3 p)
    {
        var reach = RunSpeed * Horizon + JumpLength + 10;
        Near(ground, nearGround, p.Z, reach);
        Near(pads, nearPads, p.Z, reach);
        Near(traps, nearTraps, p.Z, reach);
        nearCoins.Clear();
        for (var i = 0; i < coins.Count; i++)
        {
            var (coin, at) = coins[i];
            if (at.Z > p.Z - 2 && at.Z < p.Z + reach && !coin.IsDestroyed) nearCoins.Add(coins[i]);
        }
        rivals.Clear();
        var enemies = sceneManager!.enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var rival = enemies[i];
            if (rival == null || MathF.Abs(rival.Transform.Position.Z - p.Z) > 30) continue;
            var body = rival.GetComponent<RigidBody>();
            rivals.Add(new Mover(rival.Transform.Position, Vector3.Zero, body?.Velocity ?? Vector3.Zero));
        }
        barrels.Clear();
        var entities = sceneManager!.entities;
        for (var i = 0; i < entities.Count; i++)
        {
            var barrel = entities[i];
            if (barrel == null) continue;
            var body = barrel.GetComponent<RigidBody>();
            var box = barrel.GetComponent<BoxCollider>();
            var sphere = box == null ? barrel.GetComponent<SphereCollider>() : null;
            Box bounds;
            if (box != null) bounds = WorldBox(barrel.Transform, box.Center, box.Size);
            else if (sphere != null)
            {
                var radius = sphere.Radius * MathF.Abs(barrel.Transform.LossyScale.X);
                bounds = new Box(barrel.Transform.Position + sphere.Center, new Vector3(radius));
            }
            else continue;
            barrels.Add(new Mover(bounds.Center, bounds.Half, body?.Velocity ?? Vector3.Zero));
        }
    }

    static void Near(List<Box> all, List<Box> near, float z, float reach)
    {
        near.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.Center.Z + b.Half.Z > z - 8 && b.Center.Z - b.Half.Z < z + reach) near.Add(b);
        }
    }

    /// <summary>The highest ground under a point that a runner at height <paramref name="from"/> can be on.</summary>
    bool TryGround(float x, float z, float from, float margin, out float top)
    {
        top = float.NegativeInfinity;
        for (var i = 0; i < nearGround.Count; i++)
        {
            var g = nearGround[i];
            if (g.Top > from + 0.6f || !g.Contains(x, z, margin)) continue;
            top = MathF.Max(top, g.Top);
        }
        return top > float.NegativeInfinity;
    }

    /// <summary>How good running along <paramref name="h"/> looks: progress down the course, far less if it ends badly.</summary>
    float Score(Vector3 p, float height, float vy, bool airborne, float h)
    {
        var r = h * Rotations.Deg2Rad;
        var dir = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        var travelled = 0f;
        var time = 0f;
        var q = p;
        if (airborne)
        {
            if (!Fly(ref q, ref height, vy, dir, ref time, out var flown)) return Failed(flown, dir);
            travelled = flown;
        }
        var bonus = 0f;
        var run = 0f;
        var jumped = false;
        var reach = RunSpeed * Horizon;
        while (run < reach)
        {
            var next = q + dir * SampleStep;
            var t1 = time + SampleStep / RunSpeed;
            if (HitsTrap(next, height) || HitsBarrel(q, dir * RunSpeed, time, t1, height)) return Failed(travelled + run, dir);
            q = next;
            time = t1;
            run += SampleStep;
            if (!jumped && OnPad(q, height))
            {
                // The pad throws the runner up; where it comes down must be ground, and the stretch after it clear.
                if (!Fly(ref q, ref height, JumpUp, dir, ref time, out var flown)) return Failed(travelled + run + flown, dir);
                travelled += flown;
                jumped = true;
                reach = run + LandingLook;
                bonus += 5;
                continue;
            }
            if (!OnGround(q, dir, height, out var top)) return Failed(travelled + run, dir);
            height = top;
            bonus += CoinsNear(q);
            if (time < RivalLook) bonus -= Crowding(q, time);
        }
        return dir.Z * (travelled + run) + bonus;
    }

    /// <summary>
    /// Follows a runner through the air the way the game moves it (its extra gravity each step, the world's
    /// gravity, the body's damping) until it comes down on ground; false when it would fall past all of it.
    /// </summary>
    bool Fly(ref Vector3 q, ref float height, float vy, Vector3 dir, ref float time, out float flown)
    {
        var y = q.Y;
        var decay = MathF.Exp(-damping * StepLength);
        var fall = ExtraGravity - PhysicsQueries.Gravity.Y * StepLength;
        flown = 0;
        for (var i = 0; i < MaxFlightSteps; i++)
        {
            vy -= fall;
            var wasY = y;
            y += vy * StepLength;
            vy *= decay;
            // Barrels fly at the height of the course's top; a low part of the arc can meet one.
            if (HitsBarrel(q, dir * RunSpeed, time, time + StepLength, MathF.Min(y, wasY))) return false;
            q += dir * (RunSpeed * StepLength);
            flown += RunSpeed * StepLength;
            time += StepLength;
            if (vy >= 0) continue;
            if (TryGround(q.X, q.Z, wasY + 0.05f, 0, out var top) && y <= top)
            {
                if (!OnGround(q, dir, wasY + 0.05f, out top)) return false;
                q.Y = height = top;
                return true;
            }
            if (y < lowestGround - 3) return false;
        }
        return false;
    }

    /// <summary>Ground under the runner's centre and under both of its sides, so it neither drops through a hole nor off an edge.</summary>
    bool OnGround(Vector3 q, Vector3 dir, float from, out float top)
    {
        if (!TryGround(q.X, q.Z, from, 0, out top)) return false;
        var side = new Vector3(dir.Z, 0, -dir.X) * EdgeMargin;
        return TryGround(q.X + side.X, q.Z + side.Z, from, 0, out _) && TryGround(q.X - side.X, q.Z - side.Z, from, 0, out _);
    }

    static float Failed(float s, Vector3 dir) => dir.Z * s - 1000 + s * 10;

    bool HitsTrap(Vector3 q, float height)
    {
        for (var i = 0; i < nearTraps.Count; i++)
        {
            var b = nearTraps[i];
            if (b.Top < height + 0.1f || b.Center.Y - b.Half.Y > height + 2) continue;
            if (b.Contains(q.X, q.Z, -(RacerRadius + TrapClearance))) return true;
        }
        return false;
    }

    /// <summary>Whether a runner moving from <paramref name="from"/> at <paramref name="velocity"/> between t0 and t1 meets a barrel on its way.</summary>
    bool HitsBarrel(Vector3 from, Vector3 velocity, float t0, float t1, float height)
    {
        for (var i = 0; i < barrels.Count; i++)
        {
            var b = barrels[i];
            if (b.Center.Y - b.Half.Y > height + 2.2f || b.Center.Y + b.Half.Y < height) continue;
            // Relative motion is straight over the interval: where does the gap close on both axes at once?
            var rel0 = from - (b.Center + b.Velocity * t0);
            var relV = velocity - b.Velocity;
            // A barrel tumbles as it comes: allow it most of its longest reach on both axes.
            var tumble = MathF.Max(b.Half.X, b.Half.Z) * TumbleShare;
            var reachX = MathF.Max(b.Half.X, tumble) + RacerRadius + BarrelClearance;
            var reachZ = MathF.Max(b.Half.Z, tumble) + RacerRadius + BarrelClearance;
            float enter = 0, exit = t1 - t0;
            if (!Slab(rel0.X, relV.X, reachX, ref enter, ref exit) || !Slab(rel0.Z, relV.Z, reachZ, ref enter, ref exit)) continue;
            return true;
        }
        return false;
    }

    static bool Slab(float start, float speed, float reach, ref float enter, ref float exit)
    {
        if (MathF.Abs(speed) < 1e-5f) return MathF.Abs(start) <= reach;
        var a = (-reach - start) / speed;
        var b = (reach - start) / speed;
        if (a > b) (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        exit = MathF.Min(exit, b);
        return enter <= exit;
    }

    bool OnPad(Vector3 q, float height)
    {
        for (var i = 0; i < nearPads.Count; i++)
        {
            var b = nearPads[i];
            if (MathF.Abs(b.Center.Y - b.Half.Y - height) < 0.5f && b.Contains(q.X, q.Z, 0.2f)) return true;
        }
        return false;
    }

    /// <summary>A runner bumped by a rival loses its steering for a moment, and may be pushed into harm: keep clear of them.</summary>
    float Crowding(Vector3 q, float time)
    {
        var penalty = 0f;
        for (var i = 0; i < rivals.Count; i++)
        {
            var at = rivals[i].Center + rivals[i].Velocity * time;
            var dx = at.X - q.X;
            var dz = at.Z - q.Z;
            if (dx * dx + dz * dz < RivalGap * RivalGap) penalty += 6;
        }
        return penalty;
    }

    float CoinsNear(Vector3 q)
    {
        var bonus = 0f;
        for (var i = 0; i < nearCoins.Count; i++)
        {
            var d = nearCoins[i].Position - q;
            if (d.X * d.X + d.Z * d.Z < 1.5f) bonus += 1.5f;
        }
        return bonus;
    }
}
