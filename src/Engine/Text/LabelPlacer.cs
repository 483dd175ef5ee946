using System.Numerics;

namespace Engine;

/// <summary>A world label placed on the screen: its centre in pixels (y down), its size and how far it has faded into the fog.</summary>
public readonly record struct PlacedLabel(TextLabel Label, Vector2 Center, Vector2 Size, float Fade, float Distance);

/// <summary>
/// Where the world's text labels go on the screen. Each is projected over its object, faded with the fog, and
/// then moved up just clear of any nearer label it would cover: names over runners side by side stack
/// instead of running into each other, wherever the runners stand. Managed, so it is tested without a window.
/// </summary>
public sealed class LabelPlacer
{
    /// <summary>Pixels kept clear between two stacked labels.</summary>
    public const float Gap = 2;
    /// <summary>A label's box is this many times its letters' height tall.</summary>
    public const float LineHeight = 1.1f;

    readonly List<(TextLabel Label, float Distance)> _found = new();
    readonly List<PlacedLabel> _placed = new();
    readonly List<TextLabel> _shown = new();

    /// <summary>
    /// The visible labels of <paramref name="scene"/> seen from <paramref name="camera"/> on a target of
    /// <paramref name="width"/> × <paramref name="height"/>, nearest first, none overlapping another.
    /// <paramref name="measure"/> gives a text's width in pixels at a letter height.
    /// </summary>
    public IReadOnlyList<PlacedLabel> Place(Scene scene, Camera camera, Matrix4x4 viewProjection, int width, int height, Func<string, float, float> measure)
    {
        _shown.Clear();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is TextLabel l && IsShown(l)) _shown.Add(l);
        }
        return Place(_shown, scene.RenderSettings, camera, viewProjection, width, height, measure);
    }

    /// <summary>A label with something to show, on an active object.</summary>
    public static bool IsShown(TextLabel l) => l.Enabled && !l.IsDestroyed && !string.IsNullOrEmpty(l.Text);

    /// <summary>The same for labels already gathered (those <see cref="IsShown"/> picks), as a renderer's one walk of the scene finds them.</summary>
    public IReadOnlyList<PlacedLabel> Place(List<TextLabel> labels, RenderSettings settings, Camera camera, Matrix4x4 viewProjection, int width, int height,
        Func<string, float, float> measure)
    {
        var eye = camera.Transform.Position;
        _found.Clear();
        _placed.Clear();
        for (var i = 0; i < labels.Count; i++) _found.Add((labels[i], Vector3.Distance(labels[i].WorldPosition, eye)));
        _found.Sort(NearestFirst);
        foreach (var (label, distance) in _found)
        {
            var p = CameraMatrices.ToPixels(viewProjection, label.WorldPosition, width, height);
            if (p.Z < camera.NearClip || p.Z > camera.FarClip) continue;
            var fade = 1f;
            if (settings.Fog)
            {
                var (start, end) = RenderSettings.FogRange(settings.FogStartDistance, settings.FogEndDistance, camera.FarClip);
                fade = Math.Clamp((end - distance) / MathF.Max(0.001f, end - start), 0, 1);
            }
            if (fade <= 0.01f) continue;
            // A quarter of a letter's height clear on either side, so two names side by side do not read as one.
            var size = new Vector2(measure(label.Text, label.FontSize) + 2 * label.OutlineWidth + label.FontSize * 0.5f, label.FontSize * LineHeight);
            _placed.Add(new PlacedLabel(label, Clear(new Vector2(p.X, height - p.Y), size), size, fade, distance));
        }
        return _placed;
    }

    // Up past every nearer label it would cover; each move can only meet labels placed above, so it ends.
    Vector2 Clear(Vector2 center, Vector2 size)
    {
        for (var pass = 0; pass <= _placed.Count; pass++)
        {
            var moved = false;
            foreach (var other in _placed)
            {
                if (MathF.Abs(center.X - other.Center.X) * 2 >= size.X + other.Size.X) continue;
                if (MathF.Abs(center.Y - other.Center.Y) * 2 >= size.Y + other.Size.Y + 2 * Gap) continue;
                center.Y = other.Center.Y - (other.Size.Y + size.Y) / 2 - Gap;
                moved = true;
            }
            if (!moved) break;
        }
        return center;
    }

    static readonly Comparison<(TextLabel Label, float Distance)> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);
}
