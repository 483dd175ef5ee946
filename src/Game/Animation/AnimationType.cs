/// <summary>What a record of the animation table drives.</summary>
public enum AnimationType
{
    Position = 0,
    Scale = 1,
    Rotation = 2,
    Opacity = 3,
    Velocity = 4,
    TextOpacity = 5,
    Audio_Pitch = 6,
    // No operation makes this kind and the table applies nothing for it.
    Position_Curve = 7,
    Camera = 8,
}
