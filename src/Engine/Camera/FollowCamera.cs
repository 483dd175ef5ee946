using System.Numerics;

namespace Engine;

/// <summary>The follow part of a virtual camera: where it keeps itself relative to what it follows.</summary>
public sealed class FollowPart
{
    /// <summary>World-space offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 22, -28);
    /// <summary>Seconds to close most of the gap on each axis; 0 snaps.</summary>
    public Vector3 Damping { get; set; } = new(0.2f, 0.2f, 0.2f);
}

/// <summary>The aim part of a virtual camera: the point it looks at relative to its look-at target.</summary>
public sealed class AimPart
{
    public Vector3 AimOffset { get; set; } = new(0, 6, 0);
    /// <summary>Seconds to turn most of the way toward the aim point; 0 snaps.</summary>
    public float Damping { get; set; } = 0.1f;
}

/// <summary>Perlin-style shake of a virtual camera, scaled by its two gains.</summary>
public sealed class NoisePart
{
    public float AmplitudeGain { get; set; }
    public float FrequencyGain { get; set; }
    /// <summary>Position wobble in units and angle wobble in degrees at an amplitude gain of 1.</summary>
    public float PositionAmplitude { get; set; } = 0.6f;
    public float AngleAmplitude { get; set; } = 1.5f;
    /// <summary>Noise cycles per second at a frequency gain of 1.</summary>
    public float BaseFrequency { get; set; } = 500f;
}

/// <summary>
/// A virtual follow camera: keeps a follow offset from its follow target, aims at its look-at target
/// plus an aim offset, damps both, adds noise, and places the main camera where it stands.
/// </summary>
public sealed class FollowCamera : Component, IOnLateFrame
{
    bool _placed;
    float _noiseTime;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public FollowPart Body { get; } = new();
    public AimPart Aim { get; } = new();
    public NoisePart Noise { get; } = new();

    // Authoring shortcuts for content files.
    public Vector3 followOffset { set => Body.FollowOffset = value; }
    public Vector3 aimOffset { set => Aim.AimOffset = value; }
    public Vector3 followDamping { set => Body.Damping = value; }
    public float aimDamping { set => Aim.Damping = value; }

    /// <summary>Jumps to the target next frame instead of damping toward it.</summary>
    public void Snap() => _placed = false;

    public void OnLateFrame()
    {
        var dt = Context.TimeState.DeltaTime;
        var pos = Transform.Position;
        if (Follow is { } f && f.SceneObject != null)
        {
            var desired = f.Position + Body.FollowOffset;
            pos = _placed ? DampTowards(pos, desired, Body.Damping, dt) : desired;
        }
        Transform.Position = pos;
        if (LookAt is { } l && l.SceneObject != null)
        {
            var aimPoint = l.Position + Aim.AimOffset;
            var want = Rotations.LookRotation(aimPoint - pos, Vector3.UnitY);
            var k = !_placed || Aim.Damping <= 0 ? 1f : 1f - MathF.Exp(-dt / Aim.Damping * 3f);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, k);
        }
        _placed = true;

        var camPos = Transform.Position;
        var camRot = Transform.Rotation;
        if (Noise.AmplitudeGain != 0 && Noise.FrequencyGain != 0)
        {
            _noiseTime += dt * Noise.FrequencyGain * Noise.BaseFrequency;
            var a = Noise.AmplitudeGain;
            camPos += new Vector3(Perlin(_noiseTime, 0.1f), Perlin(_noiseTime, 7.3f), Perlin(_noiseTime, 13.7f)) * (a * Noise.PositionAmplitude);
            camRot = Quaternion.Normalize(camRot * Rotations.FromEuler(
                Perlin(_noiseTime, 21.1f) * a * Noise.AngleAmplitude,
                Perlin(_noiseTime, 33.9f) * a * Noise.AngleAmplitude,
                Perlin(_noiseTime, 47.5f) * a * Noise.AngleAmplitude));
        }
        if (Camera.MainOf(SceneObject.Scene) is { } main)
        {
            main.Transform.Position = camPos;
            main.Transform.Rotation = camRot;
        }
    }

    static Vector3 DampTowards(Vector3 from, Vector3 to, Vector3 damping, float dt) => new(
        DampAxis(from.X, to.X, damping.X, dt), DampAxis(from.Y, to.Y, damping.Y, dt), DampAxis(from.Z, to.Z, damping.Z, dt));

    static float DampAxis(float from, float to, float damping, float dt) =>
        damping <= 0 ? to : from + (to - from) * (1f - MathF.Exp(-dt / damping * 3f));

    // One-dimensional gradient noise in [-1, 1], one stream per seed.
    static float Perlin(float t, float seed)
    {
        var x = t + seed * 17.17f;
        var i = MathF.Floor(x);
        var f = x - i;
        var g0 = Gradient(i, seed);
        var g1 = Gradient(i + 1, seed);
        var u = f * f * (3 - 2 * f);
        return 2f * ((1 - u) * g0 * f + u * g1 * (f - 1));
    }

    static float Gradient(float i, float seed)
    {
        var h = MathF.Sin(i * 127.1f + seed * 311.7f) * 43758.5453f;
        return (h - MathF.Floor(h)) * 2f - 1f;
    }
}
