/*
 * Gives the colour at a point: At turns the point into a fraction t along the gradient, then
 * blends the two colours whose stops enclose t.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A colour, or a linear or radial gradient through evenly or explicitly spaced colours, in sprite pixels.</summary>
internal sealed class Paint
{
    public enum Kind { Solid, Linear, Radial }

    public Kind Type;
    /// <summary>
    /// At needs this to match Stops entry for entry, with at least one entry and the stops
    /// ascending.
    /// </summary>
    public Vector4[] Colors = Array.Empty<Vector4>(); // straight RGBA
    public float[] Stops = Array.Empty<float>();
    public Vector2 From, To;   // linear: from → to; radial: centre and (radius, 0)
    public float Radius;

    public static Paint Solid(Color c) => new() { Colors = new[] { new Vector4(c.R, c.G, c.B, c.A) }, Stops = new[] { 0f } };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector4 At(Vector2 p)
    {
        if (Type == Kind.Solid) return Colors[0];
        float t;
        if (Type == Kind.Linear)
        {
            var axis = To - From;
            var len = Vector2.Dot(axis, axis);
            // Projects p onto the axis: with From (0, 0) and To (10, 0), the point (4, 7) gives 40
            // / 100 = 0.4.
            t = len > 0 ? Vector2.Dot(p - From, axis) / len : 0;
        }
        else t = Radius > 0 ? Vector2.Distance(p, From) / Radius : 0;
        t = Math.Clamp(t, 0, 1);
        if (t <= Stops[0]) return Colors[0];
        for (var i = 1; i < Stops.Length; i++)
        {
            if (t > Stops[i]) continue;
            var span = Stops[i] - Stops[i - 1];
            // With stops 0, 0.5 and 1, t = 0.75 lands halfway between the last two colours.
            return Vector4.Lerp(Colors[i - 1], Colors[i], span > 0 ? (t - Stops[i - 1]) / span : 1);
        }
        return Colors[^1];
    }
}
