using System.Numerics;

namespace Engine;

/// <summary>
/// Turns its object steadily about one of its own axes, in scaled game time, so a pickup catches the eye
/// (a paused game stops it too).
/// </summary>
public sealed class Spin : Component, IOnFrame
{
    /// <summary>Degrees a second; negative turns the other way.</summary>
    public float DegreesPerSecond { get; set; } = 90;
    /// <summary>The axis in the object's own space; a zero axis means none.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    public void OnFrame()
    {
        if (Axis.LengthSquared() < 1e-12f || DegreesPerSecond == 0) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), DegreesPerSecond * Rotations.Deg2Rad * Context.TimeState.DeltaTime);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
