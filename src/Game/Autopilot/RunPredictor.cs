using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

/// <summary>
/// Plays the next second and a bit of running ahead for a fan of headings, the way the game would move the
/// runner (its speed, its falls and jump pad arcs, the barrels and rivals moving on), and says which heading
/// stays on the ground, clears traps and oncoming barrels, uses the jump pads over gaps and gets furthest
/// down the course. It knows the course only through the survey it is given, and the moving things only
/// through the lists it is handed, so a player that sees less can hand it less.
/// </summary>
public sealed class RunPredictor
{
    const float Horizon = 1.25f;
    const float SampleStep = 1.5f;
    const float TrapClearance = 0.9f;
    const float BarrelClearance = 1.1f;
    const float TumbleShare = 0.8f;
    const float RivalLook = 0.6f;
    const float RivalGap = 1.6f;
    const float EdgeMargin = 0.55f;
    // How far a pad's throw carries, for gathering the pieces beyond it.
    const float JumpLength = 25;
    const float LandingLook = 8;
    const int MaxFlightSteps = 200;
    static readonly float[] Fan = { 0, 10, -10, 20, -20, 35, -35, 50, -50, 70, -70, 90, -90 };

    // The course's pieces in grids of their own, built once for each course (and again as a survey grows).
    readonly PieceGrid groundGrid = new(), padGrid = new(), trapGrid = new();
    CourseSurvey? gridded;
    int griddedVersion;
    List<CourseBox> ground = new();
    // The stretch of the course the look-ahead heeds this frame: pieces whose span along z reaches into it.
    float nearFrom, nearTo;
    readonly List<(SceneObject Coin, Vector3 Position)> nearCoins = new(128);
    readonly List<Oncoming> barrels = new(64);
    readonly List<(int Barrel, float Enter, float Exit)> inReach = new(64);
    readonly ZBuckets coinSlices = new();
    List<CourseMover> rivals = new();
    float lowestGround;
    // The highest top among the near ground and the oncoming barrels: a runner above them meets neither.
    float highestGround, highestBarrel;

    /// <summary>
    /// A barrel that can still meet the runner, with what every test of it needs worked out once a frame rather
    /// than at every sample of every heading (the same sums in the same order, so the tests answer as before).
    /// </summary>
    readonly record struct Oncoming(Vector3 Center, Vector3 Velocity, float Bottom, float Top, float ReachX, float ReachZ);

    /// <summary>The runner steered; set it from <see cref="RunnerModel.Of"/> once a race's runner exists.</summary>
    public RunnerModel Runner { get; set; }

    /// <summary>
    /// The heading (degrees, 0 down the course) that looks best from <paramref name="p"/>, moving up or down at
    /// <paramref name="vy"/>, given the course as <paramref name="course"/> knows it and these barrels and rivals.
    /// A heading near <paramref name="current"/> is preferred, so the runner does not wander between equals.
    /// </summary>
    public float BestHeading(CourseSurvey course, List<CourseMover> barrelsNow, List<CourseMover> rivalsNear, Vector3 p, float vy, float current)
    {
        KeepOncoming(barrelsNow, p.Z);
        rivals = rivalsNear;
        Gather(course, p);
        var grounded = TryGround(p.X, p.Z, p.Y + 0.3f, out var standing) && p.Y < standing + 0.35f && MathF.Abs(vy) < 3;
        var best = float.NegativeInfinity;
        var bestHeading = current;
        // Straight on first, then ever wider to either side, up to a sidestep.
        for (var i = 0; i < Fan.Length; i++)
        {
            var h = Fan[i];
            var score = Score(p, grounded ? standing : p.Y, grounded ? 0 : vy, !grounded, h) - 0.03f * MathF.Abs(h - current) - 0.02f * MathF.Abs(h);
            if (score > best) { best = score; bestHeading = h; }
        }
        return bestHeading;
    }

