using Engine;

namespace Game.Tests.Character;

/// <summary>The racers' graph: the highest-ranked look that is on shows, and clearing it falls back to the next.</summary>
public class RunnerGraphTests
{
    static AnimationController Runner(out SceneObject obj)
    {
        // The game registers its graph as its assembly loads; nothing else of the game runs here before the lookup.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(CharAnimator).Assembly.ManifestModule.ModuleHandle);
        obj = new SceneObject(new Scene(), "Racer");
        var c = obj.AddComponent<AnimationController>();
        c.Graph = AnimationGraph.Named("runner");
        return c;
    }

    static void Advance(AnimationController c, float seconds, float dt = 1f / 60f)
    {
        for (var t = 0f; t < seconds - 1e-5f; t += dt) c.Advance(dt);
    }

    [Theory]
    [InlineData("", "idle")]
    [InlineData("Idle", "idle")]
    [InlineData("Walking", "run")]
    [InlineData("Walking Falling", "fall")]
    [InlineData("Walking Falling Win", "win")]
    [InlineData("Falling Dead", "dead")]
    [InlineData("Walking Falling Win Dead", "dead")]
    [InlineData("Win", "win")]
    public void Runner_graph_shows_the_highest_ranked_flag(string flags, string state)
    {
        var c = Runner(out _);
        foreach (var f in flags.Split(' ', StringSplitOptions.RemoveEmptyEntries)) c.SetBool(f, true);
        Advance(c, 0.5f);
        Assert.Equal(state, c.CurrentState);
    }

    [Fact]
    public void Runner_graph_goes_back_when_a_flag_clears()
    {
        var c = Runner(out _);
        c.SetBool("Walking", true);
        c.SetBool("Falling", true);
        Advance(c, 0.5f);
        Assert.Equal("fall", c.CurrentState);
        c.SetBool("Falling", false);
        Advance(c, 0.5f);
        Assert.Equal("run", c.CurrentState);
        c.SetBool("Walking", false);
        Advance(c, 0.5f);
        Assert.Equal("idle", c.CurrentState);
    }
}
