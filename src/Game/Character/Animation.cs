/// <summary>The five looks of a racer.</summary>
public enum Animation
{
    Idle = 0,
    Move = 1,
    Win = 2,
    Fall = 3,
    Dead = 4,
}
