namespace Engine;

/// <summary>How a rotation tween reads the Euler angles it is given.</summary>
public enum RotateMode
{
    /// <summary>Each angle turns the short way round, so a target of −360 is no turn at all.</summary>
    Shortest,
    /// <summary>The angle numbers are interpolated as given, so −360 from 0 is one full turn.</summary>
    AsGiven,
}
