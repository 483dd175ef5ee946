using System.Buffers.Binary;
using Engine;

namespace SkyDash;

/// <summary>
/// The game's icon, drawn by our own sprite recipe (content/Icon/SkyDash.sprite.json) at 256 pixels and averaged
/// down for the smaller sizes a desktop asks for: the window's icons at start (every size, so the title bar, the
/// task switcher and the dock each take a sharp one), and, written once as files, the icons the Linux desktop entry
/// shows (packaging/linux/icons/skydash-N.png) and the Windows program's (packaging/windows/SkyDash.ico).
/// </summary>
public static class AppIcon
{
    public const string RecipeFile = "Icon/SkyDash.sprite.json";

    /// <summary>The sizes shipped, smallest first.</summary>
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128, 256 };

    public static Sprite Render(string contentRoot) =>
        SpriteRecipe.Render("Icon/SkyDash", ContentFile.ReadAllText(Path.Combine(contentRoot, RecipeFile), RecipeFile), RecipeFile);

    /// <summary>The icon at every size of <see cref="Sizes"/>, smallest first.</summary>
    public static IReadOnlyList<Sprite> RenderAll(string contentRoot)
    {
        var full = Render(contentRoot);
        return Sizes.Select(s => s == full.Width && s == full.Height ? full : Downscale(full, s)).ToArray();
    }

    /// <summary>The icon as the PNG file the desktop entry names, at <paramref name="size"/> pixels.</summary>
    public static byte[] Png(string contentRoot, int size = 256)
    {
        var icon = RenderAll(contentRoot).First(s => s.Width == size);
        return PngCodec.Encode(icon.Width, icon.Height, icon.Pixels);
    }

    /// <summary>A Windows icon file holding every size, each as a PNG (as Windows reads them since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<Sprite> icons)
    {
        var pngs = icons.Select(i => PngCodec.Encode(i.Width, i.Height, i.Pixels)).ToArray();
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);                  // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)pngs.Length);
        file.Write(header);
        var offset = 6 + 16 * pngs.Length;
        Span<byte> entry = stackalloc byte[16];
        for (var i = 0; i < pngs.Length; i++)
        {
            entry.Clear();
            entry[0] = (byte)(icons[i].Width >= 256 ? 0 : icons[i].Width);           // 0 stands for 256
            entry[1] = (byte)(icons[i].Height >= 256 ? 0 : icons[i].Height);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);                 // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);                // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)pngs[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) file.Write(png);
        return file.ToArray();
    }

    /// <summary>
    /// The picture averaged down to <paramref name="size"/> square: each target pixel the coverage-weighted mean of
    /// the source pixels under it, colours weighted by their alpha, so the clear corners leave no dark fringe.
    /// </summary>
    internal static Sprite Downscale(Sprite source, int size)
    {
        var (sw, sh) = (source.Width, source.Height);
        var src = source.Pixels;
        var result = new byte[size * size * 4];
        double fx = sw / (double)size, fy = sh / (double)size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            double x0 = x * fx, x1 = x0 + fx, y0 = y * fy, y1 = y0 + fy;
            double r = 0, g = 0, b = 0, a = 0, area = 0;
            for (var sy = (int)y0; sy < Math.Min(sh, (int)Math.Ceiling(y1)); sy++)
            {
                var wy = Math.Min(y1, sy + 1) - Math.Max(y0, sy);
                for (var sx = (int)x0; sx < Math.Min(sw, (int)Math.Ceiling(x1)); sx++)
                {
                    var w = wy * (Math.Min(x1, sx + 1) - Math.Max(x0, sx));
                    var i = (sy * sw + sx) * 4;
                    var alpha = src[i + 3] / 255.0 * w;
                    r += src[i] * alpha; g += src[i + 1] * alpha; b += src[i + 2] * alpha; a += alpha; area += w;
                }
            }
            var o = (y * size + x) * 4;
            if (a > 0) { result[o] = Byte(r / a); result[o + 1] = Byte(g / a); result[o + 2] = Byte(b / a); }
            result[o + 3] = Byte(a / area * 255);
        }
        return new Sprite(source.Name, size, size, result);
    }

    static byte Byte(double v) => (byte)Math.Clamp((int)Math.Round(v), 0, 255);
}
