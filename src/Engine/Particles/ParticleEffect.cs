using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A particle emitter: bursts and a steady rate over a cycle of <see cref="Duration"/> seconds, once or
/// looping; each particle gets a lifetime, a speed within a cone, a size and a colour from a palette, and
/// then falls under gravity, slows by drag, flutters, spins, and follows the size and colour curves over
/// its life. It simulates in scaled game time, headless too; the window host draws <see cref="Live"/>.
/// The object's scale scales the effect, so an effect at scale 0 shows nothing.
/// </summary>
public sealed class ParticleEffect : Component, IOnCreate, IOnFrame, IReusable, IBuiltAhead
{

    SeededSequence? _random;
    bool _seeded;
    float _time;
    float _rateDebt;
    bool _playing;
    bool _hasLastMatrix;
    Matrix4x4 _lastMatrix;

    /// <summary>The particles alive now, in world space, in no particular order.</summary>
    public List<Particle> Live { get; } = new();

    public bool PlayOnCreate { get; set; } = true;
    /// <summary>Start the cycle again when it ends, instead of stopping emission.</summary>
    public bool Loop { get; set; }
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Particles per second while the cycle runs.</summary>
    public float Rate { get; set; }
    /// <summary>Bursts at times within [0, Duration) of each cycle.</summary>
    public List<ParticleBurst> Bursts { get; set; } = new();
    /// <summary>Particles beyond this many alive are not emitted.</summary>
    public int MaxParticles { get; set; } = 200;

    /// <summary>Seconds a particle lives, drawn from [x, y].</summary>
    public Vector2 Lifetime { get; set; } = new(1, 1);
    /// <summary>Units per second at emission, drawn from [x, y].</summary>
    public Vector2 StartSpeed { get; set; } = new(1, 1);
    /// <summary>Size at emission, drawn from [x, y].</summary>
    public Vector2 StartSize { get; set; } = new(0.2f, 0.2f);
    /// <summary>Size factors spread evenly over a particle's life, linearly between; empty keeps the start size.</summary>
    public List<float> SizeOverLife { get; set; } = new();
    /// <summary>Each particle picks one at random; empty means white.</summary>
    public List<Color> StartColors { get; set; } = new();
    /// <summary>Colour factors spread evenly over a particle's life (alpha fades them out).</summary>
    public List<Color> ColorOverLife { get; set; } = new();

    /// <summary>The emission direction in the object's space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle in degrees of the cone around the direction; 180 sends particles every way.</summary>
    public float ConeAngle { get; set; } = 25f;
    public EmitterShape EmitFrom { get; set; } = EmitterShape.Point;
    public Vector3 EmitSize { get; set; } = Vector3.One;
    /// <summary>Aim each particle away from the shape's centre instead of along <see cref="Direction"/>.</summary>
    public bool Radial { get; set; }

