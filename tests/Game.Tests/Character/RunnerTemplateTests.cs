/*
 * Builds a racer from the Runner template in a headless host, adds the event controller, a counter
 * and the animator, and steps time to see which state shows and how often HandHit arrives.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Character;

public class RunnerTemplateTests
{
    sealed class HandCounter : Component
    {
        public int Hits;
        /// <summary>
        /// Private and not called here, so it has to be found by its name; renaming it would leave
        /// Hits at 0.
        /// </summary>
        void HandHit() => Hits++;
    }

    [Fact]
    public void A_running_racer_delivers_HandHit_to_its_event_controller()
    {
        var options = new HostOptions { ScenePath = null };
        options.GameAssemblies.Add(typeof(CharAnimator).Assembly);
        using var host = new HeadlessHost(options);
        var racer = host.Scene.Instantiate(host.Store.LoadTemplate("Prefabs/Characters/Runner")!, Vector3.Zero, Quaternion.Identity);
        racer.AddComponent<AnimationEventController>();
        var counter = racer.AddComponent<HandCounter>();
        var animator = racer.AddComponent<CharAnimator>();
        animator.SetUp(racer.GetComponent<AnimationController>());

        animator.SetAnimation(Animation.Move, -1, true);
        // Four spans of 0.6 s, 2.4 s in all, in which exactly four hits are expected, one per
        // span.
        host.StepSeconds(0.6f * 4);
        Assert.Equal("run", racer.GetComponent<AnimationController>()!.CurrentState);
        Assert.Equal(4, counter.Hits);

        animator.SetAnimation(Animation.Win, -1, true);
        host.StepSeconds(0.5f);
        Assert.Equal("win", racer.GetComponent<AnimationController>()!.CurrentState);

        // Flags stack; the controller shows the one that outranks the others.
        animator.SetAnimation(Animation.Fall, -1, true);
        animator.SetAnimation(Animation.Dead, -1, true);
        host.StepSeconds(0.5f);
        Assert.Equal("dead", racer.GetComponent<AnimationController>()!.CurrentState);
    }
}
