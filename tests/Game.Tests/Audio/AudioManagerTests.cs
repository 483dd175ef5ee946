/*
 * Checks what the audio manager asks the mixer to play: clip, volume, pitch, source and whether it
 * is a one-shot. The constructor starts a headless host, adds the manager to a fresh object and
 * takes that object's sources in the order they were added. Tests then call the manager and read
 * the static AudioMixer.Played log, stepping the host where a sound has to end or fade. Because
 * the log is static, it is cleared after set-up so that counts start from zero.
 */
using Engine;
using Managers;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up before the object and
    /// its manager are created. xUnit builds a new instance for each test case, so cases don't
    /// share a host.
    /// </summary>
    readonly HeadlessHost _host = TestHost.Start();
    readonly AudioManager _audio;
    readonly List<AudioSource> _sources;

    public AudioManagerTests()
    {
        var o = new SceneObject("AudioManager") { Tag = "AudioManager" };
        _audio = o.AddComponent<AudioManager>();
        _sources = o.GetComponents<AudioSource>();
        AudioMixer.Played.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// These names rest only on the order in which the manager adds its sources. Reordering them
    /// there would point the tests at the wrong source.
    /// </summary>
    AudioSource Effects => _sources[0];
    AudioSource Flaps => _sources[1];
    AudioSource WingCollected => _sources[2];
    AudioSource Interface => _sources[3];
    AudioSource Flying => _sources[4];
    AudioSource WingAdded => _sources[5];
    /// <summary>
    /// Throws when nothing has been played, so a request that was wrongly dropped fails here too.
    /// </summary>
    PlayedSound Last => AudioMixer.Played[^1];

    [Theory]
    [InlineData(SoundEffect.CoinCollect, "CoinPickup", 0.4f)]
    [InlineData(SoundEffect.WeaponCollect, "WeaponCollect", 0.75f)]
    [InlineData(SoundEffect.ColorBlob, "ColorBlob", 0.75f)]
    [InlineData(SoundEffect.WingAdd, "WeaponAdd", 0f)]
    [InlineData(SoundEffect.SpeedBoost, "SpeedBoost", 0.65f)]
    [InlineData(SoundEffect.Flying, "Flying", 0.85f)]
    [InlineData(SoundEffect.Multiplier, "Multiplier", 0.55f)]
    [InlineData(SoundEffect.FinishLine, "FinishLine", 0.75f)]
    [InlineData(SoundEffect.Death, "FailHit", 0.6f)]
    [InlineData(SoundEffect.RingBB, "RingBB", 0.7f)]
    [InlineData(SoundEffect.RingG, "RingG", 0.5f)]
    [InlineData(SoundEffect.FallDeath, "FallDeath", 0.65f)]
    [InlineData(SoundEffect.Success, "Success", 0.25f)]
    [InlineData(SoundEffect.ShieldHit, "Next", 0.65f)]
    [InlineData(SoundEffect.Jumper, "Jump", 0.65f)]
    [InlineData(SoundEffect.Blob, "blob", 1f)]
    [InlineData(SoundEffect.CollectA, "COL_A", 0.6f)]
    [InlineData(SoundEffect.CollectB, "COL_B", 0.95f)]
    [InlineData(SoundEffect.ColorDip, "ColorDip", 0.75f)]
    [InlineData(SoundEffect.Flap1, "Flap1", 0.34f)]
    [InlineData(SoundEffect.Flap2, "Flap2", 0.34f)]
    public void Every_effect_plays_its_clip_once_on_the_effect_source_at_its_table_volume(SoundEffect effect, string clip, float volume)
    {
        _audio.Play(effect);
        // PlayedSound compares by value, so this one check covers clip, volume, pitch, source and
        // one-shot. A volume of 0, as for WingAdd, is still logged as a play.
        Assert.Equal(new PlayedSound("Sound/SFX/" + clip, volume, 1f, Effects, OneShot: true), Last);
        Assert.Single(AudioMixer.Played);
    }

    [Theory]
    [InlineData(UISound.Button, "ButtonChoice", 1f)]
    [InlineData(UISound.Next, "Next", 0.2f)]
    [InlineData(UISound.Previous, "Previous", 0.2f)]
    [InlineData(UISound.CoinSpent, "CoinSpent", 0.3f)]
    public void Every_interface_sound_plays_once_on_the_interface_source_and_leaves_its_pitch_alone(UISound sound, string clip, float volume)
    {
        // A pitch other than the default of 1, so that a reset by Play would show.
        Interface.Pitch = 1.3f;
        _audio.Play(sound);
        Assert.Equal(new PlayedSound("Sound/SFX/" + clip, volume, 1.3f, Interface, OneShot: true), Last);
        Assert.Equal(1.3f, Interface.Pitch);
    }

    [Fact]
    public void Six_sources_are_added_in_order_with_their_loops_clips_and_volumes()
    {
        Assert.Equal(6, _sources.Count);
        Assert.Equal([false, false, false, false, true, false], _sources.Select(s => s.Loop));
        // Only the third, fifth and sixth sources hold a clip from set-up, and only their volumes
        // differ from 1.
        Assert.Equal([null, null, "Sound/SFX/COL_A", null, "Sound/SFX/Flying", "Sound/SFX/WeaponAdd"], _sources.Select(s => s.Clip?.Name));
        Assert.Equal([1f, 1f, 0.6f, 1f, 0.85f, 0f], _sources.Select(s => s.Volume));
        Assert.All(_sources, s => { Assert.Equal(1f, s.Pitch); Assert.False(s.PlayOnCreate); Assert.False(s.IsPlaying); });
    }

    [Fact]
    public void A_flap_keeps_its_own_pitch_and_multiplies_its_volume()
    {
        // Leaves 1.2 on the effect source, so the flap's 1.1 can be seen to reach the flap source
        // alone.
        _audio.Play(SoundEffect.CoinCollect, 1f, 1.2f);
        _audio.PlayFlap(SoundEffect.Flap1, 0.5f, 1.1f);
        Assert.Equal("Sound/SFX/Flap1", Last.Clip);
        // The table volume of 0.34 times the requested 0.5 gives 0.17; the tolerance absorbs float
        // rounding.
        Assert.Equal(0.17f, Last.Volume, 1e-6f);
        Assert.Same(Flaps, Last.Source);
        Assert.Equal(1.1f, Flaps.Pitch);
        Assert.Equal(1.2f, Effects.Pitch);
    }

    [Fact]
    public void The_effect_pitch_stays_set_applies_to_what_still_plays_and_returns_to_one_with_the_next_default_play()
    {
        _audio.Play(SoundEffect.Success, 1f, 1.5f);
        Assert.Equal(1.5f, Last.Pitch);
        // A frame passes to show that the pitch is not reset by time, only by the next play.
        _host.Step();
        Assert.Equal(1.5f, Effects.Pitch);

        _audio.Play(SoundEffect.CoinCollect);
        Assert.Equal(1f, Effects.Pitch);
        Assert.Equal(1f, Last.Pitch);
        // The fanfare was not cut by the coin; both sound on the one source, at its pitch of now.
        Assert.Equal(2, AudioMixer.VoiceCount);
        Assert.True(Effects.IsPlaying);
    }

    [Fact]
    public void The_wing_collected_sound_drops_requests_while_it_plays_and_alternates_its_two_clips()
    {
        _audio.PlayWingCollectedAudio(1.25f);
        // Falls in the same frame as the first request, so it is dropped and its default pitch
        // does not replace 1.25. COL_B comes first although set-up gave the source COL_A, so the
        // clip is switched before it plays.
        _audio.PlayWingCollectedAudio();
        Assert.Equal(new PlayedSound("Sound/SFX/COL_B", 0.6f, 1.25f, WingCollected, OneShot: false), Assert.Single(AudioMixer.Played));

        // Without this wait the next request would be dropped as well and the alternation would
        // not show.
        Assert.True(_host.RunUntil(() => !WingCollected.IsPlaying, 2f));
        _audio.PlayWingCollectedAudio();
        Assert.True(_host.RunUntil(() => !WingCollected.IsPlaying, 2f));
        _audio.PlayWingCollectedAudio();
        Assert.Equal(["Sound/SFX/COL_B", "Sound/SFX/COL_A", "Sound/SFX/COL_B"], AudioMixer.Played.Select(p => p.Clip));
        Assert.All(AudioMixer.Played, p => Assert.Equal(0.6f, p.Volume));
        Assert.Equal(1f, Last.Pitch);
    }

    [Fact]
    public void The_flying_loop_plays_fades_out_over_a_second_ignoring_a_start_meanwhile_and_stops()
    {
        _audio.StopFlyingAudio();
        Assert.False(Tweens.IsTweening(Flying));   // stopped: nothing to fade

        _audio.PlayFlyingAudio();
        // The volume is 1, not the 0.85 from set-up, because starting the loop sets it.
        Assert.Equal(new PlayedSound("Sound/SFX/Flying", 1f, 1f, Flying, OneShot: false), Last);
        // Longer than the 2 seconds SoundContentTests allows an effect clip, so still playing
        // afterwards proves that the source loops.
        _host.StepSeconds(2.5f);
        _audio.PlayFlyingAudio();
        Assert.True(Flying.IsPlaying);
        Assert.Single(AudioMixer.Played);

        _audio.StopFlyingAudio();
        _host.StepSeconds(0.5f);
        Assert.True(Flying.IsPlaying);
        Assert.InRange(Flying.Volume, 0.01f, 0.99f);
        var fading = Flying.Volume;
        // A start during the fade adds no log entry and must not restore the volume, which has to
        // be lower still one frame later.
        _audio.PlayFlyingAudio();
        Assert.Single(AudioMixer.Played);
        _host.Step();
        Assert.True(Flying.Volume < fading);

        // With the half second and the single frame before it, this passes the one-second end of
        // the fade.
        _host.StepSeconds(0.55f);
        Assert.False(Flying.IsPlaying);
        Assert.Equal(0f, Flying.Volume);

        // The fade left the volume at 0, so a restart has to raise it again or the loop would run
        // unheard.
        _audio.PlayFlyingAudio();
        Assert.True(Flying.IsPlaying);
        Assert.Equal(1f, Flying.Volume);
    }

    [Fact]
    public void The_wing_added_sound_plays_silently_and_not_twice_at_once()
    {
        _audio.PlayWingAddedAudio();
        _audio.PlayWingAddedAudio();
        Assert.Equal(new PlayedSound("Sound/SFX/WeaponAdd", 0f, 1f, WingAdded, OneShot: false), Assert.Single(AudioMixer.Played));
        Assert.True(WingAdded.IsPlaying);
    }

    [Fact]
    public void A_value_outside_the_tables_names_its_parameter()
    {
        // The number 21 must stay outside the effect table, so giving an effect that value breaks
        // this check. The interface case takes one more than the largest value and follows the
        // enum as it grows.
        Assert.Equal("effect", Assert.Throws<ArgumentOutOfRangeException>(() => _audio.Play((SoundEffect)21)).ParamName);
        Assert.Equal("sound", Assert.Throws<ArgumentOutOfRangeException>(() => _audio.Play((UISound)(Enum.GetValues<UISound>().Max() + 1))).ParamName);
    }
}
