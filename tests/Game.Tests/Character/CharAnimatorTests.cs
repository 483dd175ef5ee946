/*
 * Checks how the character animator turns a requested look into parameters on an animation
 * controller. Most tests build a racer with the runner graph, call SetAnimation and read back the
 * controller's flags and the animator's current look. Others supply a small graph of their own to
 * reach integer and trigger parameters. No host is started, so nothing advances the controller
 * between a call and its check.
 */
using Engine;

namespace Game.Tests.Character;

public class CharAnimatorTests
{
    /// <summary>
    /// FlagsOn joins names in this order, not in the order they were switched on, so expected
    /// strings such as "Falling Dead" depend on it.
    /// </summary>
    static readonly string[] Flags = ["Idle", "Walking", "Win", "Falling", "Dead"];

    static (CharAnimator Animator, AnimationController Controller) Racer()
    {
        var obj = new SceneObject(new Scene(), "Racer");
        var controller = obj.AddComponent<AnimationController>();
        controller.Graph = AnimationGraph.Named("runner");
        var animator = obj.AddComponent<CharAnimator>();
        // Gives the animator the controller it drives; until then SetAnimation has no effect.
        animator.SetUp(controller);
        return (animator, controller);
    }

    static string FlagsOn(AnimationController c) => string.Join(" ", Flags.Where(c.GetBool));

    [Theory]
    [InlineData(Animation.Idle, "Idle")]
    [InlineData(Animation.Move, "Walking")]
    [InlineData(Animation.Win, "Win")]
    [InlineData(Animation.Fall, "Falling")]
    [InlineData(Animation.Dead, "Dead")]
    public void Each_look_switches_its_own_flag(Animation animation, string flag)
    {
        var (animator, controller) = Racer();
        // With a level of -1 the last argument decides whether the flag goes on or off. A level
        // such as 3 is written as an integer instead.
        animator.SetAnimation(animation, -1, true);
        Assert.Equal(flag, FlagsOn(controller));
        Assert.Equal(animation, animator.currentAnimation);
        animator.SetAnimation(animation, -1, false);
        Assert.Equal("", FlagsOn(controller));
    }

    [Fact]
    public void Dead_after_Fall_leaves_both_flags_on()
    {
        var (animator, controller) = Racer();
        animator.SetAnimation(Animation.Fall, -1, true);
        // SetAnimation touches only the flag of the look it is given, so Falling stays on until
        // someone switches it off.
        animator.SetAnimation(Animation.Dead, -1, true);
        Assert.Equal("Falling Dead", FlagsOn(controller));
        Assert.Equal(Animation.Dead, animator.currentAnimation);
    }

    [Fact]
    public void Win_off_clears_the_flag_and_still_becomes_the_current_look()
    {
        var (animator, controller) = Racer();
        animator.SetAnimation(Animation.Move, -1, true);
        animator.SetAnimation(Animation.Win, -1, true);
        animator.SetAnimation(Animation.Win, -1, false);
        // Walking is on because nothing ever cleared it, not because switching Win off brought it
        // back. The current look therefore stays Win rather than returning to Move.
        Assert.Equal("Walking", FlagsOn(controller));
        Assert.Equal(Animation.Win, animator.currentAnimation);
    }

    [Fact]
    public void Calls_without_a_controller_or_set_up_or_entry_change_nothing()
    {
        var obj = new SceneObject(new Scene(), "Racer");
        var animator = obj.AddComponent<CharAnimator>();
        // Before SetUp the call must neither throw nor record the look, so the current look keeps
        // its starting value of Idle.
        animator.SetAnimation(Animation.Move, -1, true);
        Assert.Equal(Animation.Idle, animator.currentAnimation);

        // A racer template without a controller hands SetUp nothing.
        animator.SetUp(obj.GetComponent<AnimationController>());
        animator.SetAnimation(Animation.Dead, -1, true);
        Assert.Equal(Animation.Idle, animator.currentAnimation);

        var (racer, controller) = Racer();
        // The value 7 has no entry in the animator's table, so even with a working controller
        // neither the flags nor the current look may change.
        racer.SetAnimation((Animation)7, -1, true);
        Assert.Equal(Animation.Idle, racer.currentAnimation);
        Assert.Equal("", FlagsOn(controller));
    }

    [Fact]
    public void A_level_sets_an_integer_parameter_and_ignores_active()
    {
        var obj = new SceneObject(new Scene(), "Racer");
        var controller = obj.AddComponent<AnimationController>();
        // Declares Walking as an integer, where the other tests use it as a flag, so that the
        // level has somewhere to go.
        controller.Graph = new AnimationGraph([new AnimationParameter("Walking", AnimationParameterKind.Integer)], [new AnimationState("s")], []);
        var animator = obj.AddComponent<CharAnimator>();
        animator.SetUp(controller);
        // Passing false here shows that the level is stored even when the look is asked to be off.
        animator.SetAnimation(Animation.Move, 3, false);
        Assert.Equal(3, controller.GetInteger("Walking"));
    }

    [Fact]
    public void Trigger_entries_fire_and_reset_the_previous_trigger()
    {
        var obj = new SceneObject(new Scene(), "Racer");
        var controller = obj.AddComponent<AnimationController>();
        controller.Graph = new AnimationGraph(
            [new AnimationParameter("Hop", AnimationParameterKind.Trigger), new AnimationParameter("Spin", AnimationParameterKind.Trigger),
             new AnimationParameter("Win", AnimationParameterKind.Bool)],
            [new AnimationState("s")], []);
        var animator = obj.AddComponent<CharAnimator>();
        animator.SetUp(controller);
        // Replaces the entries for Idle and Move with trigger ones. Win keeps the flag entry it
        // already had, which the last step uses to mix the two kinds.
        animator.RegisterAnimation(Animation.Idle, new AnimationModel("Hop", false));
        animator.RegisterAnimation(Animation.Move, new AnimationModel("Spin", false));

        animator.SetAnimation(Animation.Idle, -1, false);
        // A fired trigger reads as true through GetBool until it is consumed or reset, which is
        // how the test sees it pending.
        Assert.True(controller.GetBool("Hop"));
        // Trigger after trigger: the old one is withdrawn, the new one fires, whatever `active` says.
        animator.SetAnimation(Animation.Move, -1, false);
        Assert.False(controller.GetBool("Hop"));
        Assert.True(controller.GetBool("Spin"));
        // A state after a trigger leaves the trigger pending.
        animator.SetAnimation(Animation.Win, -1, true);
        Assert.True(controller.GetBool("Spin"));
        Assert.True(controller.GetBool("Win"));
    }
}
