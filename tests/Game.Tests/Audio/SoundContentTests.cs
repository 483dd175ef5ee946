/*
 * Loads each listed effect clip through the resource store and measures its samples for length,
 * peak level and the values at both ends. The list of names is written by hand, so a new clip is
 * covered only once it is added there.
 */
using Engine;

/// <summary>Holds every shipped sound to what a player should hear: short, never clipping, never clicking.</summary>
public sealed class SoundContentTests
{
    public static TheoryData<string> Clips() => new(
        "CoinPickup", "WeaponCollect", "ColorBlob", "WeaponAdd", "SpeedBoost", "Flying", "Multiplier", "FinishLine",
        "FailHit", "RingBB", "RingG", "FallDeath", "Success", "Next", "Jump", "blob", "COL_A", "COL_B", "ColorDip",
        "Flap1", "Flap2", "ButtonChoice", "Previous", "CoinSpent");

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_sound_is_short_peaks_under_minus_one_dBFS_and_starts_and_ends_without_a_click(string name)
    {
        using var host = TestHost.Start();
        var clip = ResourceStore.Current.Load<AudioClip>("Sound/SFX/" + name);
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.03f, 2f);
        // The cast to int comes first because Math.Abs throws on the lowest short. A peak sample
        // of 16384 gives 0.5, about -6 dB, which is in range.
        var peak = clip.Samples.Max(s => Math.Abs((int)s)) / 32768f;
        Assert.InRange(20 * MathF.Log10(peak), -12f, -1f);

        // Sorted jumps between neighbouring samples; the entry 99% of the way up is the largest
        // jump allowed at the loop's seam, so a few extreme ones don't loosen the limit.
        var steps = Enumerable.Range(1, clip.Samples.Length - 1).Select(i => Math.Abs(clip.Samples[i] - clip.Samples[i - 1])).Order().ToArray();
        if (name == "Flying")
        {
            // The loop's seam is a step like any other inside it.
            Assert.True(Math.Abs(clip.Samples[0] - clip.Samples[^1]) <= steps[(int)(steps.Length * 0.99)]);
        }
        else
        {
            Assert.Equal(0, clip.Samples[0]);
            Assert.Equal(0, clip.Samples[^1]);
        }
    }
}
