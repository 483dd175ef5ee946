using System.Numerics;

namespace Engine;

/// <summary>The gamepad's buttons the engine reports.</summary>
public enum PadButton { A, B, Start }

/// <summary>
/// One frame of the first gamepad: whether one is there, its left stick (each axis −1..1, y up, before any dead
/// zone) and the buttons held.
/// </summary>
public readonly record struct PadState(bool Connected, Vector2 Stick, bool A, bool B, bool Start)
{
    public bool Held(PadButton button) => button switch
    {
        PadButton.A => A,
        PadButton.B => B,
        _ => Start,
    };
}
