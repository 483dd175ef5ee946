using System.Numerics;

namespace Engine;

/// <summary>The gamepad's buttons the engine reports: the face buttons A and B, Start and Back, the D-pad and the shoulders.</summary>
public enum PadButton { A, B, Start, Up, Down, Left, Right, Back, LeftShoulder, RightShoulder }

/// <summary>
/// One frame of the first gamepad: whether one is there, its left stick (each axis −1..1, y up, before any dead
/// zone) and the buttons held.
/// </summary>
public readonly record struct PadState(bool Connected, Vector2 Stick, bool A, bool B, bool Start,
    bool Up = false, bool Down = false, bool Left = false, bool Right = false,
    bool Back = false, bool LeftShoulder = false, bool RightShoulder = false)
{
    public bool Held(PadButton button) => button switch
    {
        PadButton.A => A,
        PadButton.B => B,
        PadButton.Start => Start,
        PadButton.Up => Up,
        PadButton.Down => Down,
        PadButton.Left => Left,
        PadButton.Right => Right,
        PadButton.Back => Back,
        PadButton.LeftShoulder => LeftShoulder,
        PadButton.RightShoulder => RightShoulder,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, null),
    };

    /// <summary>This state with <paramref name="button"/> held or let go.</summary>
    public PadState With(PadButton button, bool held) => button switch
    {
        PadButton.A => this with { A = held },
        PadButton.B => this with { B = held },
        PadButton.Start => this with { Start = held },
        PadButton.Up => this with { Up = held },
        PadButton.Down => this with { Down = held },
        PadButton.Left => this with { Left = held },
        PadButton.Right => this with { Right = held },
        PadButton.Back => this with { Back = held },
        PadButton.LeftShoulder => this with { LeftShoulder = held },
        PadButton.RightShoulder => this with { RightShoulder = held },
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, null),
    };

    /// <summary>The D-pad as a direction (each axis −1, 0 or 1, y up).</summary>
    public Vector2 DPad => new((Right ? 1 : 0) - (Left ? 1 : 0), (Up ? 1 : 0) - (Down ? 1 : 0));
}
