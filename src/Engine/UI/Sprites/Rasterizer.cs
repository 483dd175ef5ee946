using System.Numerics;

namespace Engine.UI;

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
        if (style.HasShadow && !style.Erase)
        {
            var offset = style.ShadowOffset;
            var grow = style.OutlineWidth;
            var c = style.ShadowColor;
            var paint = Paint.Solid(c.WithAlpha(c.A * style.Opacity));
            var (min, max) = shape.Bounds;
            var pad = grow + style.ShadowBlur + 2;
            float Shifted(Vector2 p) => shape.Distance(p - offset) - grow;
            Pass(min + offset - new Vector2(pad), max + offset + new Vector2(pad),
                p => style.ShadowBlur > 0 ? (Soft(Shifted(p), style.ShadowBlur), 0f) : Coverage(Shifted, p, 0), paint, null, false);
        }
        {
            var (min, max) = shape.Bounds;
            var pad = style.OutlineWidth + 2;
            var band = style.OutlineWidth;
            var fill = style.Fill;
            Paint? outline = band > 0 ? Paint.Solid(style.OutlineColor.WithAlpha(style.OutlineColor.A * style.Opacity)) : null;
            Pass(min - new Vector2(pad), max + new Vector2(pad), p => Coverage(shape.Distance, p, band), fill, outline, style.Erase, style.Opacity);
        }
    }

    /// <summary>A blurred edge: half covered on the edge, fading over <paramref name="blur"/> pixels either side.</summary>
    static float Soft(float d, float blur)
    {
        var t = Math.Clamp(0.5f - d / (2 * blur), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Fractions of the pixel at <paramref name="p"/> inside the shape, and inside the outline band beyond it.</summary>
    (float Fill, float Band) Coverage(Func<Vector2, float> distance, Vector2 p, float band)
    {
        const float reach = 0.75f; // a little over half the pixel's diagonal
        var d = distance(p);
        if (d > band + reach) return (0, 0);
        if (d < -reach) return (1, 0);
        if (band > 0 && d > reach && d < band - reach) return (0, 1);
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

    void Pass(Vector2 min, Vector2 max, Func<Vector2, (float Fill, float Band)> coverage, Paint? fill, Paint? outline, bool erase, float opacity = 1)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(_w, (int)MathF.Ceiling(max.X)), y1 = Math.Min(_h, (int)MathF.Ceiling(max.Y));
        if (x1 <= x0 || y1 <= y0) return;
        void Row(int y)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var (cf, cb) = coverage(p);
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
        if ((x1 - x0) * (y1 - y0) > 4096) Parallel.For(y0, y1, Row);
        else for (var y = y0; y < y1; y++) Row(y);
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
