/*
 * Checks that a slider keeps its value inside its range and shows the fraction by moving the right
 * anchor of its fill element. Range and value act at once, while the fill is read after a frame.
 */
using System.Numerics;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class SliderTests : UIFixture
{
    [Theory]
    [InlineData(0, 100, 40, 40, 0.4f)]
    [InlineData(0, 100, 150, 100, 1)]
    [InlineData(0, 100, -5, 0, 0)]
    [InlineData(10, 20, 15, 15, 0.5f)]
    [InlineData(5, 5, 9, 5, 0)]
    public void The_value_is_clamped_into_the_range(float min, float max, float set, float value, float normalized)
    {
        var slider = Box("Bar", Root, 400, 40).SceneObject.AddComponent<Slider>();
        slider.MaxValue = max; slider.MinValue = min;
        slider.Value = set;
        Assert.Equal(value, slider.Value);
        // The fraction is (value - min) / (max - min), so 15 in 10..20 gives 0.5; an empty range
        // such as 5..5 gives 0.
        Assert.Equal(normalized, slider.NormalizedValue, 4);
    }

    [Fact]
    public void A_new_range_clamps_the_value_and_the_fill_shows_the_fraction()
    {
        var bar = Box("Bar", Root, 400, 40);
        var fillArea = Element("FillArea", bar.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = Element("Fill", fillArea.Transform, Vector2.Zero, new(1, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.Value = 80;
        slider.MaxValue = 50;
        Assert.Equal(50, slider.Value);
        slider.MaxValue = 100;
        slider.Value = 40;
        Host.Step();
        Assert.Equal(0.4f, fill.AnchorMax.X, 4);
        // The fill area is as wide as the bar, so a fraction of 0.4 gives 0.4 × 400 = 160.
        Assert.Equal(160, fill.Size.X, 3);
    }
}
