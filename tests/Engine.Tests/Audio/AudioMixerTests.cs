/*
 * Drives the static mixer through a headless host and checks both what is heard and how long
 * sounds last. Tests start sounds on sources, then either step the host to let game time pass or
 * render samples directly to read the level. Because the mixer's state is static and a new host
 * resets it, the class shares the "Host" collection and restores what it changed in Dispose. The
 * last tests attach a ring buffer as the device and record to files, including one on a disk that
 * fills up.
 */
using Engine;

namespace Engine.Tests.Audio;

[Collection("Host")]
public class AudioMixerTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { ScenePath = null });

    public void Dispose()
    {
        // Recording and mute are static, so they are put back here before the host goes; otherwise
        // the next test in the collection could start with them.
        AudioMixer.StopRecording();
        AudioMixer.Muted = false;
        _host.Dispose();
    }

    static AudioSource NewSource() => new SceneObject("speaker").AddComponent<AudioSource>();

    /// <summary>A clip holding one level throughout, so the mix's level is easy to read.</summary>
    static AudioClip Level(float seconds, float level, string name = "level") =>
        new(name, Enumerable.Repeat((short)(level * 32768), (int)(seconds * 44100)).ToArray(), 44100);

    /// <summary>Samples after the mixer's few milliseconds of fade-in.</summary>
    static float[] Mix(int samples)
    {
        // Callers read the last sample, where fades and glides have settled: 1000 samples are
        // about 23 ms at 44100 Hz.
        var output = new float[samples];
        AudioMixer.Render(output);
        return output;
    }

    [Fact]
    public void One_shots_overlap_and_a_later_one_never_cuts_an_earlier_one()
    {
        var source = NewSource();
        source.PlayOneShot(Level(0.5f, 0.25f, "first"));
        source.PlayOneShot(Level(1f, 0.25f, "second"));
        // Both clips hold 0.25, so 0.5 is their sum; had the second cut the first, the mix would
        // settle at 0.25.
        Assert.Equal(0.5f, Mix(1000)[^1], 0.001f);

        Assert.Equal(["first", "second"], AudioMixer.Played.Select(p => p.Clip));
        // 0.6 s outlasts the first clip (0.5 s) but not the second (1 s), so one voice is left;
        // the next 0.45 s takes the total past 1 s.
        _host.StepSeconds(0.6f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, AudioMixer.VoiceCount);
        _host.StepSeconds(0.45f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_is_the_rate_of_everything_the_source_plays_one_shots_already_sounding_included()
    {
        var source = NewSource();
        source.PlayOneShot(Level(1f, 0.5f));
        _host.StepSeconds(0.25f);
        source.Pitch = 2f;
        _host.StepSeconds(0.35f);
        Assert.True(source.IsPlaying);   // 0.75 s of clip left at double rate lasts 0.375 s
        _host.StepSeconds(0.05f);
        Assert.False(source.IsPlaying);

        // Heard: a rising ramp read at double rate climbs twice as fast.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 20000).Select(i => (short)i).ToArray(), 44100);
        source.PlayOneShot(ramp);
        var output = Mix(2000);
        // Sample i of the ramp has the value i, so at double rate output 1000 reads clip sample
        // 2000: 2000 / 32768 is about 0.061. At normal rate it would be about 0.031, far outside
        // the tolerance.
        Assert.Equal(2 * 1000 / 32768f, output[1000], 0.0005f);
        Assert.Equal(2f, AudioMixer.Played[^1].Pitch);
    }

    [Fact]
    public void Volume_scales_every_voice_times_a_one_shots_own_and_changes_apply_while_playing()
    {
        var source = NewSource();
        source.Volume = 0.5f;
        source.PlayOneShot(Level(1f, 0.5f), 0.5f);
        // Three factors multiply: clip level 0.5, source volume 0.5 and the one-shot's own 0.5
        // give 0.125. The log entry below holds only the two volumes, 0.25, without the clip's
        // level.
        Assert.Equal(0.125f, Mix(1000)[^1], 0.001f);
        Assert.Equal(0.25f, AudioMixer.Played[^1].Volume, 0.0001f);
        Assert.True(AudioMixer.Played[^1].OneShot);

        // The target doubles from 0.125 to 0.25. A first sample under 0.2 shows that the voice is
        // still on its way, and the last one that 1000 samples are enough to arrive.
        source.Volume = 1f;
        var output = Mix(1000);
        Assert.True(output[0] < 0.2f);   // glides to the new level instead of jumping
        Assert.Equal(0.25f, output[^1], 0.001f);
    }

    [Fact]
    public void Play_restarts_its_clip_a_loop_goes_on_and_Stop_ends_everything_at_once()
    {
        var source = NewSource();
        source.Play();
        Assert.False(source.IsPlaying);   // no clip, nothing to play

        source.Clip = Level(0.5f, 0.1f);
        source.Loop = true;
        source.Play();
        _host.StepSeconds(1.2f);
        Assert.True(source.IsPlaying);
        // Clearing Loop lets the current pass run out. After 1.2 s the 0.5 s clip is 0.2 s into
        // its third pass, so 0.3 s are left and the 0.5 s step outlasts them.
        source.Loop = false;
        _host.StepSeconds(0.5f);
        Assert.False(source.IsPlaying);

        source.Play();
        _host.StepSeconds(0.4f);
        source.Play();                    // from the start again: 0.5 s more
        // 0.8 s have passed since the first Play, more than the clip's 0.5 s, so only a restart
        // explains that it still sounds. The single voice shows that the restart replaced the old
        // one instead of adding to it.
        _host.StepSeconds(0.4f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, AudioMixer.VoiceCount);

        source.PlayOneShot(Level(1f, 0.1f));
        // Two voices are alive here, the clip from Play and the one-shot. Stop must end both
        // without a host step in between.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioMixer.VoiceCount);

        source.Play();
        source.Clip = Level(0.5f, 0.2f);  // a new clip stops the old one
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_M_key_mutes_and_unmutes_while_sounds_keep_time()
    {
        var source = NewSource();
        source.PlayOneShot(Level(0.5f, 0.5f));
        // The key takes effect in the next step, so Muted is read only after it.
        _host.PressKey(Key.M);
        _host.Step();
        Assert.True(AudioMixer.Muted);
        Assert.Equal(0f, Mix(1000)[^1]);
        Assert.Single(AudioMixer.Played);
        // The clip lasts 0.5 s and ends while muted: a mute takes the level to zero but does not
        // pause the voices.
        _host.StepSeconds(0.5f);
        Assert.False(source.IsPlaying);

        _host.PressKey(Key.M);
        _host.Step();
        Assert.False(AudioMixer.Muted);
    }

    [Fact]
    public void The_master_volume_scales_everything_the_music_volume_only_the_music_bus_and_the_mute_silences_both()
    {
        var effect = NewSource();
        var music = NewSource();
        music.Bus = AudioBus.Music;
        music.Clip = Level(2f, 0.2f, "music");
        music.Loop = true;
        music.Play();
        effect.PlayOneShot(Level(2f, 0.4f, "effect"));
        // With both volumes at 1 the effect's 0.4 and the music's 0.2 add up to 0.6.
        Assert.Equal(0.6f, Mix(2000)[^1], 0.001f);

        // Each pair: master and music volume, then what the mix settles at (effect 0.4, music 0.2).
        (float Master, float Music, float Heard)[] cases = [(1f, 0.5f, 0.5f), (0.5f, 1f, 0.3f), (0.5f, 0f, 0.2f), (0f, 1f, 0f), (1f, 1f, 0.6f)];
        // The expected level is master × (0.4 + 0.2 × music): 0.5 and 1 give 0.3, while 0.5 and 0
        // leave 0.2 of the effect alone. Each case glides from the one before, so 2000 samples are
        // mixed before the level is read.
        foreach (var (master, musicVolume, heard) in cases)
        {
            AudioMixer.MasterVolume = master;
            AudioMixer.MusicVolume = musicVolume;
            Assert.Equal(heard, Mix(2000)[^1], 0.001f);
        }

        AudioMixer.MasterVolume = 0.5f;
        AudioMixer.Muted = true;
        Assert.Equal(0f, Mix(2000)[^1]);
        AudioMixer.Muted = false;   // back to the master's level, not to full
        Assert.Equal(0.3f, Mix(2000)[^1], 0.001f);

        // Volumes out of range are held to it; a new host starts at full.
        AudioMixer.MasterVolume = 1.5f;
        AudioMixer.MusicVolume = -1f;
        Assert.Equal((1f, 0f), (AudioMixer.MasterVolume, AudioMixer.MusicVolume));
        using var next = new HeadlessHost(new HostOptions { ScenePath = null });
        Assert.Equal((1f, 1f), (AudioMixer.MasterVolume, AudioMixer.MusicVolume));
    }

    [Fact]
    public void A_host_starts_muted_when_asked_and_with_no_voices_and_an_empty_log()
    {
        // This voice would last five seconds and also has a log entry, so the zero count and the
        // empty log below can come only from the new host's start.
        NewSource().PlayOneShot(Level(5f, 0.1f));
        using var next = new HeadlessHost(new HostOptions { ScenePath = null, Muted = true });
        Assert.True(AudioMixer.Muted);
        Assert.Equal(0, AudioMixer.VoiceCount);
        Assert.Empty(AudioMixer.Played);
    }

    [Fact]
    public void A_pile_of_loud_voices_bends_under_full_scale_instead_of_clipping()
    {
        var source = NewSource();
        for (var i = 0; i < 20; i++) source.PlayOneShot(Level(1f, 0.99f));
        // Added up plainly, twenty voices at 0.99 would reach 19.8. The mix must come out loud, at
        // least 0.95, yet stay below full scale at 1.
        var peak = Mix(2000).Max(MathF.Abs);
        Assert.InRange(peak, 0.95f, 0.99f);
    }

    [Fact]
    public void A_destroyed_source_falls_silent()
    {
        var source = NewSource();
        source.PlayOneShot(Level(2f, 0.5f));
        SceneObject.Destroy(source.SceneObject);
        // The destroyed source is given two steps to leave the mixer; the test does not ask for
        // silence before that.
        _host.Step(2);
        Assert.Equal(0, AudioMixer.VoiceCount);
    }

    [Fact]
    public void A_device_that_stalls_never_holds_sounds_back_and_its_queue_stays_short()
    {
        // The ring takes the place of a sound card. Nothing reads from it in the first half, which
        // is the stall.
        var device = new SampleRing(AudioMixer.SampleRate);
        AudioMixer.AttachDevice(_host.Context, device);
        try
        {
            var source = NewSource();
            source.PlayOneShot(Level(1f, 0.5f));
            _host.StepSeconds(0.9f);             // the device takes nothing meanwhile
            Assert.True(source.IsPlaying);
            // At most 4096 samples may wait, about 93 ms, although 0.9 s have been played: the
            // mixer must not queue up everything the device failed to take.
            Assert.InRange(device.Count, 1, 2 * 2048);
            _host.StepSeconds(0.15f);
            Assert.False(source.IsPlaying);

            // A device that drains a frame's worth at a time finds sound waiting every time.
            source.PlayOneShot(Level(1f, 0.5f));
            // 735 samples are 1/60 s at 44100 Hz.
            var buffer = new float[735];
            for (var i = 0; i < 30; i++) { _host.Step(); device.Read(buffer); }
            // Underruns from the stall and the first thirty reads are left out by taking the count
            // here. All fifty frames come to about 0.83 s, so the one-second clip still sounds at
            // the last read.
            var underruns = device.Underruns;
            for (var i = 0; i < 20; i++) { _host.Step(); device.Read(buffer); }
            Assert.Equal(underruns, device.Underruns);
            Assert.Equal(0.5f, buffer[^1], 0.001f);
        }
        finally { AudioMixer.DetachDevice(_host.Context); }
    }

    [Fact]
    public void A_recording_holds_what_was_mixed_frame_by_frame()
    {
        using var folder = new TempDir("wav");
        var path = folder["mix.wav"];
        try
        {
            // The host looks at this variable when it is built, so it is set just before and
            // cleared right after, or later hosts in the process would record too. The finally
            // block clears it again in case the constructor throws.
            Environment.SetEnvironmentVariable(AudioMixer.RecordVariable, path);
            using (var host = new HeadlessHost(new HostOptions { ScenePath = null, FrameTime = 0.02f }))
            {
                Environment.SetEnvironmentVariable(AudioMixer.RecordVariable, null);
                Assert.Equal(Path.GetFullPath(path), AudioMixer.RecordingPath);
                NewSource().PlayOneShot(Level(0.2f, 0.5f));
                host.Step(25);
                // The recording is closed before the file is read back below.
                AudioMixer.StopRecording();
            }
            var clip = WavFile.Read("mix", File.ReadAllBytes(path), path);
            Assert.InRange(clip.Samples.Length, 22049, 22050);   // 25 frames of 0.02 s, give or take float rounding
            // The fade-in starts from zero, so the first sample is silent although the clip is at
            // full level from its start.
            Assert.Equal(0, clip.Samples[0]);
            // 0.5 × 32768 is 16384, with two steps of rounding allowed either way.
            Assert.InRange(clip.Samples.Max(s => (int)s), 16382, 16386);
            // The clip ends at 0.2 s; from 0.21 s, about sample 9261, each sample must be zero,
            // which leaves 10 ms for the end to fade.
            Assert.All(clip.Samples[(int)(0.21f * 44100)..], s => Assert.Equal(0, s));
        }
        finally
        {
            Environment.SetEnvironmentVariable(AudioMixer.RecordVariable, null);
        }
    }

    [Fact]
    public void A_recording_that_cannot_start_or_fills_the_disk_stops_with_one_line_and_the_game_plays_on()
    {
        var log = new StringWriter();
        // A folder that cannot be there: the file's parent is a file.
        var notAFolder = Path.Combine(Path.GetTempPath(), $"not-a-folder-{Guid.NewGuid():N}");
        File.WriteAllText(notAFolder, "");
        try
        {
            // The log given here also receives the messages of the recording started further down,
            // which is handed no writer of its own.
            AudioMixer.Start(_host.Context.MixerState, false, log, "App", record: Path.Combine(notAFolder, "mix.wav"));
            Assert.Null(AudioMixer.RecordingPath);
            var line = Assert.Single(log.ToString().TrimEnd().Split('\n'));
            Assert.StartsWith("App: cannot record the sound to " + Path.Combine(notAFolder, "mix.wav"), line);
            Assert.DoesNotContain("content", line);
        }
        finally { File.Delete(notAFolder); }

        // Room for the header and a little more: the disk fills up in the middle of the race.
        log.GetStringBuilder().Clear();
        // After the 44-byte header, 4000 bytes hold at most 2000 16-bit samples, about 45 ms, so
        // thirty steps run well past the room.
        AudioMixer.StartRecording(_host.Context.MixerState, new WavRecorder(new Content.PersistentStoreTests.FullDisk(44 + 4000), "/music/mix.wav", AudioMixer.SampleRate));
        NewSource().PlayOneShot(Level(1f, 0.5f));
        _host.Step(30);
        Assert.Null(AudioMixer.RecordingPath);
        var full = Assert.Single(log.ToString().TrimEnd().Split('\n'));
        Assert.Contains("cannot go on recording the sound to /music/mix.wav (No space left on device); recording stopped", full);
        // More steps after the failure must not write or complain again: the log still holds its
        // one line.
        _host.Step(5);
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
    }
}
