using Engine;

/// <summary>
/// Maps a racer's game-level looks onto the parameters of its animation controller. Each call touches
/// one parameter and leaves the others alone; the controller's own transitions decide which clip shows.
/// </summary>
public sealed class CharAnimator : Component
{
    AnimationController? animator;
    internal Animation currentAnimation = Animation.Idle;
    readonly Dictionary<Animation, AnimationModel> animations;

    public CharAnimator()
    {
        animations = new Dictionary<Animation, AnimationModel>();
    }

    public void SetUp(AnimationController? animator)
    {
        this.animator = animator;
        RegisterAnimation(Animation.Idle, new AnimationModel("Idle", true));
        RegisterAnimation(Animation.Move, new AnimationModel("Walking", true));
        RegisterAnimation(Animation.Win, new AnimationModel("Win", true));
        RegisterAnimation(Animation.Fall, new AnimationModel("Falling", true));
        RegisterAnimation(Animation.Dead, new AnimationModel("Dead", true));
    }

    internal void RegisterAnimation(Animation animation, AnimationModel model) => animations[animation] = model;

    /// <summary>
    /// Switches one look on or off; with a <paramref name="level"/> other than −1 the look's parameter is
    /// a number and takes the level instead. Ignored before <see cref="SetUp"/>, without a controller,
    /// or for a look that is not registered.
    /// </summary>
    public void SetAnimation(Animation animation, int level, bool active)
    {
        if (animator == null || !animations.TryGetValue(animation, out var next)) return;
        if (animations.TryGetValue(currentAnimation, out var previous) && !previous.isState && !next.isState)
            animator.ResetTrigger(previous.animName);
        currentAnimation = animation;
        if (!next.isState)
        {
            animator.SetTrigger(next.animName);
            return;
        }
        if (level == -1) animator.SetBool(next.animName, active);
        else animator.SetInteger(next.animName, level);
    }
}