    /// <summary>
    /// The barrels that can still meet the runner. No heading of the fan runs back up the course, so a barrel already
    /// behind the runner, beyond its reach and rolling on away, never closes the gap again; the tests would only turn
    /// it down, for every heading at every sample. (Half a unit to spare, so rounding cannot tell it apart.)
    /// </summary>
    void KeepOncoming(List<CourseMover> all, float z)
    {
        barrels.Clear();
        highestBarrel = float.NegativeInfinity;
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            var reach = MathF.Max(b.Half.X, b.Half.Z) + b.Half.Z + Runner.Radius + BarrelClearance + 0.5f;
            if (b.Velocity.Z <= 0 && b.Center.Z + reach < z) continue;
            // A barrel tumbles as it comes: allow it most of its longest reach on both axes.
            var tumble = MathF.Max(b.Half.X, b.Half.Z) * TumbleShare;
            barrels.Add(new Oncoming(b.Center, b.Velocity, b.Center.Y - b.Half.Y, b.Center.Y + b.Half.Y,
                MathF.Max(b.Half.X, tumble) + Runner.Radius + BarrelClearance,
                MathF.Max(b.Half.Z, tumble) + Runner.Radius + BarrelClearance));
            highestBarrel = MathF.Max(highestBarrel, barrels[^1].Top);
        }
    }

    /// <summary>The pieces within reach of the next stretch, so each heading looks at a handful.</summary>
    void Gather(CourseSurvey course, Vector3 p)
    {
        var reach = Runner.Speed * Horizon + JumpLength + 10;
        lowestGround = course.LowestGround;
        if (course != gridded || course.Version != griddedVersion)
        {
            gridded = course;
            griddedVersion = course.Version;
            ground = course.Ground;
            // Widened by more than each test's margin.
            groundGrid.Build(course.Ground, 1);
            padGrid.Build(course.Pads, 1);
            trapGrid.Build(course.Traps, Runner.Radius + TrapClearance + 1);
        }
        nearFrom = p.Z - 8;
        nearTo = p.Z + reach;
        highestGround = float.NegativeInfinity;
        var lowZ = groundGrid.LowZ;
        var highZ = groundGrid.HighZ;
        for (var i = 0; i < ground.Count; i++)
            if (highZ[i] > nearFrom && lowZ[i] < nearTo) highestGround = MathF.Max(highestGround, ground[i].Top);
        nearCoins.Clear();
        for (var i = 0; i < course.Coins.Count; i++)
        {
            var (coin, at) = course.Coins[i];
            if (at.Z > p.Z - 2 && at.Z < p.Z + reach && !coin.IsDestroyed) nearCoins.Add(course.Coins[i]);
        }
        // Every heading asks about coins at each of its samples: sort the near ones into slices of z once, so a
        // sample looks only at its slice.
        coinSlices.Build(nearCoins.Count, nearFrom, nearTo, new CoinSpans(nearCoins));
    }

    /// <summary>Whether a piece reaches into the stretch heeded this frame.</summary>
    bool Near(in PieceGrid.Piece piece) => piece.HighZ > nearFrom && piece.LowZ < nearTo;

    readonly struct CoinSpans(List<(SceneObject Coin, Vector3 Position)> coins) : ZBuckets.ISpans
    {
        // A coin counts within 1.23 of the runner's centre.
        public float Lo(int i) => coins[i].Position.Z - 2;
        public float Hi(int i) => coins[i].Position.Z + 2;
    }

    /// <summary>The highest ground under a point that a runner at height <paramref name="from"/> can be on.</summary>
    bool TryGround(float x, float z, float from, out float top)
    {
        top = float.NegativeInfinity;
        foreach (ref readonly var g in groundGrid.At(x, z))
        {
            if (!Near(g)) continue;
            if (g.Top > from + 0.6f || !g.Contains(x, z, 0)) continue;
            top = MathF.Max(top, g.Top);
        }
        return top > float.NegativeInfinity;
    }

    /// <summary>How good running along <paramref name="h"/> looks: progress down the course, far less if it ends badly.</summary>
    float Score(Vector3 p, float height, float vy, bool airborne, float h)
    {
        var speed = Runner.Speed;
        var r = h * Rotations.Deg2Rad;
        var dir = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        InReach(p, dir * speed);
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
        var reach = speed * Horizon;
        while (run < reach)
        {
            var next = q + dir * SampleStep;
            var t1 = time + SampleStep / speed;
            if (HitsTrap(next, height) || HitsBarrel(q, dir * speed, time, t1, height)) return Failed(travelled + run, dir);
            q = next;
            time = t1;
            run += SampleStep;
            if (!jumped && OnPad(q, height))
            {
                // The pad throws the runner up; where it comes down must be ground, and the stretch after it clear.
                if (!Fly(ref q, ref height, Runner.JumpUp, dir, ref time, out var flown)) return Failed(travelled + run + flown, dir);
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
        var step = Runner.StepLength;
        var speed = Runner.Speed;
        var y = q.Y;
        var decay = MathF.Exp(-Runner.Damping * step);
        var fall = Runner.ExtraGravity - Runner.WorldGravity * step;
        flown = 0;
        for (var i = 0; i < MaxFlightSteps; i++)
        {
            vy -= fall;
            var wasY = y;
            y += vy * step;
            vy *= decay;
            // Barrels fly at the height of the course's top; a low part of the arc can meet one.
            var low = MathF.Min(y, wasY);
            if (low <= highestBarrel && HitsBarrel(q, dir * speed, time, time + step, low)) return false;
            q += dir * (speed * step);
            flown += speed * step;
            time += step;
            if (vy >= 0) continue;
            if (y <= highestGround && TryGround(q.X, q.Z, wasY + 0.05f, out var top) && y <= top)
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
        if (!TryGround(q.X, q.Z, from, out top)) return false;
        var side = new Vector3(dir.Z, 0, -dir.X) * EdgeMargin;
        return TryGround(q.X + side.X, q.Z + side.Z, from, out _) && TryGround(q.X - side.X, q.Z - side.Z, from, out _);
    }

    static float Failed(float s, Vector3 dir) => dir.Z * s - 1000 + s * 10;

    bool HitsTrap(Vector3 q, float height)
    {
        foreach (ref readonly var b in trapGrid.At(q.X, q.Z))
        {
            if (!Near(b)) continue;
            if (b.Top < height + 0.1f || b.Bottom > height + 2) continue;
            if (b.Contains(q.X, q.Z, -(Runner.Radius + TrapClearance))) return true;
        }
        return false;
    }

    /// <summary>
    /// The barrels a runner leaving <paramref name="p"/> at <paramref name="velocity"/> can come near at all, each with
    /// the time it can be near. A heading's samples and flight all move the runner along that one straight line on the
    /// ground's plane, so each barrel's gap closes over a single stretch of time, worked out once for the heading.
    /// Reaches are widened by half a unit and the times by a millisecond, far more than the samples' rounding drifts
    /// from the straight line, so a barrel left out here is one the exact test would turn down.
    /// </summary>
    void InReach(Vector3 p, Vector3 velocity)
    {
        inReach.Clear();
        for (var i = 0; i < barrels.Count; i++)
        {
            var b = barrels[i];
            float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
            if (!Window(p.X - b.Center.X, velocity.X - b.Velocity.X, b.ReachX + 0.5f, ref enter, ref exit)
                || !Window(p.Z - b.Center.Z, velocity.Z - b.Velocity.Z, b.ReachZ + 0.5f, ref enter, ref exit)
                || exit < 0) continue;
            inReach.Add((i, enter - 1e-3f, exit + 1e-3f));
        }
    }

    // Barely moving apart over a whole look-ahead (under a hundredth of a unit): near all the time or never.
    static bool Window(float start, float speed, float reach, ref float enter, ref float exit) =>
        Slab(start, speed, reach, ref enter, ref exit, still: 1e-3f);

    /// <summary>Whether a runner moving from <paramref name="from"/> at <paramref name="velocity"/> between t0 and t1 meets a barrel on its way.</summary>
    bool HitsBarrel(Vector3 from, Vector3 velocity, float t0, float t1, float height)
    {
        foreach (var (index, near, far) in CollectionsMarshal.AsSpan(inReach))
        {
            if (near > t1 || far < t0) continue;
            var b = barrels[index];
            if (b.Bottom > height + 2.2f || b.Top < height) continue;
            // Relative motion is straight over the interval: where does the gap close on both axes at once?
            var rel0 = from - (b.Center + b.Velocity * t0);
            var relV = velocity - b.Velocity;
            float enter = 0, exit = t1 - t0;
            if (!Slab(rel0.X, relV.X, b.ReachX, ref enter, ref exit) || !Slab(rel0.Z, relV.Z, b.ReachZ, ref enter, ref exit)) continue;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Narrows [enter, exit] to when a gap of <paramref name="start"/> closing at <paramref name="speed"/> is within
    /// <paramref name="reach"/>; a speed under <paramref name="still"/> keeps the gap as it is. False when never.
    /// </summary>
    static bool Slab(float start, float speed, float reach, ref float enter, ref float exit, float still = 1e-5f)
    {
        if (MathF.Abs(speed) < still) return MathF.Abs(start) <= reach;
        var a = (-reach - start) / speed;
        var b = (reach - start) / speed;
        if (a > b) (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        exit = MathF.Min(exit, b);
        return enter <= exit;
    }

    bool OnPad(Vector3 q, float height)
    {
        foreach (ref readonly var b in padGrid.At(q.X, q.Z))
        {
            if (!Near(b)) continue;
            if (MathF.Abs(b.Bottom - height) < 0.5f && b.Contains(q.X, q.Z, 0.2f)) return true;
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
        foreach (var i in coinSlices.At(q.Z))
        {
            var d = nearCoins[i].Position - q;
            if (d.X * d.X + d.Z * d.Z < 1.5f) bonus += 1.5f;
        }
        return bonus;
    }
}
