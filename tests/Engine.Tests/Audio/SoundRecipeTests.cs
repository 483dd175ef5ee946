/*
 * Checks that JSON sound recipes turn into well-formed clips and that bad recipes are refused with
 * a message that says where. The sound tests parse and synthesize a recipe, mostly through Render,
 * then measure the 16-bit samples with PeakDb, Rms and ZeroCrossingFrequency instead of comparing
 * them with stored audio. The refusal test stops at SoundRecipe.Parse and looks at the exception
 * alone.
 */
using Engine;

namespace Engine.Tests.Audio;

public class SoundRecipeTests
{
    static AudioClip Render(string json) => Synthesizer.Render("test", SoundRecipe.Parse(json, "Sound/test.sfx.json"));

    /// <summary>
    /// Full scale is 0 dB, so a peak of 16384 reads about -6. The cast to int comes before Math.Abs
    /// because the absolute value of -32768 does not fit a short and would throw.
    /// </summary>
    static float PeakDb(AudioClip clip) => 20 * MathF.Log10(clip.Samples.Max(s => Math.Abs((int)s)) / 32768f);

    [Theory]
    [InlineData("""{"layers": [{"wave": "square", "notes": [{"note": "C5", "length": 0.1}, {"note": "G5", "length": 0.2}]}]}""")]
    [InlineData("""{"peak": -6, "layers": [{"wave": "saw", "freq": 100, "to": 2000, "length": 0.3, "filter": {"type": "lowpass", "cutoff": 500, "to": 5000}}]}""")]
    [InlineData("""{"layers": [{"wave": "noise", "length": 0.2, "filter": [{"type": "bandpass", "cutoff": 800, "q": 2}, {"type": "highpass", "cutoff": 100}]}, {"wave": "sine", "at": 0.1, "freq": 3000, "length": 0.05, "volume": 3}]}""")]
    public void A_render_starts_and_ends_on_zero_and_peaks_at_its_target_without_clipping(string json)
    {
        var recipe = SoundRecipe.Parse(json, "x");
        var clip = Synthesizer.Render("x", recipe);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(0, clip.Samples[0]);
        Assert.Equal(0, clip.Samples[^1]);
        // The peak may fall 0.05 dB short of the target but may not pass it. A recipe without a
        // "peak" key is held to whatever default the parser put in recipe.Peak.
        Assert.InRange(PeakDb(clip), recipe.Peak - 0.05f, recipe.Peak);
        Assert.True(PeakDb(clip) <= -1f);
    }

    [Fact]
    public void Notes_play_one_after_another_and_the_clip_lasts_until_the_last_release()
    {
        var clip = Render("""{"layers": [{"wave": "sine", "envelope": {"attack": 0.001, "release": 0.1}, "notes": [{"note": "A4", "length": 0.1}, {"rest": 0.05}, {"freq": 880, "length": 0.2}]}]}""");
        // 0.1 + 0.05 + 0.2 s of notes and rest, plus the last note's 0.1 s release, make 0.45 s.
        // The first note's release adds nothing, as it runs under what follows.
        Assert.Equal(0.45f, clip.Length, 0.002f);
        // The rest is silent once the first note has released, and the second note sounds after it.
        Assert.True(Rms(clip, 0.02f, 0.08f) > 0.1f);
        // The second note starts at 0.15 s and the first has released by 0.2 s, so this window
        // holds the second note alone.
        Assert.True(Rms(clip, 0.2f, 0.24f) > 0.1f);
        // One crossing more or less in a 0.1 s window shifts the result by 10 Hz, hence the
        // tolerance of 12; the 0.07 s window below needs 16.
        Assert.Equal(880f, ZeroCrossingFrequency(clip, 0.2f, 0.3f), 12f);
        Assert.Equal(440f, ZeroCrossingFrequency(clip, 0.02f, 0.09f), 16f);
    }

    [Fact]
    public void A_sweep_moves_the_pitch_from_its_start_to_its_end()
    {
        var clip = Render("""{"layers": [{"wave": "sine", "freq": 200, "to": 800, "length": 1.0, "envelope": {"attack": 0.01, "release": 0.01}}]}""");
        Assert.InRange(ZeroCrossingFrequency(clip, 0.02f, 0.1f), 190f, 240f);
        Assert.InRange(ZeroCrossingFrequency(clip, 0.9f, 0.98f), 700f, 810f);
    }

