using Engine;

/// <summary>Receives the "HandHit" event of a racer's run clip; the hand's touch has no effect in the game.</summary>
public sealed class AnimationEventController : Component
{
    public void HandHit()
    {
    }
}
