using Engine;

public sealed class RaceSoundTests
{
    static HeadlessHost Race(int seed, bool autoplay)
    {
        var options = TestHost.Options("Scenes/Main", seed: seed);
        options.Autoplay = autoplay;
        var host = new HeadlessHost(options);
        AudioMixer.Played.Clear();
        return host;
    }

    static IEnumerable<string> Heard() => AudioMixer.Played.Select(p => p.Clip.Split('/')[^1]);

    [Fact]
    public void A_won_race_is_heard_coins_jump_pads_a_shield_and_the_win()
    {
        using var host = Race(seed: 2, autoplay: true);
        var race = host.Get<SceneManager>()!;
        Assert.True(host.RunUntil(() => race.state == SceneState.WinStage, 60));
        host.StepSeconds(0.5f);
        var heard = Heard().ToList();
        Assert.Contains("CoinPickup", heard);
        Assert.Contains("Jump", heard);
        Assert.Contains("Multiplier", heard);
        Assert.Single(heard, "Success");
    }

    [Fact]
    public void Running_off_the_course_is_heard_as_the_death()
    {
        using var host = Race(seed: 1, autoplay: false);
        var race = host.Get<SceneManager>()!;
        host.StepSeconds(1); // the menu settles
        host.Press(225, 300);
        // A frame without a physics step would leave the press to be seen where the drag has got to, with no drag.
        host.Step(3);
        host.DragTo(400, 301); // hard right, off the side of the start platform
        Assert.True(host.RunUntil(() => race.state == SceneState.DeadStage, 20));
        host.Release();
        host.StepSeconds(0.5f);
        Assert.Single(Heard(), "FailHit");
    }
}
