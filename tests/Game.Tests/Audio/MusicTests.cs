using System.Numerics;
using Engine;
using Game.Tests.Race;
using Managers;

/// <summary>The music as the mixer is asked to play it: each level's loop, its fades around a race, and where it sits under the effects.</summary>
public sealed class MusicTests
{
    const float Frame = 1f / 60f;

    static MusicPlayer Music(RaceDriver game) => game.Host.Get<MusicPlayer>()!;

    static bool Plays(MusicPlayer music, string loop) =>
        music.Source.IsPlaying && music.Source.Clip?.Name == "Sound/Music/" + loop;

    [Fact]
    public void The_menu_fades_the_first_levels_loop_in_on_the_music_bus()
    {
        using var game = new RaceDriver();
        var music = Music(game);
        game.Step();
        Assert.False(music.Source.IsPlaying);   // the first picture never waits for the loop to render
        game.Step();
        var start = Assert.Single(AudioMixer.Played, p => p.Clip.StartsWith("Sound/Music/", StringComparison.Ordinal));
        Assert.Equal("Sound/Music/Meadow", start.Clip);
        Assert.Same(music.Source, start.Source);
        Assert.False(start.OneShot);
        Assert.Equal(AudioBus.Music, music.Source.Bus);
        Assert.True(music.Source.Loop);

        // A steady rise, never a jump, reaching the music's level at the end of the fade and staying there.
        var last = 0f;
        for (var t = 0f; t < MusicPlayer.FadeInSeconds - 0.1f; t += Frame)
        {
            game.Step();
            var v = music.Source.Volume;
            Assert.InRange(v - last, 0f, 0.01f);
            last = v;
        }
        Assert.InRange(last, 0.5f * MusicPlayer.Level, MusicPlayer.Level);
        game.Seconds(0.2f);
        Assert.Equal(MusicPlayer.Level, music.Source.Volume, 0.0001f);
        game.Seconds(3f);
        Assert.True(Plays(music, "Meadow"));
        Assert.Equal(MusicPlayer.Level, music.Source.Volume, 0.0001f);
    }

    public static TheoryData<bool, string> Endings() => new() { { true, "Sunset" }, { false, "Meadow" } };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_music_plays_through_the_race_fades_out_at_its_end_and_the_next_menu_fades_in_that_levels_loop(bool win, string next)
    {
        using var game = new RaceDriver();
        var music = Music(game);
        game.PressToStart();
        game.WithoutOpponents();
        game.Seconds(MusicPlayer.FadeInSeconds);
        Assert.True(Plays(music, "Meadow"));
        Assert.Equal(MusicPlayer.Level, music.Source.Volume, 0.0001f);

        RaceDriver.Place(game.Player, win ? new Vector3(0, 0.01f, 416) : new Vector3(0, -30, 100));
        game.Until(() => game.Race.state is SceneState.WinStage or SceneState.DeadStage, 2, "the race's end");
        game.Seconds(MusicPlayer.FadeOutSeconds / 2);
        Assert.InRange(music.Source.Volume, 0.01f, 0.5f * MusicPlayer.Level);
        game.Seconds(MusicPlayer.FadeOutSeconds / 2 + 0.1f);
        Assert.False(music.Source.IsPlaying);
        Assert.Equal(0f, music.Source.Volume);

        AudioMixer.Played.Clear();
        game.Release();
        game.TapResultButton();
        game.UntilMenuSettles();
        game.Seconds(MusicPlayer.FadeInSeconds + 0.1f);
        Assert.True(Plays(music, next));
        Assert.Equal(MusicPlayer.Level, music.Source.Volume, 0.0001f);
        Assert.Single(AudioMixer.Played, p => p.Source == music.Source);
    }

    [Theory]
    [InlineData("Meadow")]
    [InlineData("Sunset")]
    public void Each_loop_runs_seamlessly_from_its_end_into_its_start_and_sits_well_under_the_effects(string name)
    {
        using var host = TestHost.Start();
        var loop = ResourceStore.Current.Load<AudioClip>("Sound/Music/" + name)!;
        Assert.InRange(loop.Length, 6f, 30f);
        var peak = loop.Samples.Max(s => Math.Abs((int)s)) / 32768f;
        Assert.InRange(20 * MathF.Log10(peak), -12f, -1f);

        // The seam is a step like any inside the loop, and the level just before it is the level just after.
        var steps = Enumerable.Range(1, loop.Samples.Length - 1).Select(i => Math.Abs(loop.Samples[i] - loop.Samples[i - 1])).Order().ToArray();
        Assert.True(Math.Abs(loop.Samples[0] - loop.Samples[^1]) <= steps[(int)(steps.Length * 0.99)]);
        var window = AudioMixer.SampleRate / 20;
        var tail = Rms(loop.Samples.AsSpan(loop.Samples.Length - window));
        var head = Rms(loop.Samples.AsSpan(0, window));
        Assert.InRange(head / tail, 0.5f, 2f);

        // At its playing level the loop is at least 6 dB under a coin pickup at the coin's own.
        var coin = ResourceStore.Current.Load<AudioClip>("Sound/SFX/CoinPickup")!;
        var music = Rms(loop.Samples) * MusicPlayer.Level;
        var effect = Rms(coin.Samples.AsSpan(0, Math.Min(coin.Samples.Length, AudioMixer.SampleRate / 10))) * 0.4f;
        Assert.True(20 * MathF.Log10(music / effect) <= -6f, $"music {music:0.0000} against a coin at {effect:0.0000}");
    }

    static float Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length) / 32768f;
    }
}
