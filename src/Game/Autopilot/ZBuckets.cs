/// <summary>
/// Items spread along the course (boxes or points, each a span of z) sorted into slices of z, so a question about
/// one place looks at the few items of its slice instead of all of them. It only narrows the candidates: the
/// caller still makes its exact test, so an answer is the same as from the whole list. Each item goes into every
/// slice its span (widened by the pad given) touches; the first and last slices reach on to either end, so a
/// place beyond the range still finds the long pieces that stretch out there. Rebuilt as often as wanted without
/// allocating once its arrays have grown.
/// </summary>
public sealed class ZBuckets
{
    const float SliceLength = 3;

    float start;
    int slices;
    int[] first = new int[64];
    int[] entries = new int[256];
    int[] fill = new int[64];

    /// <summary>Sorts items 0..count-1, item i spanning lo(i)..hi(i) along z, into slices over <paramref name="from"/>..<paramref name="to"/>.</summary>
    public void Build<TSpan>(int count, float from, float to, TSpan spans) where TSpan : struct, ISpans
    {
        start = from;
        slices = Math.Max(1, (int)MathF.Ceiling((to - from) / SliceLength));
        if (first.Length < slices + 1) { first = new int[slices + 1]; fill = new int[slices + 1]; }
        Array.Clear(first, 0, slices + 1);
        var total = 0;
        for (var i = 0; i < count; i++)
        {
            var (a, b) = Range(spans.Lo(i), spans.Hi(i));
            for (var s = a; s <= b; s++) first[s + 1]++;
            total += b - a + 1;
        }
        for (var s = 0; s < slices; s++) first[s + 1] += first[s];
        if (entries.Length < total) entries = new int[Math.Max(total, entries.Length * 2)];
        Array.Copy(first, fill, slices + 1);
        for (var i = 0; i < count; i++)
        {
            var (a, b) = Range(spans.Lo(i), spans.Hi(i));
            for (var s = a; s <= b; s++) entries[fill[s]++] = i;
        }
    }

    /// <summary>The items whose widened span may hold <paramref name="z"/> (a superset of those that do).</summary>
    public ReadOnlySpan<int> At(float z)
    {
        var s = Slice(z);
        return new ReadOnlySpan<int>(entries, first[s], first[s + 1] - first[s]);
    }

    (int, int) Range(float lo, float hi) => (Slice(lo), Slice(hi));

    int Slice(float z)
    {
        // Clamped as a float first: a place far off the course must not overflow the cast.
        var f = (z - start) / SliceLength;
        if (!(f > 0)) return 0;
        if (f >= slices - 1) return slices - 1;
        return (int)f;
    }

    /// <summary>The span along z of each item.</summary>
    public interface ISpans
    {
        float Lo(int i);
        float Hi(int i);
    }
}
