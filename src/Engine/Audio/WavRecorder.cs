using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Streams the mixed output into a mono 16-bit WAV file. The header's sizes are rewritten after every
/// write, so the file stays valid even if the game is killed mid-race.
/// </summary>
internal sealed class WavRecorder : IDisposable
{
    readonly Stream _file;
    readonly byte[] _sizes = new byte[4];
    byte[] _bytes = new byte[8192];
    int _frames;

    public WavRecorder(string path, int sampleRate) : this(Open(path), System.IO.Path.GetFullPath(path), sampleRate) { }

    /// <summary>Records into <paramref name="file"/> (tests give a disk that fills up), named <paramref name="path"/> in messages.</summary>
    internal WavRecorder(Stream file, string path, int sampleRate)
    {
        _file = file;
        Path = path;
        try
        {
            _file.Write(WavFile.Header(0, sampleRate));
            _file.Flush();
        }
        catch
        {
            _file.Dispose();
            throw;
        }
    }

    static FileStream Open(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    public string Path { get; }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_bytes.Length < samples.Length * 2) _bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue));
        _file.Seek(0, SeekOrigin.End);
        _file.Write(_bytes, 0, samples.Length * 2);
        _frames += samples.Length;
        WriteSize(4, 36 + _frames * 2);
        WriteSize(40, _frames * 2);
        _file.Flush();
    }

    void WriteSize(int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_sizes, value);
        _file.Seek(at, SeekOrigin.Begin);
        _file.Write(_sizes);
    }

    public void Dispose() => _file.Dispose();
}
