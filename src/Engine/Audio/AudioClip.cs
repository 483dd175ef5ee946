namespace Engine;

/// <summary>A sound: mono 16-bit samples at a sample rate, made by our own synthesizer or read from a WAV file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0;
}
