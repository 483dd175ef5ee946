
/*
 * Checks that sprites described by JSON recipes, and sprites stored as PNG files, load into the
 * expected pixels or fail with a message that leads to the mistake. Load writes a recipe into a
 * test folder and reads it through a new ResourceStore. Alpha and Rgb then pick single pixels out
 * of the result. The sprite loader has to be registered before the first load, which the static
 * constructor does.
 */
namespace Engine.Tests.UI;

public sealed class SpriteRecipeTests
{
    static SpriteRecipeTests() => SpriteLoader.Register();

    /// <summary>
    /// The folder is disposed on return, so the sprite must hold its pixels by then. A new store
    /// for each call keeps one recipe from being answered with another's sprite under the same
    /// path.
    /// </summary>
    static Sprite Load(string recipe, string path = "Canvas/test")
    {
        using var folder = TestContent.Folder((path + ".sprite.json", recipe));
        return new ResourceStore(folder.Path).Load<Sprite>(path)!;
    }

    /// <summary>
    /// Rows follow each other with four bytes a pixel and alpha last: in a 64-wide sprite, pixel
    /// (32, 7) has its alpha at (7 * 64 + 32) * 4 + 3 = 1923.
    /// </summary>
    static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];
    static (byte R, byte G, byte B) Rgb(Sprite s, int x, int y) { var i = (y * s.Width + x) * 4; return (s.Pixels[i], s.Pixels[i + 1], s.Pixels[i + 2]); }

    /// <summary>
    /// Each recipe holds one mistake, paired with the place the message must name; nested shapes
    /// are named by index from the outside in. The border case takes 32 + 32 of a width of 64 and
    /// so leaves no middle. The last recipe is an ordinary string because it needs a real line
    /// break: the text ends early on its second line.
    /// </summary>
    [Theory]
    [InlineData("""{ "size": [64], "shapes": [] }""", "at size:")]
    [InlineData("""{ "size": [64, 0], "shapes": [] }""", "at size:")]
    [InlineData("""{ "size": [64, 64] }""", "at $: missing \"shapes\"")]
    [InlineData("""{ "size": [64, 64], "colour": "#fff", "shapes": [] }""", "at $.colour: unknown key")]
    [InlineData("""{ "size": [64, 64], "border": [32, 0, 32, 0], "shapes": [] }""", "at border:")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "shape": "blob" } ] }""", "at shapes[0].shape: unknown shape 'blob'")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "shape": "circle", "center": [32, 32] } ] }""", "at shapes[0]: missing \"radius\"")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "shape": "rect", "rect": [0, 0, 9, 9] }, { "shape": "rect", "rect": [0, 0, 9, 9], "raduis": 3 } ] }""", "at shapes[1].raduis: unknown key")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "shape": "circle", "center": [32, 32], "radius": 9, "fill": "#GG0000" } ] }""", "at shapes[0].fill:")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "shape": "circle", "center": [32, "x"], "radius": 9 } ] }""", "at shapes[0].center[1]: expected a number")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "shape": "ring", "center": [32, 32], "radius": 9, "width": -1 } ] }""", "at shapes[0].width:")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "shape": "line", "points": [[1, 1]], "width": 2 } ] }""", "at shapes[0].points:")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "shape": "rect", "rect": [0, 0, 9, 9], "fill": { "linear": [0, 0, 0, 9], "colors": ["#fff"] } } ] }""", "at shapes[0].fill.colors:")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "shape": "union", "shapes": [ { "shape": "circle", "center": [1, 1], "radius": 2, "fill": "#fff" } ] } ] }""", "at shapes[0].shapes[0].fill: unknown key")]
    [InlineData("{ \"size\": [64, 64],\n  \"shapes\": [ { \"shape\": \"circle\" ", "line 2")]
    public void A_malformed_recipe_fails_naming_the_file_and_the_place(string recipe, string place)
    {
        var e = Assert.Throws<ContentException>(() => Load(recipe, "Canvas/bad"));
        // The name has to include the extension, although the sprite was asked for without it.
        Assert.StartsWith("Canvas/bad.sprite.json: ", e.Message);
        Assert.Contains(place, e.Message);
    }

    [Fact]
    public void Shapes_paint_in_order_with_smooth_edges_outlines_and_holes()
    {
        var s = Load("""
            { "size": [64, 64], "border": [8, 6, 8, 6], "shapes": [
              { "shape": "circle", "center": [32, 32], "radius": 20.5, "fill": "#FF0000", "outline": { "color": "#0000FF", "width": 4 } },
              { "shape": "circle", "center": [32, 32], "radius": 5, "erase": true } ] }
            """);
        Assert.Equal((64, 64, (8, 6, 8, 6)), (s.Width, s.Height, s.Border));
        Assert.Equal(0, Alpha(s, 1, 1));                 // outside everything
        Assert.Equal(0, Alpha(s, 32, 32));               // the hole
        // About 12.5 from the centre: outside the erased radius of 5 and inside the fill's 20.5.
        Assert.Equal((255, 0, 0), Rgb(s, 32, 44));       // the fill
        Assert.Equal(255, Alpha(s, 32, 44));
        Assert.Equal((0, 0, 255), Rgb(s, 32, 10));       // the outline band, 20.5..24.5 from the centre
        var edge = Alpha(s, 32, 7);                      // the outline's outer edge runs through this pixel
        // The middle of this pixel, (32.5, 7.5), is about 24.5 from the centre, so roughly half of
        // it is covered. Alpha near 128 shows a smooth edge, where a hard one would give 0 or 255.
        Assert.InRange(edge, 40, 215);
    }

    [Fact]
    public void A_gradient_runs_between_its_colours()
    {
        var s = Load("""
            { "size": [10, 100], "shapes": [
              { "shape": "rect", "rect": [0, 0, 10, 100], "fill": { "linear": [0, 0, 0, 100], "colors": ["#000000", "#FFFFFF"] } } ] }
            """);
        // The colour rises by about 2.55 a row, so rows 2, 50 and 97 come to about 6, 129 and 249
        // at their middles.
        Assert.InRange(Rgb(s, 5, 2).R, 0, 10);
        Assert.InRange(Rgb(s, 5, 50).R, 120, 135);
        Assert.InRange(Rgb(s, 5, 97).R, 245, 255);
    }

    [Fact]
    public void A_png_reads_back_what_was_written_and_a_damaged_one_names_its_file()
    {
        // Three by two, not square, so a mix-up of width and height would show. The values run
        // from 0 to 230 and fit a byte.
        var rgba = new byte[3 * 2 * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 10);
        var png = PngCodec.Encode(3, 2, rgba);
        var (w, h, back) = PngCodec.Decode(png);
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(rgba, back);

        using var folder = TestContent.Folder();
        Directory.CreateDirectory(folder["Canvas"]);
        // Written before the next line damages the same array in place.
        File.WriteAllBytes(folder["Canvas/good.png"], png);
        png[^20] ^= 0xFF; // inside the picture data
        File.WriteAllBytes(folder["Canvas/bad.png"], png);
        var store = new ResourceStore(folder.Path);
        Assert.Equal(rgba, store.Load<Sprite>("Canvas/good")!.Pixels);
        // PngCodec itself throws FormatException. Loading through the store must turn that into a
        // ContentException that starts with the file's name.
        var e = Assert.Throws<ContentException>(() => store.Load<Sprite>("Canvas/bad"));
        Assert.StartsWith("Canvas/bad.png: ", e.Message);
    }
}
