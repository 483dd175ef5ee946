using System.Numerics;

namespace Game.Tests.Race;

/// <summary>
/// The look-ahead's grid of course pieces and its slices of coins may hand back more candidates than hold a place,
/// never fewer: a piece left out is ground the runner thinks is missing, or a trap it does not see.
/// </summary>
public sealed class LookAheadIndexTests
{
    // A start platform, a long straight, a row of tiles, a narrow piece far off to one side and a piece behind the
    // start: places far beyond every edge must still find the pieces that reach out there.
    static readonly List<CourseBox> Course =
    [
        new(new Vector3(0, -0.5f, 4), new Vector3(14, 0.5f, 12)),
        new(new Vector3(0, -0.5f, 58), new Vector3(14, 0.5f, 42)),
        .. Enumerable.Range(0, 8).Select(i => new CourseBox(new Vector3(-10.5f + 7 * (i % 4), -1.5f, 178.5f + 7 * (i / 4)), new Vector3(3.5f, 0.5f, 3.5f))),
        new(new Vector3(40, 2, 300), new Vector3(0.5f, 0.5f, 60)),
        new(new Vector3(0, 0, -30), new Vector3(2, 1, 2)),
    ];

    static IEnumerable<Vector2> Places()
    {
        var random = new Random(5);
        for (var i = 0; i < 4000; i++) yield return new Vector2(-80 + 160 * random.NextSingle(), -200 + 800 * random.NextSingle());
        // Right on edges and corners, and far off the course in every direction.
        foreach (var b in Course)
            foreach (var (dx, dz) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1), (1, 0), (0, 1) })
                yield return new Vector2(b.Center.X + dx * b.Half.X, b.Center.Z + dz * b.Half.Z);
        foreach (var far in new[] { 1e6f, -1e6f, 1e30f, -1e30f })
        {
            yield return new Vector2(far, 0);
            yield return new Vector2(0, far);
        }
    }

    [Fact]
    public void The_piece_grid_hands_back_every_piece_that_holds_a_place_within_its_margin()
    {
        var grid = new PieceGrid();
        // Built twice: a second build over fewer pieces must not keep the first one's cells.
        grid.Build([.. Course, .. Course], 1);
        grid.Build(Course, 1);
        foreach (var p in Places())
        {
            var found = new HashSet<(float, float, float, float)>();
            foreach (ref readonly var piece in grid.At(p.X, p.Y)) found.Add((piece.X, piece.Z, piece.HalfX, piece.HalfZ));
            foreach (var b in Course)
                if (b.Contains(p.X, p.Y, -0.9f))
                    Assert.True(found.Contains((b.Center.X, b.Center.Z, b.Half.X, b.Half.Z)), $"the piece at {b.Center} was left out at {p}");
        }
    }

    [Theory]
    // A piece placed absurdly far away (as a broken course file can) must neither overflow the grid nor hide the
    // course's own pieces.
    [InlineData(2147483648f)]
    [InlineData(-3e38f)]
    [InlineData(3e38f)]
    public void A_piece_absurdly_far_away_builds_a_grid_that_still_finds_every_piece(float far)
    {
        var grid = new PieceGrid();
        List<CourseBox> course = [.. Course, new(new Vector3(far, 0, far), new Vector3(1, 1, 1))];
        grid.Build(course, 1);
        foreach (var b in course)
        {
            var found = false;
            foreach (ref readonly var piece in grid.At(b.Center.X, b.Center.Z)) found |= piece.X == b.Center.X && piece.Z == b.Center.Z;
            Assert.True(found, $"the piece at {b.Center} was left out");
        }
    }

    [Fact]
    public void An_empty_course_has_no_pieces_anywhere()
    {
        var grid = new PieceGrid();
        grid.Build([], 1);
        Assert.True(grid.At(0, 0).IsEmpty);
        Assert.True(grid.At(1e30f, -1e30f).IsEmpty);
    }

    readonly struct Spans(List<float> zs) : ZBuckets.ISpans
    {
        public float Lo(int i) => zs[i] - 2;
        public float Hi(int i) => zs[i] + 2;
    }

    [Fact]
    public void The_slices_hand_back_every_item_whose_span_holds_a_place_even_beyond_their_range()
    {
        var zs = Enumerable.Range(0, 60).Select(i => -40 + 9.7f * i).ToList();
        var slices = new ZBuckets();
        // Over a stretch narrower than the items, as the look-ahead's near stretch is.
        slices.Build(zs.Count, 100, 168, new Spans(zs));
        foreach (var p in Places())
        {
            var found = slices.At(p.Y).ToArray();
            for (var i = 0; i < zs.Count; i++)
                if (MathF.Abs(p.Y - zs[i]) <= 2) Assert.Contains(i, found);
        }
    }
}
