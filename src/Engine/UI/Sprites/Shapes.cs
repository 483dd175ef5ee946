using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

// The shapes of a sprite recipe, each a signed distance in sprite pixels: negative inside, positive outside.
// The rasterizer trusts |distance| not to exceed the true distance near an edge, so that pixels whose centre is
// clearly inside or outside can skip supersampling; every shape here keeps that promise.

internal abstract class Shape
{
    /// <summary>Rotation in degrees, clockwise on the picture, about <see cref="Around"/>.</summary>
    public float Rotate;
    public Vector2 Around;
    /// <summary>Grows the shape by this many pixels, rounding its corners.</summary>
    public float Round;

    protected abstract float LocalDistance(Vector2 p);
    /// <summary>Bounds of the unrotated, ungrown shape: min and max corners.</summary>
    public abstract (Vector2 Min, Vector2 Max) LocalBounds { get; }

    float _cos = 1, _sin;

    public virtual void Prepare()
    {
        var a = -Rotate * Rotations.Deg2Rad;
        _cos = MathF.Cos(a); _sin = MathF.Sin(a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(Vector2 p)
    {
        if (Rotate != 0)
        {
            var d = p - Around;
            p = Around + new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos);
        }
        return LocalDistance(p) - Round;
    }

    /// <summary>Bounds on the picture after rotation and growth.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (min, max) = LocalBounds;
            if (Rotate != 0)
            {
                var a = Rotate * Rotations.Deg2Rad;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
                foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
                {
                    var d = corner - Around;
                    var q = Around + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
                    lo = Vector2.Min(lo, q); hi = Vector2.Max(hi, q);
                }
                (min, max) = (lo, hi);
            }
            return (min - new Vector2(Round), max + new Vector2(Round));
        }
    }

    public Vector2 Center { get { var (min, max) = LocalBounds; return (min + max) / 2; } }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        var len = Vector2.Dot(ba, ba);
        var h = len > 0 ? Math.Clamp(Vector2.Dot(pa, ba) / len, 0, 1) : 0;
        return (pa - ba * h).Length();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var ee = Vector2.Dot(e, e);
            var b = w - e * (ee > 0 ? Math.Clamp(Vector2.Dot(w, e) / ee, 0, 1) : 0);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    protected static (Vector2, Vector2) BoundsOf(IEnumerable<Vector2> points)
    {
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        foreach (var q in points) { lo = Vector2.Min(lo, q); hi = Vector2.Max(hi, q); }
        return (lo, hi);
    }
}

internal sealed class RectShape : Shape
{
    public Vector2 Min, Size;
    /// <summary>Corner radii: top left, top right, bottom right, bottom left.</summary>
    public Vector4 Radii;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override float LocalDistance(Vector2 p)
    {
        var half = Size / 2;
        var c = p - (Min + half);
        // y grows downward on the picture, so "top" is negative y.
        var r = c.X < 0 ? (c.Y < 0 ? Radii.X : Radii.W) : (c.Y < 0 ? Radii.Y : Radii.Z);
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(c) - half + new Vector2(r);
        return MathF.Min(MathF.Max(q.X, q.Y), 0) + Vector2.Max(q, Vector2.Zero).Length() - r;
    }

    public override (Vector2 Min, Vector2 Max) LocalBounds => (Min, Min + Size);
}

internal sealed class CircleShape : Shape
{
    public Vector2 At;
    public float Radius;
    protected override float LocalDistance(Vector2 p) => Vector2.Distance(p, At) - Radius;
    public override (Vector2 Min, Vector2 Max) LocalBounds => (At - new Vector2(Radius), At + new Vector2(Radius));
}

internal sealed class EllipseShape : Shape
{
    public Vector2 At, Radii;

    // Scaled circle distance times the smaller radius: never more than the true distance near the edge.
    protected override float LocalDistance(Vector2 p) => (((p - At) / Radii).Length() - 1) * MathF.Min(Radii.X, Radii.Y);

    public override (Vector2 Min, Vector2 Max) LocalBounds => (At - Radii, At + Radii);
}

internal sealed class RingShape : Shape
{
    public Vector2 At;
    public float Radius, Width;
    /// <summary>Arc start and span in degrees clockwise from twelve o'clock; a span of 360 is the whole ring.</summary>
    public float From, Span = 360;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override float LocalDistance(Vector2 p)
    {
        var d = p - At;
        if (Span < 360)
        {
            var angle = MathF.Atan2(d.X, -d.Y) * Rotations.Rad2Deg;
            var rel = Mod(angle - From, 360);
            if (rel > Span)
            {
                // Outside the arc: the nearer of the two round caps.
                var a = CapPoint(From); var b = CapPoint(From + Span);
                return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - Width / 2;
            }
        }
        return MathF.Abs(d.Length() - Radius) - Width / 2;
    }

    Vector2 CapPoint(float degrees)
    {
        var a = degrees * Rotations.Deg2Rad;
        return At + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * Radius;
    }

    static float Mod(float x, float m) => x - m * MathF.Floor(x / m);

