using System.Numerics;

namespace Engine;

public enum TextAlign { Left, Center, Right }
public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>A sprite (or plain rectangle when null) in render-target pixels, origin top left, y down.</summary>
public readonly record struct Quad2D(Sprite? Sprite, Vector2 Center, Vector2 Size, float RotationDegrees, Color Color);

/// <summary>A run of text of one size; rich text becomes several runs.</summary>
public readonly record struct TextRun(string Text, float FontSize);

/// <summary>
/// A text laid out in a box (render-target pixels, origin top left, y down): runs drawn on one baseline,
/// aligned in the box, optionally with an outline; with <paramref name="ShrinkToFit"/> a line wider than the box is
/// drawn smaller to fit it.
/// </summary>
public readonly record struct Text2D(TextRun[] Runs, Vector2 BoxMin, Vector2 BoxSize, Color Color, TextAlign Align,
    TextVerticalAlign VerticalAlign, Color Outline, float OutlineWidth, float Scale, bool ShrinkToFit = false);

/// <summary>What the UI asks the window host to draw this frame over the 3D scene, in order.</summary>
public sealed class DrawList2D
{
    public enum Kind { Quad, Text }

    readonly List<(Kind Kind, int Index)> _order = new();
    public List<Quad2D> Quads { get; } = new();
    public List<Text2D> Texts { get; } = new();
    public IReadOnlyList<(Kind Kind, int Index)> Order => _order;

    /// <summary>The list the running scene's UI fills every frame.</summary>
    public static DrawList2D Current => EngineContext.Current.DrawList;

    public void Clear() { _order.Clear(); Quads.Clear(); Texts.Clear(); }
    public void Add(Quad2D q) { _order.Add((Kind.Quad, Quads.Count)); Quads.Add(q); }
    public void Add(Text2D t) { _order.Add((Kind.Text, Texts.Count)); Texts.Add(t); }
}
