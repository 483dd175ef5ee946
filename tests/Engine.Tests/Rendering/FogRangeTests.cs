namespace Engine.Tests.Rendering;

public sealed class FogRangeTests
{
    [Theory]
    [InlineData(75f, 400f, 1000f, 75f, 400f)]      // the fog closes well inside the far plane: as authored
    [InlineData(75f, 400f, 300f, 53.4375f, 285f)]  // a near far plane pulls the whole fog in, keeping its shape
    [InlineData(10f, 400f, 100f, 2.375f, 95f)]
    public void The_fog_is_closed_before_the_far_plane_cuts_anything_off(float start, float end, float far, float expectedStart, float expectedEnd)
    {
        var (s, e) = RenderSettings.FogRange(start, end, far);
        Assert.Equal(expectedStart, s, 3);
        Assert.Equal(expectedEnd, e, 3);
        Assert.True(e < far);
    }
}
