using System.Numerics;
using Engine;

/// <summary>An axis-aligned box of the course: its centre and half extents.</summary>
public readonly record struct CourseBox(Vector3 Center, Vector3 Half)
{
    public float Top => Center.Y + Half.Y;
    public bool Contains(float x, float z, float margin) =>
        MathF.Abs(x - Center.X) <= Half.X - margin && MathF.Abs(z - Center.Z) <= Half.Z - margin;
}

/// <summary>Something that moves across the course: a barrel or a rival, with the box it fills and its velocity.</summary>
public readonly record struct CourseMover(Vector3 Center, Vector3 Half, Vector3 Velocity);

/// <summary>
/// The still parts of a course as a steering player sees them: the ground that holds a runner, the jump pads,
/// the traps and the coins, each as a box in world space. Taken once per race, since nothing of them moves;
/// a player that only knows what it has seen so far adds pieces one by one instead.
/// </summary>
public sealed class CourseSurvey
{
    // Sized for a whole course up front, so steering allocates nothing as a race goes on.
    public readonly List<CourseBox> Ground = new(64);
    public readonly List<CourseBox> Pads = new(64);
    public readonly List<CourseBox> Traps = new(64);
    public readonly List<(SceneObject Coin, Vector3 Position)> Coins = new(128);
    public float LowestGround { get; private set; }

    /// <summary>Changes whenever a piece is added or the survey cleared, so what is worked out from it can be kept until then.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        Ground.Clear(); Pads.Clear(); Traps.Clear(); Coins.Clear();
        LowestGround = 0;
        Version++;
    }

    /// <summary>The level instance is the root object that holds the course pieces; the player stands at the root beside it.</summary>
    public static SceneObject? LevelRoot()
    {
        var roots = Scene.Current.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            if (!root.IsDestroyed && root.Transform.Find("FinishLine") != null) return root;
        }
        return null;
    }

    /// <summary>Every piece of <paramref name="level"/>.</summary>
    public void Take(SceneObject? level)
    {
        Clear();
        if (level == null) return;
        foreach (var child in level.Transform.Children) Add(child.SceneObject);
    }

    /// <summary>The kind of course piece <paramref name="o"/> is, or null when it is none a runner steers by (a racer, a barrel, scenery).</summary>
    public static string? KindOf(SceneObject o)
    {
        if (o.CompareTag("Coin")) return "Coin";
        if (o.GetComponent<RigidBody>() != null || o.GetComponent<BoxCollider>() == null) return null;
        if (o.CompareTag("Platform")) return "Platform";
        if (o.CompareTag("Jumper")) return "Jumper";
        if (o.CompareTag("Trap")) return "Trap";
        return null;
    }

    public void Add(SceneObject o)
    {
        Version++;
        switch (KindOf(o))
        {
            case "Coin": Coins.Add((o, o.Transform.Position)); break;
            case "Platform":
                var box = BoxOf(o)!.Value;
                Ground.Add(box);
                LowestGround = MathF.Min(LowestGround, box.Top);
                break;
            case "Jumper": Pads.Add(BoxOf(o)!.Value); break;
            case "Trap": Traps.Add(BoxOf(o)!.Value); break;
        }
    }

    /// <summary>The world box of an object's box or sphere collider, or null when it has neither.</summary>
    public static CourseBox? BoxOf(SceneObject o)
    {
        if (o.GetComponent<BoxCollider>() is { } box) return WorldBox(o.Transform, box.Center, box.Size);
        if (o.GetComponent<SphereCollider>() is { } sphere)
        {
            var radius = sphere.Radius * MathF.Abs(o.Transform.LossyScale.X);
            return new CourseBox(o.Transform.Position + sphere.Center, new Vector3(radius));
        }
        return null;
    }

    static CourseBox WorldBox(Transform t, Vector3 center, Vector3 size)
    {
        var scale = t.LossyScale;
        var c = t.Position + Vector3.Transform(center * scale, t.Rotation);
        var half = Vector3.Abs(size * scale) * 0.5f;
        // A turned box: the extents of its corners, so a barrel's tumble is covered where it stands now.
        var r = Matrix4x4.CreateFromQuaternion(t.Rotation);
        var hx = MathF.Abs(r.M11) * half.X + MathF.Abs(r.M21) * half.Y + MathF.Abs(r.M31) * half.Z;
        var hy = MathF.Abs(r.M12) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M32) * half.Z;
        var hz = MathF.Abs(r.M13) * half.X + MathF.Abs(r.M23) * half.Y + MathF.Abs(r.M33) * half.Z;
        return new CourseBox(c, new Vector3(hx, hy, hz));
    }

    /// <summary>The barrels of the race as they are now.</summary>
    public static void Barrels(List<SceneObject> entities, List<CourseMover> into)
    {
        into.Clear();
        for (var i = 0; i < entities.Count; i++)
        {
            var barrel = entities[i];
            if (barrel == null || BoxOf(barrel) is not { } bounds) continue;
            into.Add(new CourseMover(bounds.Center, bounds.Half, barrel.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero));
        }
    }

    /// <summary>The rivals within 30 units along the course of <paramref name="z"/>, as points with their velocity.</summary>
    public static void Rivals(List<SceneObject> enemies, float z, List<CourseMover> into)
    {
        into.Clear();
        for (var i = 0; i < enemies.Count; i++)
        {
            var rival = enemies[i];
            if (rival == null || MathF.Abs(rival.Transform.Position.Z - z) > 30) continue;
            into.Add(new CourseMover(rival.Transform.Position, Vector3.Zero, rival.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero));
        }
    }
}
