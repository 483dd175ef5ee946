/*
 * Checks where TextLayout.Place puts runs of text, with no font or window. A made-up Measure and a
 * fixed ascent make every width and baseline computable by hand, and Text puts the runs in one
 * known box. Place collects the resulting PlacedRun entries, whose position, size and character
 * range the tests compare.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class TextLayoutTests
{
    // Every character is half as wide as the size; the baseline sits at 80% of a size.
    static float Measure(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
    /// <summary>
    /// A fraction of the size, so a run's baseline is its top plus 0.8 times its size.
    /// </summary>
    const float Ascent = 0.8f;

    static List<PlacedRun> Place(Text2D t)
    {
        var placed = new List<PlacedRun>();
        TextLayout.Place(t, Measure, Ascent, placed);
        return placed;
    }

    /// <summary>
    /// The box spans x 100 to 300 and y 50 to 150; all expected positions below follow from it.
    /// Outline width is 0 and scale is 1.
    /// </summary>
    static Text2D Text(TextAlign align, TextVerticalAlign valign, params TextRun[] runs) =>
        new(runs, new Vector2(100, 50), new Vector2(200, 100), Color.White, align, valign, Color.Black, 0, 1);

    [Theory]
    [InlineData("12345", 20, 20)]          // 50 wide in a box of 200: as authored
    [InlineData("2147483647", 48, 40)]     // 240 wide: drawn at 40, exactly the box's width
    public void A_text_that_shrinks_to_fit_is_drawn_smaller_only_when_wider_than_its_box(string value, float size, float drawn)
    {
        var t = Text(TextAlign.Center, TextVerticalAlign.Middle, new TextRun(value, size)) with { ShrinkToFit = true };
        var p = Assert.Single(Place(t));
        Assert.Equal(drawn, p.Size, 0.01f);
        Assert.True(p.TopLeft.X >= 100 - 0.01f && p.TopLeft.X + Measure(value, p.Size) <= 300 + 0.01f);
        // Without the flag it keeps its size and spills over.
        Assert.Equal(size, Assert.Single(Place(t with { ShrinkToFit = false })).Size);
    }

    /// <summary>
    /// Five characters at size 20 are 50 wide, so x is 100, 100 + 150 / 2 = 175 or 300 - 50 = 250.
    /// The line is 22 high with 1 of leading above: y is 51, 50 + 78 / 2 + 1 = 90 or 150 - 22 + 1 =
    /// 129.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top, 100, 51)]      // half the line's leading above the letters
    [InlineData(TextAlign.Center, TextVerticalAlign.Middle, 175, 90)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Bottom, 250, 129)]
    public void A_line_is_aligned_in_its_box(TextAlign align, TextVerticalAlign valign, float x, float y)
    {
        var p = Assert.Single(Place(Text(align, valign, new TextRun("abcde", 20))));
        Assert.Equal(x, p.TopLeft.X, 0.01f);
        Assert.Equal(y, p.TopLeft.Y, 0.01f);
    }

    [Fact]
    public void Runs_of_different_sizes_share_one_baseline()
    {
        var placed = Place(Text(TextAlign.Left, TextVerticalAlign.Top, new TextRun("x", 20), new TextRun("55", 60), new TextRun("!", 20)));
        Assert.Equal(3, placed.Count);
        var baselines = placed.Select(p => p.TopLeft.Y + p.Size * Ascent).ToArray();
        Assert.All(baselines, b => Assert.Equal(baselines[0], b, 0.01f));
        // The runs are 10, 60 and 10 wide and follow each other without a gap.
        Assert.Equal([100f, 110f, 170f], placed.Select(p => p.TopLeft.X));
    }

    [Fact]
    public void A_newline_starts_a_new_line_and_each_line_is_aligned_on_its_own()
    {
        var placed = Place(Text(TextAlign.Center, TextVerticalAlign.Top, new TextRun("abcd\nab", 20)));
        Assert.Equal(2, placed.Count);
        Assert.Equal((0, 4), (placed[0].Start, placed[0].Length));
        // The newline at index 4 belongs to neither line, so the second starts at 5.
        Assert.Equal((5, 2), (placed[1].Start, placed[1].Length));
        // Widths of 40 and 20 leave 160 and 180 free; half of that goes before each line.
        Assert.Equal(180f, placed[0].TopLeft.X, 0.01f);
        Assert.Equal(190f, placed[1].TopLeft.X, 0.01f);
        Assert.Equal(20 * TextLayout.LineSpacing, placed[1].TopLeft.Y - placed[0].TopLeft.Y, 0.01f);
    }

    [Fact]
    public void The_scale_enlarges_every_run()
    {
        var t = Text(TextAlign.Left, TextVerticalAlign.Top, new TextRun("ab", 20)) with { Scale = 2 };
        Assert.Equal(40f, Assert.Single(Place(t)).Size);
    }
}
