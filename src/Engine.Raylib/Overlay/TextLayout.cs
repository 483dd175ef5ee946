using System.Numerics;

namespace Engine;

/// <summary>Width of a piece of text at a font size, in pixels.</summary>
internal delegate float TextMeasure(ReadOnlySpan<char> text, float size);

/// <summary>One piece of a laid-out text: a slice of one run, its top-left corner and its size in pixels.</summary>
internal readonly record struct PlacedRun(int Run, int Start, int Length, Vector2 TopLeft, float Size);

/// <summary>
/// Lays out the runs of a <see cref="Text2D"/> in its box: runs share a baseline, "\n" starts a line,
/// lines are aligned in the box. Managed, so the arithmetic is tested without a font.
/// </summary>
internal static class TextLayout
{
    public const float LineSpacing = 1.1f;

    /// <param name="ascent">The share of a font size that lies above the baseline.</param>
    public static void Place(in Text2D text, TextMeasure measure, float ascent, List<PlacedRun> output)
    {
        output.Clear();
        var runs = text.Runs;
        if (runs == null || runs.Length == 0) return;
        var scale = text.Scale > 0 ? text.Scale : 1f;
        if (text.ShrinkToFit && text.BoxSize.X > 0)
        {
            var widest = WidestLine(runs, measure, scale);
            if (widest > text.BoxSize.X) scale *= text.BoxSize.X / widest;
        }

        // First pass: the block's height, to place it vertically.
        float blockHeight = 0, lineSize = 0;
        var anyOnLine = false;
        foreach (var run in runs)
        {
            var s = run.Text ?? "";
            var size = run.FontSize * scale;
            var start = 0;
            while (true)
            {
                var nl = s.IndexOf('\n', start);
                lineSize = MathF.Max(lineSize, size);
                anyOnLine = true;
                if (nl < 0) break;
                blockHeight += lineSize * LineSpacing;
                lineSize = 0;
                start = nl + 1;
            }
        }
        if (anyOnLine) blockHeight += lineSize * LineSpacing;

        var y = text.VerticalAlign switch
        {
            TextVerticalAlign.Top => text.BoxMin.Y,
            TextVerticalAlign.Bottom => text.BoxMin.Y + text.BoxSize.Y - blockHeight,
            _ => text.BoxMin.Y + (text.BoxSize.Y - blockHeight) * 0.5f,
        };

        // Second pass: one line at a time.
        var lineStart = output.Count;
        float lineWidth = 0;
        lineSize = 0;
        for (var r = 0; r < runs.Length; r++)
        {
            var s = runs[r].Text ?? "";
            var size = runs[r].FontSize * scale;
            var start = 0;
            while (true)
            {
                var nl = s.IndexOf('\n', start);
                var end = nl < 0 ? s.Length : nl;
                lineSize = MathF.Max(lineSize, size);
                if (end > start)
                {
                    var w = measure(s.AsSpan(start, end - start), size);
                    output.Add(new PlacedRun(r, start, end - start, new Vector2(lineWidth, 0), size));
                    lineWidth += w;
                }
                if (nl < 0) break;
                FinishLine(text, output, lineStart, lineWidth, lineSize, ascent, y);
                y += lineSize * LineSpacing;
                lineStart = output.Count; lineWidth = 0; lineSize = 0;
                start = nl + 1;
            }
        }
        FinishLine(text, output, lineStart, lineWidth, lineSize, ascent, y);
    }

    static float WidestLine(TextRun[] runs, TextMeasure measure, float scale)
    {
        float widest = 0, line = 0;
        foreach (var run in runs)
        {
            var s = run.Text ?? "";
            var start = 0;
            while (true)
            {
                var nl = s.IndexOf('\n', start);
                var end = nl < 0 ? s.Length : nl;
                line += measure(s.AsSpan(start, end - start), run.FontSize * scale);
                if (nl < 0) break;
                widest = MathF.Max(widest, line);
                line = 0;
                start = nl + 1;
            }
        }
        return MathF.Max(widest, line);
    }

    static void FinishLine(in Text2D text, List<PlacedRun> output, int from, float width, float lineSize, float ascent, float top)
    {
        var x = text.Align switch
        {
            TextAlign.Left => text.BoxMin.X,
            TextAlign.Right => text.BoxMin.X + text.BoxSize.X - width,
            _ => text.BoxMin.X + (text.BoxSize.X - width) * 0.5f,
        };
        var baseline = top + lineSize * (LineSpacing - 1f) * 0.5f + lineSize * ascent;
        for (var i = from; i < output.Count; i++)
        {
            var p = output[i];
            output[i] = p with { TopLeft = new Vector2(x + p.TopLeft.X, baseline - p.Size * ascent) };
        }
    }
}
