/*
 * Checks that fast barrels cannot skip over a racer or a platform between two steps, and that a
 * near miss is not reported as a hit. Cases supplies barrel shapes and starting offsets to the
 * first two tests, and Barrel builds each projectile with a Drive that renews its speed at each
 * step.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Barrels fly at 100 units per second: one 0.02 s step carries them twice a racer's width.</summary>
public sealed class TunnellingTests : IDisposable
{
    const float BarrelSpeed = 100;
    readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    SceneObject Barrel(Vector3 at, Vector3 velocity, bool small) =>
        _f.Add("barrel", at, new RigidBody { UseGravity = false, Mass = 20 },
            small ? new SphereCollider { Radius = 0.25f } : new BoxCollider { Size = new Vector3(1, 1, 1) },
            new Recorder(), new Drive { Velocity = velocity });

    /// <summary>
    /// A step covers 100 * 0.02 = 2 units, so offsets from 0 to 1.75 sample one whole step, and an
    /// offset of 2 would repeat 0. Two shapes by eight offsets give 16 cases.
    /// </summary>
    public static TheoryData<bool, float> Cases()
    {
        var data = new TheoryData<bool, float>();
        foreach (var small in new[] { true, false })
            for (var phase = 0f; phase < 2; phase += 0.25f) data.Add(small, phase);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fast_barrel_never_passes_a_racer_without_a_contact(bool small, float phase)
    {
        var racer = _f.Capsule("racer", new Vector3(0, 0, 0));
        // There is no ground here, so gravity would pull the racer out of the barrel's path.
        racer.GetComponent<RigidBody>()!.UseGravity = false;
        Barrel(new Vector3(0, 1, 30 + phase), new Vector3(0, 0, -BarrelSpeed), small);

        _f.StepSeconds(0.6f);

        Assert.Contains("begin barrel", racer.GetComponent<Recorder>()!.Events);
        Assert.Contains("begin racer", _f.Scene.Find("barrel")!.GetComponent<Recorder>()!.Events);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fast_barrel_never_falls_through_a_thin_platform(bool small, float phase)
    {
        var platform = _f.Platform("platform", top: 0, size: new Vector3(6, 1, 6));
        var barrel = Barrel(new Vector3(0, 30 + phase, 0), new Vector3(0, -BarrelSpeed, 0), small);
        var lowest = float.MaxValue;

        // The height is read after each step, because a barrel that sank in and was pushed out
        // again would look fine at the end.
        for (var i = 0; i < 30; i++)
        {
            _f.Step();
            lowest = MathF.Min(lowest, barrel.Transform.Position.Y);
        }

        Assert.Contains("begin barrel", platform.GetComponent<Recorder>()!.Events);
        Assert.True(lowest > -0.5f, $"the barrel sank to {lowest} (the platform's bottom is at -1)");
    }

    [Fact]
    public void A_fast_barrel_that_passes_close_by_is_no_contact()
    {
        var racer = _f.Capsule("racer", new Vector3(0, 0, 0));
        racer.GetComponent<RigidBody>()!.UseGravity = false;
        // The radii add up to 0.25 + 0.5 = 0.75, so an offset of 0.85 leaves a gap of 0.1.
        Barrel(new Vector3(0.85f, 1, 30), new Vector3(0, 0, -BarrelSpeed), small: true);

        _f.StepSeconds(0.6f);

        Assert.Empty(racer.GetComponent<Recorder>()!.Events);
        Assert.Equal(Vector3.Zero, racer.Transform.Position, new Vector3Comparer(1e-4f));
    }
}
