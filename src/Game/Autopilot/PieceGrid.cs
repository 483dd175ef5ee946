/// <summary>
/// A course's pieces (boxes) sorted into a grid of cells across and along the course, built once for a course, so
/// a question about one place looks at the two or three pieces of its cell instead of every piece near it. It only
/// narrows the candidates: the caller still makes its exact test, so an answer is the same as from the whole list.
/// Each piece goes into every cell its box (widened by the pad given) touches; the outer cells reach on without
/// end, so a place off the course still finds the pieces at its edge. Each piece's span along z is kept as the
/// look-ahead's own sums compute it, for its test of which pieces are near.
/// </summary>
public sealed class PieceGrid
{
    const float CellSize = 3.5f;

    // A course far wider or longer than any real one (a piece placed a billion units away) gets bigger cells rather
    // than billions of them: the grid stays a few million cells at most, and its answers stay supersets.
    const int MaxCellsAlong = 2048;

    float x0, z0, cellX = CellSize, cellZ = CellSize;
    int columns, rows;
    int[] first = new int[1];
    Piece[] entries = [];
    float[] lowZ = [], highZ = [];

    /// <summary>
    /// A piece as its cells hold it: the figures the tests read, laid out together so a cell's candidates sit side by
    /// side in memory. Each is the same sum of the box's centre and half extents as the box's own properties.
    /// </summary>
    public readonly struct Piece(CourseBox box)
    {
        public readonly float X = box.Center.X, Z = box.Center.Z, HalfX = box.Half.X, HalfZ = box.Half.Z;
        public readonly float Top = box.Top, Bottom = box.Center.Y - box.Half.Y;
        public readonly float LowZ = box.Center.Z - box.Half.Z, HighZ = box.Center.Z + box.Half.Z;

        /// <inheritdoc cref="CourseBox.Contains"/>
        public bool Contains(float x, float z, float margin) => MathF.Abs(x - X) <= HalfX - margin && MathF.Abs(z - Z) <= HalfZ - margin;
    }

    /// <summary>The near end of each piece along z (its centre less its half length).</summary>
    public ReadOnlySpan<float> LowZ => lowZ;

    /// <summary>The far end of each piece along z (its centre plus its half length).</summary>
    public ReadOnlySpan<float> HighZ => highZ;

    public void Build(List<CourseBox> boxes, float pad)
    {
        var n = boxes.Count;
        if (lowZ.Length < n) { lowZ = new float[n]; highZ = new float[n]; }
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        for (var i = 0; i < n; i++)
        {
            var b = boxes[i];
            lowZ[i] = b.Center.Z - b.Half.Z;
            highZ[i] = b.Center.Z + b.Half.Z;
            minX = MathF.Min(minX, b.Center.X - b.Half.X);
            maxX = MathF.Max(maxX, b.Center.X + b.Half.X);
            minZ = MathF.Min(minZ, lowZ[i]);
            maxZ = MathF.Max(maxZ, highZ[i]);
        }
        if (n == 0) { minX = maxX = minZ = maxZ = 0; }
        x0 = minX;
        z0 = minZ;
        (cellX, columns) = Cells(maxX - minX);
        (cellZ, rows) = Cells(maxZ - minZ);
        var cells = columns * rows;
        if (first.Length < cells + 1) first = new int[cells + 1];
        Array.Clear(first, 0, cells + 1);
        var total = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var b = boxes[i];
                var (c0, c1) = (Column(b.Center.X - b.Half.X - pad), Column(b.Center.X + b.Half.X + pad));
                var (r0, r1) = (Row(b.Center.Z - b.Half.Z - pad), Row(b.Center.Z + b.Half.Z + pad));
                for (var r = r0; r <= r1; r++)
                    for (var c = c0; c <= c1; c++)
                    {
                        if (pass == 0) { first[r * columns + c + 1]++; total++; }
                        else entries[first[r * columns + c]++] = new Piece(b);
                    }
            }
            if (pass == 0)
            {
                for (var s = 0; s < cells; s++) first[s + 1] += first[s];
                if (entries.Length < total) entries = new Piece[total];
            }
        }
        // The second pass moved each cell's start onto the next cell's: move them back.
        for (var s = cells; s > 0; s--) first[s] = first[s - 1];
        first[0] = 0;
    }

    /// <summary>The pieces whose widened box may hold the place (a superset of those that do).</summary>
    public ReadOnlySpan<Piece> At(float x, float z)
    {
        var s = Row(z) * columns + Column(x);
        return new ReadOnlySpan<Piece>(entries, first[s], first[s + 1] - first[s]);
    }

    int Column(float x) => Cell(x - x0, cellX, columns);
    int Row(float z) => Cell(z - z0, cellZ, rows);

    /// <summary>The cell size and count across an extent: the usual size, larger where that would make too many.</summary>
    static (float Size, int Count) Cells(float extent)
    {
        if (!float.IsFinite(extent)) return (float.PositiveInfinity, 1);
        var size = extent / CellSize <= MaxCellsAlong ? CellSize : extent / MaxCellsAlong;
        return (size, Math.Clamp((int)MathF.Ceiling(extent / size), 1, MaxCellsAlong));
    }

    static int Cell(float offset, float size, int count)
    {
        // Clamped as a float first: a place far off the course must not overflow the cast.
        var f = offset / size;
        if (!(f > 0)) return 0;
        if (f >= count - 1) return count - 1;
        return (int)f;
    }
}
