using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>How one shape is painted: fill, outline band outside its edge, drop shadow, opacity, or erasing.</summary>
internal sealed class ShapeStyle
{
    public Paint? Fill;
    public Color OutlineColor;
    public float OutlineWidth;
    public Color ShadowColor;
    public Vector2 ShadowOffset;
    public float ShadowBlur;
    public bool HasShadow;
    public float Opacity = 1;
    public bool Erase;
}

/// <summary>
/// Paints shapes one over another into premultiplied float RGBA. A pixel whose centre lies clearly inside or outside
/// an edge takes its value at once; pixels near an edge average a grid of samples, which is the anti-aliasing.
/// </summary>
internal sealed class Rasterizer
{
    readonly int _w, _h, _ss;
    readonly float[] _rgba;

    public Rasterizer(int width, int height, int supersample)
    {
        _w = width; _h = height; _ss = supersample;
        _rgba = new float[width * height * 4];
    }

    public void Draw(Shape shape, ShapeStyle style)
    {
        shape.Prepare();
        var (min, max) = shape.Bounds;
        if (style.HasShadow && !style.Erase)
        {
            var offset = style.ShadowOffset;
            var grow = style.OutlineWidth;
            var c = style.ShadowColor;
            var pad = new Vector2(grow + style.ShadowBlur + 2);
            Pass(min + offset - pad, max + offset + pad, p => shape.Distance(p - offset) - grow, 0, style.ShadowBlur,
                Paint.Solid(c.WithAlpha(c.A * style.Opacity)), null, false, 1);
        }
        var outline = style.OutlineWidth > 0 ? Paint.Solid(style.OutlineColor.WithAlpha(style.OutlineColor.A * style.Opacity)) : null;
        var margin = new Vector2(style.OutlineWidth + 2);
        Pass(min - margin, max + margin, shape.Distance, style.OutlineWidth, 0, style.Fill, outline, style.Erase, style.Opacity);
    }

    const int Tile = 8;
    const float Reach = 0.75f; // a little over half a pixel's diagonal
    static readonly float TileReach = Tile * 0.7072f;

    /// <summary>
    /// Paints where <paramref name="distance"/> is below 0 (the fill) and from 0 to <paramref name="band"/> (the
    /// outline), with a blurred edge of <paramref name="soft"/> pixels or, when that is 0, a supersampled one.
    /// Distances never overstate, so a tile whose centre is far enough from the edge is wholly in or out.
    /// </summary>
    void Pass(Vector2 min, Vector2 max, Func<Vector2, float> distance, float band, float soft, Paint? fill, Paint? outline, bool erase, float opacity)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(_w, (int)MathF.Ceiling(max.X)), y1 = Math.Min(_h, (int)MathF.Ceiling(max.Y));
        if (x1 <= x0 || y1 <= y0) return;
        var edge = MathF.Max(Reach, soft);
        var tileRows = (y1 - y0 + Tile - 1) / Tile;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void TileRow(int row)
        {
            var ty = y0 + row * Tile;
            for (var tx = x0; tx < x1; tx += Tile)
            {
                int ex = Math.Min(tx + Tile, x1), ey = Math.Min(ty + Tile, y1);
                var d = distance(new Vector2((tx + ex) / 2f, (ty + ey) / 2f));
                if (d - TileReach > band + edge) continue;
                (float, float)? whole = d + TileReach < -edge ? (1f, 0f)
                    : band > 0 && d - TileReach > edge && d + TileReach < band - edge ? (0f, 1f) : null;
                for (var y = ty; y < ey; y++)
                for (var x = tx; x < ex; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var (cf, cb) = whole ?? (soft > 0 ? (Soft(distance(p), soft), 0f) : Coverage(distance, p, band));
                    if (cf <= 0 && cb <= 0) continue;
                    var i = (y * _w + x) * 4;
                    if (erase)
                    {
                        var keep = 1 - cf * opacity;
                        for (var k = 0; k < 4; k++) _rgba[i + k] *= keep;
                        continue;
                    }
                    if (cb > 0 && outline != null) Over(i, outline.At(p), cb);
                    if (cf > 0 && fill != null)
                    {
                        var c = fill.At(p);
                        Over(i, c with { W = c.W * opacity }, cf);
                    }
                }
            }
        }

        if ((x1 - x0) * (y1 - y0) > 4096) Parallel.For(0, tileRows, TileRow);
        else for (var r = 0; r < tileRows; r++) TileRow(r);
    }

    /// <summary>A blurred edge: half covered on the edge, fading over <paramref name="blur"/> pixels either side.</summary>
    static float Soft(float d, float blur)
    {
        var t = Math.Clamp(0.5f - d / (2 * blur), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Fractions of the pixel at <paramref name="p"/> inside the shape, and inside the outline band beyond it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    (float Fill, float Band) Coverage(Func<Vector2, float> distance, Vector2 p, float band)
    {
        var d = distance(p);
        if (d > band + Reach) return (0, 0);
        if (d < -Reach) return (1, 0);
        if (band > 0 && d > Reach && d < band - Reach) return (0, 1);
        int inFill = 0, inBand = 0, n = _ss;
        for (var j = 0; j < n; j++)
        for (var i = 0; i < n; i++)
        {
            var q = p + new Vector2((i + 0.5f) / n - 0.5f, (j + 0.5f) / n - 0.5f);
            var ds = distance(q);
            if (ds < 0) inFill++;
            else if (ds < band) inBand++;
        }
        float total = n * n;
        return (inFill / total, inBand / total);
    }

    void Over(int i, Vector4 straight, float coverage)
    {
        var a = straight.W * coverage;
        if (a <= 0) return;
        var keep = 1 - a;
        _rgba[i] = straight.X * a + _rgba[i] * keep;
        _rgba[i + 1] = straight.Y * a + _rgba[i + 1] * keep;
        _rgba[i + 2] = straight.Z * a + _rgba[i + 2] * keep;
        _rgba[i + 3] = a + _rgba[i + 3] * keep;
    }

    /// <summary>Straight-alpha 8-bit RGBA, top row first.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_w * _h * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _rgba[i + 3];
            if (a <= 0) continue;
            for (var k = 0; k < 3; k++) bytes[i + k] = ToByte(_rgba[i + k] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
