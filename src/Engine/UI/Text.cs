namespace Engine.UI;

/// <summary>A UI text with font size, colour and alignment; rich text allows &lt;size=N&gt; tags.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 36;
    public bool RichText { get; set; }
}
