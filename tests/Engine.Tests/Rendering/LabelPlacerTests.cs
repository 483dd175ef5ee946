/*
 * Places labels through a fixed camera and checks the resulting screen boxes. Stage builds the
 * scene and the view-projection matrix, Label adds one text at a world point, and Measure stands
 * in for a font so that no window is needed. The tests project the same world points themselves
 * with ToPixels and compare them with what LabelPlacer.Place returns, flipping Y because the two
 * count it from opposite edges.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>Where world labels land on the screen: over their objects, and never over one another.</summary>
public class LabelPlacerTests
{
    const int W = 720, H = 1560;
    // A bold font's letters are about 0.6 of their height wide.
    static readonly Func<string, float, float> Measure = (text, size) => text.Length * size * 0.6f;

    static (Engine.Scene Scene, Camera Camera, Matrix4x4 ViewProjection) Stage()
    {
        var scene = new Engine.Scene();
        var o = new SceneObject(scene, "Camera");
        o.Transform.Position = new Vector3(0, 22, -28);
        o.Transform.LookAt(new Vector3(0, 6, 0));
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60;
        // The cast comes before the division, as 720 / 1560 in whole numbers would be 0 and ruin
        // the projection.
        return (scene, camera, CameraMatrices.View(camera) * CameraMatrices.Projection(camera, W / (float)H));
    }

    static TextLabel Label(Engine.Scene scene, string text, Vector3 at)
    {
        var o = new SceneObject(scene, text);
        o.Transform.Position = at;
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 26;
        return label;
    }

    /// <summary>
    /// Twice the distance between centres is held against the summed sizes: boxes 100 wide with
    /// centres 99 apart overlap (198 &lt; 200), while at 100 apart they just touch, which counts as
    /// clear.
    /// </summary>
    static bool Overlap(PlacedLabel a, PlacedLabel b) =>
        MathF.Abs(a.Center.X - b.Center.X) * 2 < a.Size.X + b.Size.X && MathF.Abs(a.Center.Y - b.Center.Y) * 2 < a.Size.Y + b.Size.Y;

    public static TheoryData<float[]> Rows => new()
    {
        new[] { -1f, 0f, 1f },                         // three runners shoulder to shoulder
        new[] { -6f, -4.5f, -3f, -1.5f, 0f, 1.5f, 3f }, // a start line of seven, 1.5 apart
        new[] { 0f, 0f, 0.2f, 0.4f },                  // standing on one another
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Labels_of_runners_side_by_side_stack_up_clear_of_each_other_and_the_nearest_stays_over_its_runner(float[] xs)
    {
        var (scene, camera, vp) = Stage();
        // Each label stands 0.01 farther back than the one before, so even those sharing x = 0
        // differ in distance and one is the nearest.
        var labels = xs.Select((x, i) => Label(scene, "Runner" + i, new Vector3(x, 2.7f, 10 + 0.01f * i))).ToList();
        var projected = labels.Select(l => CameraMatrices.ToPixels(vp, l.WorldPosition, W, H)).ToList();

        var placed = new LabelPlacer().Place(scene, camera, vp, W, H, Measure);

        Assert.Equal(labels.Count, placed.Count);
        for (var i = 0; i < placed.Count; i++)
        for (var j = i + 1; j < placed.Count; j++)
            Assert.False(Overlap(placed[i], placed[j]), $"{placed[i].Label.Text} covers {placed[j].Label.Text}");
        // Nearest first: it keeps its place; the others only ever move up, never sideways.
        var nearest = labels.MinBy(l => Vector3.Distance(l.WorldPosition, camera.Transform.Position))!;
        Assert.Same(nearest, placed[0].Label);
        var under = projected[labels.IndexOf(nearest)];
        // ToPixels measures Y from the bottom and Center from the top, hence H - Y; the exact
        // match shows that the nearest label was not moved at all.
        Assert.Equal(new Vector2(under.X, H - under.Y), placed[0].Center);
        foreach (var p in placed)
        {
            var at = projected[labels.IndexOf(p.Label)];
            Assert.Equal(at.X, p.Center.X);
            // Upward is a smaller Y here, so a label may sit at its projected height or above it,
            // with 0.01 for rounding.
            Assert.True(p.Center.Y <= H - at.Y + 0.01f);
        }
    }

    [Fact]
    public void Labels_apart_stay_over_their_runners_and_hidden_or_empty_ones_are_left_out()
    {
        var (scene, camera, vp) = Stage();
        var left = Label(scene, "Left", new Vector3(-10, 2.7f, 10));
        var right = Label(scene, "Right", new Vector3(10, 2.7f, 10));
        Label(scene, "", new Vector3(0, 2.7f, 10));
        // The camera is at z = -28 and looks toward positive z, so z = -40 is behind it.
        Label(scene, "Behind", new Vector3(0, 2.7f, -40));
        var hidden = Label(scene, "Hidden", new Vector3(0, 2.7f, 10));
        hidden.SceneObject.SetActive(false);

        var placed = new LabelPlacer().Place(scene, camera, vp, W, H, Measure);

        // Compared as sets, since the order of placement is not at issue here.
        Assert.Equal(new[] { left, right }.ToHashSet(), placed.Select(p => p.Label).ToHashSet());
        foreach (var p in placed)
        {
            var at = CameraMatrices.ToPixels(vp, p.Label.WorldPosition, W, H);
            Assert.Equal(new Vector2(at.X, H - at.Y), p.Center);
        }
    }
}