    /// <summary>World acceleration, units per second squared.</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>The fraction of its speed a particle loses per second, roughly.</summary>
    public float Drag { get; set; }
    /// <summary>Speed of a sideways circling sway in the horizontal plane, like paper falling.</summary>
    public float Flutter { get; set; }
    /// <summary>Flutter circles per second.</summary>
    public float FlutterFrequency { get; set; } = 1f;
    /// <summary>Start every particle at a random orientation.</summary>
    public bool RandomRotation { get; set; } = true;
    /// <summary>Spin in degrees per second about a random axis, drawn from [x, y].</summary>
    public Vector2 AngularSpeed { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cube;
    /// <summary>Length along the velocity over the size; above 1 draws streaks.</summary>
    public float Stretch { get; set; } = 1f;
    public SimulationSpace Space { get; set; } = SimulationSpace.World;
    /// <summary>The seed of the effect's own random draws; 0 derives one from the host's seed.</summary>
    public int Seed { get; set; }

    public bool IsPlaying => _playing;
    /// <summary>Still emitting, or particles still alive.</summary>
    public bool IsAlive => _playing || Live.Count > 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    // Back as the constructor left it; its generator and its list of particles are kept, to start over without garbage.
    void IReusable.ResetForReuse()
    {
        _seeded = false;
        _time = _rateDebt = 0;
        _playing = _hasLastMatrix = false;
        _lastMatrix = default;
        Live.Clear();
        PlayOnCreate = true;
        Loop = false;
        Duration = 1f;
        Rate = 0;
        Bursts.Clear();
        MaxParticles = 200;
        Lifetime = new Vector2(1, 1);
        StartSpeed = new Vector2(1, 1);
        StartSize = new Vector2(0.2f, 0.2f);
        SizeOverLife.Clear();
        StartColors.Clear();
        ColorOverLife.Clear();
        Direction = Vector3.UnitY;
        ConeAngle = 25f;
        EmitFrom = EmitterShape.Point;
        EmitSize = Vector3.One;
        Radial = false;
        Gravity = default;
        Drag = 0;
        Flutter = 0;
        FlutterFrequency = 1f;
        RandomRotation = true;
        AngularSpeed = default;
        Shape = ParticleShape.Cube;
        Stretch = 1f;
        Space = SimulationSpace.World;
        Seed = 0;
    }

    // Room for its particles before its first burst, which would otherwise make it in the frame of the pickup.
    void IBuiltAhead.BuiltAhead()
    {
        if (Live.Capacity < MaxParticles) Live.Capacity = MaxParticles;
    }

    public void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    public void OnFrame() => Simulate(Context.TimeState.DeltaTime);

    /// <summary>Starts the cycle from its beginning; the first burst comes with the next frame.</summary>
    public void Play()
    {
        _playing = true;
        _time = 0;
        _rateDebt = 0;
    }

    /// <summary>Stops emitting; particles alive live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Live.Clear();
    }

    public void Clear() => Live.Clear();

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        Prepare();
        var world = Transform.LocalToWorldMatrix;
        var scale = ScaleFactor();
        for (var i = 0; i < count && Live.Count < MaxParticles; i++) Spawn(world, scale);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: moves what lives, then emits what is due.</summary>
    internal void Simulate(float dt)
    {
        Prepare();
        var world = Transform.LocalToWorldMatrix;
        var scale = ScaleFactor();
        if (Space == SimulationSpace.Local && _hasLastMatrix && Matrix4x4.Invert(_lastMatrix, out var inverse))
            Carry(inverse * world);
        _lastMatrix = world;
        _hasLastMatrix = true;

        if (dt > 0) Age(dt, scale);
        if (_playing && dt > 0) EmitDue(dt, world, scale);
    }

    void Prepare()
    {
        if (_seeded) return;
        var seed = Seed != 0 ? Seed : unchecked(Context.Random.Seed * 7919 + ++Context.ParticleEffectsCreated);
        if (_random == null) _random = new SeededSequence(seed);
        else _random.Reseed(seed);
        _seeded = true;
        if (Live.Capacity < MaxParticles) Live.Capacity = MaxParticles;
    }

    // Local simulation: the particles ride along with the object's motion since the last frame.
    void Carry(Matrix4x4 delta)
    {
        var span = CollectionsMarshal.AsSpan(Live);
        for (var i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            p.Position = Vector3.Transform(p.Position, delta);
            p.Velocity = Vector3.TransformNormal(p.Velocity, delta);
        }
    }

    void Age(float dt, float scale)
    {
        var drag = Drag > 0 ? 1f / (1f + Drag * dt) : 1f;
        var flutterTurn = MathF.Tau * FlutterFrequency;
        var i = 0;
        while (i < Live.Count)
        {
            var span = CollectionsMarshal.AsSpan(Live);
            ref var p = ref span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                span[i] = span[^1];
                Live.RemoveAt(Live.Count - 1);
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            if (Flutter > 0)
            {
                var a = flutterTurn * p.Age + MathF.Tau * p.Phase;
                p.Position += new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (Flutter * scale * dt);
            }
            p.Rotation = Wrap(p.Rotation + p.AngularVelocity * dt);
            Shade(ref p, scale);
            i++;
        }
    }

