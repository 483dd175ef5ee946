/*
 * Checks the angle, spiral and shuffle helpers of MathUtil. The angle and spiral results are
 * compared with tables of known values, and the spiral is also walked ring by ring to show that no
 * cell repeats. The shuffle is judged by counting outcomes over thousands of runs. It draws on the
 * shared Rng, so its tests reseed first to make the counts repeatable.
 */
using System.Numerics;
using Engine;

public class MathUtilTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    [InlineData(270f, 0f, -1f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    public void AngularPos_gives_cos_and_sin_of_the_angle_in_degrees(float angle, float x, float y)
    {
        var p = MathUtil.AngularPos(angle);
        Assert.Equal(x, p.X, 1e-6f);
        Assert.Equal(y, p.Y, 1e-6f);
    }

    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, -1)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(4, 0, 1)]
    [InlineData(5, -1, 1)]
    [InlineData(6, -1, 0)]
    [InlineData(7, -1, -1)]
    [InlineData(8, -1, -2)]
    [InlineData(9, 0, -2)]
    [InlineData(15, 2, 2)]
    [InlineData(23, -2, -2)]
    [InlineData(24, -2, -3)]
    [InlineData(-2, 0, 0)]
    [InlineData(int.MinValue, 0, 0)]
    public void SpiralPos_numbers_the_grid_cells(int i, int x, int y) =>
        Assert.Equal(new Vector2(x, y), MathUtil.SpiralPos(i));

    [Fact]
    public void SpiralPos_fills_each_ring_once_in_order()
    {
        var seen = new HashSet<Vector2> { MathUtil.SpiralPos(-1) };
        for (var r = 1; r <= 12; r++)
        {
            // Ring r holds 8r cells, numbered from 4r(r-1) to 4r(r+1)-1: ring 2 runs from 8 at
            // (-1, -2) to 23 at (-2, -2). Index -1 is the centre, which is why the set starts with
            // it.
            var first = 4 * r * (r - 1);
            Assert.Equal(new Vector2(1 - r, -r), MathUtil.SpiralPos(first));
            Assert.Equal(new Vector2(-r, -r), MathUtil.SpiralPos(4 * r * (r + 1) - 1));
            var previous = MathUtil.SpiralPos(first - 1);
            for (var i = first; i < 4 * r * (r + 1); i++)
            {
                var p = MathUtil.SpiralPos(i);
                Assert.Equal(r, Math.Max(Math.Abs(p.X), Math.Abs(p.Y)));
                Assert.True(seen.Add(p), $"cell {p} given twice (i = {i})");
                // A sum of exactly 1 means the two cells share an edge, so the walk neither jumps
                // nor cuts a corner within a ring.
                if (i > first) Assert.Equal(1f, Math.Abs(p.X - previous.X) + Math.Abs(p.Y - previous.Y));
                previous = p;
            }
        }
    }
}

/// <summary>
/// Classes of one xUnit collection run one after another, so no other class in it can disturb the
/// shared Rng halfway through a count.
/// </summary>
[Collection("Host")]
public class ShuffleTests
{
    [Fact]
    public void Two_elements_swap_half_the_time()
    {
        Rng.Reseed(20240);
        var swaps = 0;
        for (var n = 0; n < 4000; n++)
        {
            var list = new List<int> { 0, 1 };
            MathUtil.Shuffle(list);
            if (list[0] == 1) swaps++;
        }
        // The expected count is 2000 with a standard deviation of about 32, so the band is over
        // six deviations wide on either side.
        Assert.InRange(swaps, 1800, 2200);
    }

    [Fact]
    public void Every_order_of_three_is_equally_likely()
    {
        Rng.Reseed(7);
        var counts = new Dictionary<string, int>();
        for (var n = 0; n < 27000; n++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            MathUtil.Shuffle(list);
            var key = new string(list.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // An order that never came up would have no entry for the range check to fail on, so the
        // entries are counted first. A fair share is 27000 / 6 = 4500.
        Assert.Equal(6, counts.Count);
        // A draw over the whole list instead of the tail gives 4000 or 5000 here.
        Assert.All(counts.Values, c => Assert.InRange(c, 4250, 4750));
    }

    [Fact]
    public void Short_lists_stay_as_they_are_and_arrays_shuffle_in_place()
    {
        Rng.Reseed(1);
        var empty = new List<int>();
        MathUtil.Shuffle(empty);
        Assert.Empty(empty);
        var one = new List<string> { "x" };
        MathUtil.Shuffle(one);
        Assert.Equal(new[] { "x" }, one);

        var array = Enumerable.Range(0, 50).ToArray();
        MathUtil.Shuffle(array);
        Assert.Equal(Enumerable.Range(0, 50), array.OrderBy(v => v));
        Assert.NotEqual(Enumerable.Range(0, 50), array);
    }
}