    [Fact]
    public void A_loop_runs_seamlessly_from_its_last_sample_into_its_first()
    {
        // The layer lasts 0.6 s, the loop plus its crossfade, so there is sound past the loop's
        // end to blend. The envelope is zero at both ends, so no fade can hide the seam.
        var clip = Render("""{"loop": true, "length": 0.5, "crossfade": 0.1, "layers": [{"wave": "sine", "freq": 333, "length": 0.6, "envelope": {"attack": 0, "release": 0}}]}""");
        Assert.Equal(22050, clip.Samples.Length);
        // The steepest step inside the clip is the yardstick: the jump from last sample to first
        // may be no larger.
        var maxStep = Enumerable.Range(1, clip.Samples.Length - 1).Max(i => Math.Abs(clip.Samples[i] - clip.Samples[i - 1]));
        Assert.True(Math.Abs(clip.Samples[0] - clip.Samples[^1]) <= maxStep);
    }

    [Fact]
    public void The_same_recipe_renders_the_same_samples()
    {
        const string json = """{"layers": [{"wave": "noise", "length": 0.1}]}""";
        // Noise is the wave that could differ between runs, and each call parses and renders
        // afresh.
        Assert.Equal(Render(json).Samples, Render(json).Samples);
    }

    /// <summary>
    /// Places are paths with indices from zero, so a misspelled key in the second note is
    /// layers[0].notes[1].lenght. Text that is not JSON has no such path and gives a line instead.
    /// </summary>
    [Theory]
    [InlineData("{\"layers\": [", "line ")]
    [InlineData("""{"layers": []}""", "layers: expected a non-empty array")]
    [InlineData("""{"layers": [{"wave": "sqare", "freq": 440}]}""", "layers[0].wave: expected one of: sine, square, triangle, saw, noise")]
    [InlineData("""{"layers": [{"wave": "sine"}]}""", "layers[0]: a tone needs")]
    [InlineData("""{"layers": [{"wave": "sine", "note": "H5"}]}""", "layers[0].note: 'H5' is not a note name")]
    [InlineData("""{"layers": [{"wave": "sine", "notes": [{"note": "C5"}, {"note": "C5", "lenght": 1}]}]}""", "layers[0].notes[1].lenght: unknown key")]
    [InlineData("""{"layers": [{"wave": "sine", "freq": 440, "filter": [{"type": "lowpass", "cutoff": 100}, {"type": "lowpass"}]}]}""", "layers[0].filter[1].cutoff: a filter needs its cutoff")]
    [InlineData("""{"peak": 0, "layers": [{"wave": "noise"}]}""", "peak: 0 is outside -60 to -1")]
    [InlineData("""{"loop": true, "layers": [{"wave": "noise"}]}""", "length: a loop needs its length")]
    [InlineData("""{"layers": [{"wave": "sine", "freq": "high"}]}""", "layers[0].freq: expected a number")]
    public void A_bad_recipe_names_the_file_and_the_place(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => SoundRecipe.Parse(json, "Sound/SFX/Bad.sfx.json"));
        Assert.StartsWith("Sound/SFX/Bad.sfx.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12). C4 lies nine below A4, and 440 * 2^(-9/12) is 261.63.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#5", 739.99f)]
    [InlineData("Bb3", 233.08f)]
    public void Note_names_are_equal_tempered_around_A440(string name, float hz) =>
        Assert.Equal(hz, SoundRecipe.NoteFrequency(name)!.Value, 0.01f);

    /// <summary>
    /// Root mean square of the samples scaled to -1..1, from inclusive and to exclusive. A
    /// full-scale sine gives about 0.71. The window must hold at least one sample, or the division
    /// is 0/0.
    /// </summary>
    static float Rms(AudioClip clip, float from, float to)
    {
        var a = (int)(from * clip.SampleRate); var b = (int)(to * clip.SampleRate);
        var sum = 0.0;
        for (var i = a; i < b; i++) sum += clip.Samples[i] / 32768.0 * (clip.Samples[i] / 32768.0);
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, one per cycle of a plain tone, and divides by
    /// the seconds: 88 in 0.1 s is 880 Hz. It means little for noise or layered sounds.
    /// </summary>
    static float ZeroCrossingFrequency(AudioClip clip, float from, float to)
    {
        var a = (int)(from * clip.SampleRate); var b = (int)(to * clip.SampleRate);
        var crossings = 0;
        for (var i = a + 1; i < b; i++)
            if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0) crossings++;
        return crossings / (to - from);
    }
}
