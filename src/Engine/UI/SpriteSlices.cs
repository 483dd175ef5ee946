/*
 * Cuts a sprite along its border, as limited by ClampedBorder, into separate small sprites, and
 * keeps the array in a weak cache so that Get runs Cut only for a sprite it does not hold.
 */
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The nine pieces of a sliced sprite, cut once per sprite, top row first.</summary>
internal static class SpriteSlices
{
    static readonly ConditionalWeakTable<Sprite, Sprite?[]> Cache = new();

    public static (int Left, int Top, int Right, int Bottom) ClampedBorder(Sprite s)
    {
        var (l, t, r, b) = s.Border;
        // Left and top win when borders overlap: at width 10, left 8 and right 5 become 8 and 2,
        // so no piece gets a negative size.
        l = Math.Clamp(l, 0, s.Width); r = Math.Clamp(r, 0, s.Width - l);
        t = Math.Clamp(t, 0, s.Height); b = Math.Clamp(b, 0, s.Height - t);
        return (l, t, r, b);
    }

    public static Sprite?[] Get(Sprite sprite) => Cache.GetValue(sprite, Cut);

    static Sprite?[] Cut(Sprite s)
    {
        var (l, t, r, b) = ClampedBorder(s);
        int[] xs = { 0, l, s.Width - r, s.Width };
        int[] ys = { 0, t, s.Height - b, s.Height };
        var pieces = new Sprite?[9];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            int x0 = xs[col], w = xs[col + 1] - x0, y0 = ys[row], h = ys[row + 1] - y0;
            // An empty row or column leaves null in its places, so callers must check each piece.
            if (w <= 0 || h <= 0) continue;
            var pixels = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
                Buffer.BlockCopy(s.Pixels, ((y0 + y) * s.Width + x0) * 4, pixels, y * w * 4, w * 4);
            pieces[row * 3 + col] = new Sprite($"{s.Name}#{row * 3 + col}", w, h, pixels);
        }
        return pieces;
    }
}
