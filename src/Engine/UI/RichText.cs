using System.Globalization;

namespace Engine;

/// <summary>
/// Splits a rich text into runs of one size. Only matched &lt;size=N&gt;…&lt;/size&gt; pairs are markup (they may nest);
/// anything else that looks like a tag — an unclosed opening, a stray closing, a size that is not a positive number,
/// a tag we do not know — stays in the text as it was written, so a typo shows instead of swallowing text.
/// </summary>
public static class RichText
{
    const string CloseTag = "</size>";
    static readonly TextRun[] None = Array.Empty<TextRun>();

    public static TextRun[] Parse(string text, float baseSize)
    {
        if (string.IsNullOrEmpty(text)) return None;
        var tags = FindMatchedTags(text);
        if (tags.Count == 0) return new[] { new TextRun(text, baseSize) };

        var runs = new List<TextRun>();
        var sizes = new Stack<float>();
        var size = baseSize;
        var pos = 0;
        foreach (var tag in tags)
        {
            Add(runs, text[pos..tag.Start], size);
            if (tag.IsOpen) { sizes.Push(size); size = tag.Size; }
            else size = sizes.Pop();
            pos = tag.Start + tag.Length;
        }
        Add(runs, text[pos..], size);
        return runs.ToArray();
    }

    static void Add(List<TextRun> runs, string text, float size)
    {
        if (text.Length == 0) return;
        if (runs.Count > 0 && runs[^1].FontSize == size) runs[^1] = new TextRun(runs[^1].Text + text, size);
        else runs.Add(new TextRun(text, size));
    }

    readonly record struct Tag(int Start, int Length, bool IsOpen, float Size);

    /// <summary>The tags that pair up, in text order.</summary>
    static List<Tag> FindMatchedTags(string text)
    {
        var found = new List<Tag>();
        for (var i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            if (TryOpen(text, i, out var tag) || TryClose(text, i, out tag)) found.Add(tag);
        }
        var matched = new bool[found.Count];
        var open = new Stack<int>();
        for (var k = 0; k < found.Count; k++)
        {
            if (found[k].IsOpen) open.Push(k);
            else if (open.Count > 0) { matched[open.Pop()] = true; matched[k] = true; }
        }
        var result = new List<Tag>();
        for (var k = 0; k < found.Count; k++) if (matched[k]) result.Add(found[k]);
        return result;
    }

    static bool TryOpen(string text, int at, out Tag tag)
    {
        tag = default;
        const string prefix = "<size=";
        if (string.Compare(text, at, prefix, 0, prefix.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        var start = at + prefix.Length;
        var end = text.IndexOf('>', start);
        if (end < 0) return false;
        var number = text.AsSpan(start, end - start);
        foreach (var ch in number)
            if (!char.IsAsciiDigit(ch) && ch != '.') return false;
        if (!float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var size) || size <= 0) return false;
        tag = new Tag(at, end - at + 1, true, size);
        return true;
    }

    static bool TryClose(string text, int at, out Tag tag)
    {
        tag = default;
        if (string.Compare(text, at, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        tag = new Tag(at, CloseTag.Length, false, 0);
        return true;
    }
}
