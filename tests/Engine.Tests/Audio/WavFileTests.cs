/*
 * Checks the WAV reader and writer against each other and against byte arrays built by hand. Build
 * lays out a small file chunk by chunk, and the bad cases are cut or patched from its output, so
 * the byte positions in the expected messages follow from its layout.
 */
using System.Buffers.Binary;
using Engine;

namespace Engine.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void A_written_file_reads_back_sample_for_sample()
    {
        using var folder = new TempDir("wav");
        var path = folder["x.wav"];
        short[] samples = [0, 1000, -32768, 32767, -5, 0];
        WavFile.Write(path, samples, 22050);
        var clip = WavFile.Read("Sound/x", File.ReadAllBytes(path), "x.wav");
        Assert.Equal(samples, clip.Samples);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal("Sound/x", clip.Name);
    }

    [Fact]
    public void Stereo_is_mixed_down_to_mono_and_unknown_chunks_are_skipped()
    {
        // Each pair of values is one left and right frame and comes out as its average: (1000 +
        // 3000) / 2 = 2000 and (-200 + 200) / 2 = 0.
        var bytes = Build(channels: 2, bits: 16, frames: [(short)1000, (short)3000, (short)-200, (short)200], extraChunk: true);
        var clip = WavFile.Read("s", bytes, "s.wav");
        Assert.Equal(new short[] { 2000, 0 }, clip.Samples);
        Assert.Equal(44100, clip.SampleRate);
    }

    /// <summary>
    /// Without the extra chunk, 'fmt ' starts at byte 12, its bit depth is at byte 34 and 'data'
    /// starts at byte 36. Cutting at 36 therefore leaves a whole format chunk and nothing after it.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles() => new()
    {
        { "not a sound"u8.ToArray(), "byte 0: not a WAV file" },
        { Build(1, 8, [0, 0]), "byte 34: 8-bit samples; only 16-bit PCM is read" },
        { Build(1, 16, [0, 0])[..36], "byte 36: no 'data' chunk" },
        { OversizedFormatChunk(), "byte 12: chunk 'fmt ' runs past the end of the file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_will_not_decode_names_itself_and_the_byte(byte[] bytes, string expected)
    {
        var e = Assert.Throws<ContentException>(() => WavFile.Read("b", bytes, "Sound/SFX/Bad.wav"));
        Assert.StartsWith("Sound/SFX/Bad.wav: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    static byte[] OversizedFormatChunk()
    {
        var b = Build(1, 16, [1, 2, 3]);
        // Byte 16 holds the format chunk's size; 1000 reaches far beyond this 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 1000);
        return b;
    }

    static byte[] Build(int channels, int bits, short[] frames, bool extraChunk = false)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        var data = frames.Length * 2;
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // A chunk of odd size is padded to an even one: three bytes are declared and four written,
        // so a reader that forgets the pad byte would miss 'fmt '.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("fmt "u8); w.Write(16); w.Write((ushort)1); w.Write((ushort)channels); w.Write(44100);
        w.Write(44100 * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        w.Write("data"u8); w.Write(data);
        foreach (var s in frames) w.Write(s);
        w.Flush();
        return m.ToArray();
    }
}
