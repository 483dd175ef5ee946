/*
 * Decodes WAV bytes into a mono AudioClip and encodes mono 16-bit samples back to a file. Read
 * walks the chunks in file order: 'fmt ' sets the channel count, rate and bit depth, and the first
 * 'data' chunk after it is decoded and returned at once, so nothing behind it is looked at. Write
 * puts the bytes from Header in front of the samples. WavRecorder starts its file with the same
 * header and later overwrites the sizes at offsets 4 and 40, so those positions must stay put.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// 16-bit PCM WAV files: reading clips (any rate, channels mixed down to mono) and writing mono ones.
/// A file that will not decode throws a <see cref="ContentException"/> naming the byte where it went wrong.
/// </summary>
public static class WavFile
{
    const ushort FormatPcm = 1, FormatExtensible = 0xFFFE;

    /// <summary>Decodes a WAV file; <paramref name="where"/> is the name errors use (the content-relative file).</summary>
    public static AudioClip Read(string name, byte[] bytes, string where)
    {
        // Builds the exception without throwing it; callers write the throw themselves, so the
        // compiler sees that the path ends there.
        ContentException Bad(int at, string what) => new($"{where}: byte {at}: {what}");

        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
            throw Bad(0, "not a WAV file (no RIFF/WAVE header)");

        int channels = 0, rate = 0, bits = 0, fmtAt = -1;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            var body = pos + 8;
            // The sum is done in long because a size near int.MaxValue would wrap an int. A stored
            // size of 0xFFFFFFFF reads as -1 and is caught by the first test.
            if (size < 0 || body + (long)size > bytes.Length)
            {
                // Some writers leave the data size unset while streaming; take what is there.
                if (Tag(bytes, pos, "data") && fmtAt >= 0) size = bytes.Length - body;
                else throw Bad(pos, $"chunk '{TagText(bytes, pos)}' runs past the end of the file");
            }

            if (Tag(bytes, pos, "fmt "))
            {
                if (size < 16) throw Bad(pos, "the 'fmt ' chunk is too short");
                fmtAt = pos;
                var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
                // The extensible form keeps the real format code 24 bytes into the chunk, hence
                // the minimum of 26. A shorter chunk keeps its extensible code and is refused by
                // the next check.
                if (format == FormatExtensible && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24));
                if (format != FormatPcm) throw Bad(body, $"sample format {format} is not PCM");
                if (bits != 16) throw Bad(body + 14, $"{bits}-bit samples; only 16-bit PCM is read");
                if (channels < 1) throw Bad(body + 2, "no channels");
                if (rate < 1000 || rate > 384000) throw Bad(body + 4, $"sample rate {rate} is out of range");
            }
            else if (Tag(bytes, pos, "data"))
            {
                if (fmtAt < 0) throw Bad(pos, "the 'data' chunk comes before any 'fmt ' chunk");
                // Division drops an incomplete last frame: 7 bytes of stereo give 7 / 4 = 1 frame.
                // The 'fmt ' checks have already ruled out zero channels.
                var frames = size / (2 * channels);
                var samples = new short[frames];
                for (var f = 0; f < frames; f++)
                {
                    var sum = 0;
                    for (var c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + (f * channels + c) * 2));
                    // The mean of 16-bit values fits a short again; integer division rounds toward
                    // zero, so -3 and 0 give -1.
                    samples[f] = (short)(sum / channels);
                }
                return new AudioClip(name, samples, rate);
            }
            pos = body + size + (size & 1); // chunks are padded to even sizes
        }
        throw Bad(pos, fmtAt < 0 ? "no 'fmt ' chunk" : "no 'data' chunk");
    }

    /// <summary>Writes a mono 16-bit file.</summary>
    public static void Write(string path, ReadOnlySpan<short> samples, int sampleRate)
    {
        // Replaces any file already at the path.
        using var file = File.Create(path);
        file.Write(Header(samples.Length, sampleRate));
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        file.Write(bytes);
    }

    /// <summary>The 44-byte header of a mono 16-bit file holding <paramref name="frames"/> samples.</summary>
    public static byte[] Header(int frames, int sampleRate)
    {
        var h = new byte[44];
        // The size at offset 4 leaves out the file's first 8 bytes: 100 frames make 200 data
        // bytes, a 244-byte file and a stored 236.
        var data = frames * 2;
        "RIFF"u8.CopyTo(h); BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(4), 36 + data);
        "WAVE"u8.CopyTo(h.AsSpan(8));
        "fmt "u8.CopyTo(h.AsSpan(12)); BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(24), sampleRate);
        // Bytes per second, at two bytes a frame: 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36)); BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(40), data);
        return h;
    }

    static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    /// <summary>
    /// Unprintable bytes become '?' so a corrupt tag still gives a readable error.
    /// </summary>
    static string TagText(byte[] b, int at) =>
        new(b.AsSpan(at, Math.Min(4, b.Length - at)).ToArray().Select(c => c is >= 32 and < 127 ? (char)c : '?').ToArray());
}