    void EmitDue(float dt, Matrix4x4 world, float scale)
    {
        var before = _time;
        _time += dt;
        var cycle = MathF.Max(Duration, 1e-3f);
        while (true)
        {
            var end = MathF.Min(_time, cycle);
            EmitBursts(before, end, world, scale);
            _rateDebt += Rate * (end - before);
            var n = (int)_rateDebt;
            _rateDebt -= n;
            for (var k = 0; k < n && Live.Count < MaxParticles; k++) Spawn(world, scale);
            if (_time < cycle) return;
            if (!Loop) { _playing = false; _time = cycle; return; }
            _time -= cycle;
            before = 0;
        }
    }

    void EmitBursts(float from, float to, Matrix4x4 world, float scale)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time < from || b.Time >= to) continue;
            var count = b.MaxCount > b.Count ? _random!.Next(b.Count, b.MaxCount + 1) : b.Count;
            for (var k = 0; k < count && Live.Count < MaxParticles; k++) Spawn(world, scale);
        }
    }

    void Spawn(Matrix4x4 world, float scale)
    {
        var offset = ShapeOffset();
        var axis = Radial && offset.LengthSquared() > 1e-8f ? Vector3.Normalize(offset)
            : Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var dir = InCone(axis, ConeAngle);
        var worldDir = Vector3.TransformNormal(dir, world);
        worldDir = worldDir.LengthSquared() > 1e-12f ? Vector3.Normalize(worldDir) : Vector3.Zero;
        var p = new Particle
        {
            Position = Vector3.Transform(offset, world),
            Velocity = worldDir * (Draw(StartSpeed) * scale),
            Rotation = RandomRotation ? new Vector3(Next() * 360f, Next() * 360f, Next() * 360f) : Vector3.Zero,
            AngularVelocity = RandomUnit() * Draw(AngularSpeed),
            Lifetime = MathF.Max(Draw(Lifetime), 1e-3f),
            Shape = Shape,
            Stretch = Stretch,
            StartSize = Draw(StartSize),
            StartColor = StartColors.Count == 0 ? Color.White : StartColors[_random!.Next(StartColors.Count)],
            Phase = Next(),
        };
        Shade(ref p, scale);
        Live.Add(p);
    }

    void Shade(ref Particle p, float scale)
    {
        var t = p.Age / p.Lifetime;
        p.Size = p.StartSize * Curve(SizeOverLife, t) * scale;
        p.Color = ColorOverLife.Count == 0 ? p.StartColor : Multiply(p.StartColor, Gradient(ColorOverLife, t));
    }

    Vector3 ShapeOffset()
    {
        switch (EmitFrom)
        {
            case EmitterShape.Sphere:
                return RandomUnit() * (MathF.Cbrt(Next()) * EmitSize.X);
            case EmitterShape.Box:
                return new Vector3((Next() - 0.5f) * EmitSize.X, (Next() - 0.5f) * EmitSize.Y, (Next() - 0.5f) * EmitSize.Z);
            case EmitterShape.Circle:
                var a = Next() * MathF.Tau;
                return new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * EmitSize.X;
            default:
                return Vector3.Zero;
        }
    }

    Vector3 InCone(Vector3 axis, float halfAngle)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, 180f) * Rotations.Deg2Rad);
        var cos = 1f - Next() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var phi = Next() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    Vector3 RandomUnit()
    {
        var z = Next() * 2f - 1f;
        var a = Next() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    float Next() => _random!.NextSingle();
    float Draw(Vector2 range) => range.X + (range.Y - range.X) * Next();

    float ScaleFactor()
    {
        var s = Transform.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }

    static float Curve(List<float> keys, float t)
    {
        if (keys.Count == 0) return 1f;
        if (keys.Count == 1) return keys[0];
        var x = Math.Clamp(t, 0f, 1f) * (keys.Count - 1);
        var i = Math.Min((int)x, keys.Count - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (x - i);
    }

    static Color Gradient(List<Color> keys, float t)
    {
        if (keys.Count == 1) return keys[0];
        var x = Math.Clamp(t, 0f, 1f) * (keys.Count - 1);
        var i = Math.Min((int)x, keys.Count - 2);
        return Color.Lerp(keys[i], keys[i + 1], x - i);
    }

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    static Vector3 Wrap(Vector3 degrees) => new(Wrap(degrees.X), Wrap(degrees.Y), Wrap(degrees.Z));
    static float Wrap(float d) => d - 360f * MathF.Floor(d / 360f);
}