    public override (Vector2 Min, Vector2 Max) LocalBounds
    {
        get { var r = new Vector2(Radius + Width / 2); return (At - r, At + r); }
    }
}

internal sealed class PolygonShape : Shape
{
    public Vector2[] Points = Array.Empty<Vector2>();
    protected override float LocalDistance(Vector2 p) => Polygon(p, Points);
    public override (Vector2 Min, Vector2 Max) LocalBounds => BoundsOf(Points);

    /// <summary>A star with its first point straight up.</summary>
    public static Vector2[] Star(Vector2 at, int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = at + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }
        return v;
    }
}

internal sealed class LineShape : Shape
{
    const int ChunkSize = 8;
    public Vector2[] Points = Array.Empty<Vector2>();
    public float Width;
    // Runs of segments with a circle round each, so that a point far from a run skips its segments.
    (Vector2 Center, float Radius, int First, int Last)[] _chunks = Array.Empty<(Vector2, float, int, int)>();

    public override void Prepare()
    {
        base.Prepare();
        var chunks = new List<(Vector2, float, int, int)>();
        for (var first = 1; first < Points.Length; first += ChunkSize)
        {
            var last = Math.Min(Points.Length - 1, first + ChunkSize - 1);
            var (lo, hi) = BoundsOf(Points[(first - 1)..(last + 1)]);
            var c = (lo + hi) / 2;
            chunks.Add((c, Vector2.Distance(c, hi), first, last));
        }
        _chunks = chunks.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override float LocalDistance(Vector2 p)
    {
        var d = float.MaxValue;
        foreach (var (c, r, first, last) in _chunks)
        {
            if (Vector2.Distance(p, c) - r >= d) continue;
            for (var i = first; i <= last; i++) d = MathF.Min(d, Segment(p, Points[i - 1], Points[i]));
        }
        return d - Width / 2;
    }

    public override (Vector2 Min, Vector2 Max) LocalBounds
    {
        get { var (lo, hi) = BoundsOf(Points); var w = new Vector2(Width / 2); return (lo - w, hi + w); }
    }

    /// <summary>A Catmull-Rom curve through the points, as a fine polyline.</summary>
    public static Vector2[] Smooth(Vector2[] p, bool closed)
    {
        const int steps = 16;
        var n = p.Length;
        var segments = closed ? n : n - 1;
        var result = new List<Vector2>(segments * steps + 1);
        Vector2 At(int i) => closed ? p[((i % n) + n) % n] : p[Math.Clamp(i, 0, n - 1)];
        for (var s = 0; s < segments; s++)
        {
            Vector2 p0 = At(s - 1), p1 = At(s), p2 = At(s + 1), p3 = At(s + 2);
            for (var k = 0; k < steps; k++)
            {
                var t = k / (float)steps; var t2 = t * t; var t3 = t2 * t;
                result.Add(0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3));
            }
        }
        result.Add(closed ? p[0] : p[n - 1]);
        return result.ToArray();
    }
}

/// <summary>Wedges fanning out from a centre, like the shine behind a prize.</summary>
internal sealed class RaysShape : Shape
{
    public Vector2 At;
    public int Count;
    public float Inner, Outer, Spread;
    Vector2[][] _wedges = Array.Empty<Vector2[]>();

    public void Build()
    {
        _wedges = new Vector2[Count][];
        var half = Spread / 2 * Rotations.Deg2Rad;
        for (var k = 0; k < Count; k++)
        {
            var a = 2 * MathF.PI * k / Count;
            Vector2 Dir(float angle) => new(MathF.Sin(angle), -MathF.Cos(angle));
            _wedges[k] = new[] { At + Dir(a - half) * Inner, At + Dir(a - half) * Outer, At + Dir(a + half) * Outer, At + Dir(a + half) * Inner };
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override float LocalDistance(Vector2 p)
    {
        var d = p - At;
        var angle = MathF.Atan2(d.X, -d.Y);
        var k = (int)MathF.Round(angle / (2 * MathF.PI) * Count);
        var best = float.MaxValue;
        for (var j = k - 1; j <= k + 1; j++) best = MathF.Min(best, Polygon(p, _wedges[((j % Count) + Count) % Count]));
        return best;
    }

    public override (Vector2 Min, Vector2 Max) LocalBounds => (At - new Vector2(Outer), At + new Vector2(Outer));
}

/// <summary>Several shapes as one: the outline and shadow go round the whole silhouette, not each part.</summary>
internal sealed class UnionShape : Shape
{
    public Shape[] Parts = Array.Empty<Shape>();

    public override void Prepare()
    {
        base.Prepare();
        foreach (var s in Parts) s.Prepare();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override float LocalDistance(Vector2 p)
    {
        var d = float.MaxValue;
        foreach (var s in Parts) d = MathF.Min(d, s.Distance(p));
        return d;
    }

    public override (Vector2 Min, Vector2 Max) LocalBounds
    {
        get
        {
            var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
            foreach (var s in Parts) { var (a, b) = s.Bounds; lo = Vector2.Min(lo, a); hi = Vector2.Max(hi, b); }
            return (lo, hi);
        }
    }
}
