using System.Numerics;
using Engine;

/// <summary>Angle and grid arithmetic, all in single precision so results match on every platform.</summary>
public static class MathUtil
{
    const float Deg2Rad = 0.017453292f;

    /// <summary>The unit direction (cos, sin) of an angle in degrees: 0 gives (1, 0), 90 gives (0, 1).</summary>
    public static Vector2 AngularPos(float angle)
    {
        var rad = angle * Deg2Rad;
        return new Vector2(MathF.Cos(rad), MathF.Sin(rad));
    }

    /// <summary>
    /// The cell of the integer grid at place <paramref name="i"/> of a square spiral: -1 is the origin, and
    /// ring r holds 8r cells starting at (1 - r, -r) and running counter-clockwise round to (-r, -r).
    /// </summary>
    public static Vector2 SpiralPos(int i)
    {
        if (i == -1) return Vector2.Zero;
        float n = i + 1;
        var r = MathF.Floor((MathF.Sqrt(n) - 1f) * 0.5f) + 1f;
        var a = (n - 8f * r * (r - 1f) * 0.5f) % (8f * r);
        var side = MathF.Floor(a / (2f * r));
        var m = a % (2f * r);
        // Below -1 the root is NaN and no side matches, which lands on the origin.
        if (side == 0f) return new Vector2(a - r, -r);
        if (side == 1f) return new Vector2(r, m - r);
        if (side == 2f) return new Vector2(r - m, r);
        if (side == 3f) return new Vector2(-r, r - m);
        return Vector2.Zero;
    }

    /// <summary>Shuffles in place with the global generator, so a seeded run shuffles the same way every time.</summary>
    public static void Shuffle<T>(IList<T> ts)
    {
        var count = ts.Count;
        for (var i = 0; i < count - 1; i++)
        {
            var j = Rng.Range(i, count);
            var atI = ts[i];
            var atJ = ts[j];
            ts[i] = atJ;
            ts[j] = atI;
        }
    }
}
