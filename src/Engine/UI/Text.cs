namespace Engine;

/// <summary>
/// A UI text in its rect: font size in canvas units, colour (alpha is opacity), alignment, an optional outline.
/// With <see cref="RichText"/> on, matched &lt;size=N&gt;…&lt;/size&gt; tags change the size of what they enclose;
/// with it off the tags show as written. A text scales with its transform but does not turn with it.
/// </summary>
public sealed class Text : Component
{
    string _value = "";
    float _fontSize = 36;
    bool _richText;
    TextRun[]? _runs;

    public string Value
    {
        get => _value;
        set { value ??= ""; if (value != _value) { _value = value; _runs = null; } }
    }

    public Color Color { get; set; } = Color.White;

    public float FontSize
    {
        get => _fontSize;
        set { if (value != _fontSize) { _fontSize = value; _runs = null; } }
    }

    public bool RichText
    {
        get => _richText;
        set { if (value != _richText) { _richText = value; _runs = null; } }
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlignment { get; set; } = TextVerticalAlign.Middle;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>A line wider than the rect is drawn smaller until it fits (a counter whose number grows long), never larger.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The text as runs of one size each; kept until the text, its size or the rich-text flag changes.</summary>
    public TextRun[] Runs => _runs ??= _richText ? global::Engine.RichText.Parse(_value, _fontSize)
        : _value.Length == 0 ? Array.Empty<TextRun>() : new[] { new TextRun(_value, _fontSize) };
}
