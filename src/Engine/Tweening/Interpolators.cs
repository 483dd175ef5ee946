using System.Numerics;

namespace Engine;

/// <summary>The interpolations of the value kinds; each is a cached delegate so tweens share it.</summary>
internal static class Interpolators
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static readonly Func<int, int, float, int> Int = static (a, b, t) =>
        (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);

    /// <summary>Euler angles in degrees, each turning the short way round.</summary>
    public static readonly Func<Vector3, Vector3, float, Vector3> EulerShortest = static (a, b, t) =>
        new(a.X + DeltaAngle(a.X, b.X) * t, a.Y + DeltaAngle(a.Y, b.Y) * t, a.Z + DeltaAngle(a.Z, b.Z) * t);

    /// <summary>The signed turn from <paramref name="from"/> to <paramref name="to"/>, in [−180, 180).</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d >= 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
