/*
 * Steps a headless host at a fixed 0.1 s per frame and checks how the Spin component turns an
 * object, both with time running and with Time.TimeScale at zero.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Host")]
public sealed class SpinTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { ScenePath = null, FrameTime = 0.1f });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(90f, 0f, 1f, 0f, 10, 90f)]     // a quarter turn about the upright in a second
    [InlineData(-45f, 0f, 2f, 0f, 10, -45f)]   // the axis need not be unit length; negative turns back
    [InlineData(90f, 0f, 0f, 0f, 10, 0f)]      // no axis, no turn
    public void Turns_about_its_own_axis_in_game_time(float degreesPerSecond, float ax, float ay, float az, int frames, float expectedYaw)
    {
        var o = new SceneObject("coin");
        o.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0, 0, 0));
        o.AddComponent<Spin>().DegreesPerSecond = degreesPerSecond;
        o.GetComponent<Spin>()!.Axis = new Vector3(ax, ay, az);
        _host.Step(1); // the first frame starts the component
        // Spin has already run one frame here, so the turn is measured between two headings: 10
        // frames of 0.1 s make one second.
        var before = o.Transform.Forward;
        _host.Step(frames);
        var after = o.Transform.Forward;
        // The cross product's Y gives the sign and the dot product the cosine, so the yaw is
        // signed: from +Z to +X that is atan2(1, 0), or +90 degrees.
        var turned = MathF.Atan2(Vector3.Cross(before, after).Y, Vector3.Dot(before, after)) / Rotations.Deg2Rad;
        Assert.InRange(turned, expectedYaw - 0.5f, expectedYaw + 0.5f);
    }

    [Fact]
    public void Stops_while_the_game_is_paused()
    {
        var o = new SceneObject("coin");
        o.AddComponent<Spin>();
        _host.Step(1);
        var before = o.Transform.LocalRotation;
        Time.TimeScale = 0;
        // TimeScale is static, so it is put back even when a step throws; otherwise later tests
        // would run paused.
        try { _host.Step(5); }
        finally { Time.TimeScale = 1; }
        Assert.Equal(before, o.Transform.LocalRotation);
    }
}
