namespace Engine;

/// <summary>
/// The engine's software mixer. Every sounding clip is a voice of its <see cref="AudioSource"/>; once a
/// frame the mixer advances all voices by the frame's real time, reading each source's volume and pitch
/// as it goes, and sends the mix to the audio device (<see cref="AudioDevice"/>) and to a recording if
/// one runs. With neither it still advances the voices, so sounds end when they would have been heard
/// ending. Every start is written to <see cref="Played"/>.
/// </summary>
public static class AudioMixer
{
    public const int SampleRate = 44100;
    /// <summary>The environment variable naming a WAV file that records everything the game plays.</summary>
    public const string RecordVariable = "SKYDASH_RECORD_WAV";

    const int MaxVoices = 128;
    const int LogLimit = 1024;
    // About 3 ms from silence to full: voices start, stop and mute without a click.
    const float Slew = 1f / 128f;
    const int StartTarget = 2048, MaxTarget = SampleRate / 4;

    internal struct Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public double Position;
        public float Scale;
        public float Gain;
        public long Sequence;
        public bool Main;
        public bool Releasing;
    }

    /// <summary>One host's voices, log, device and recording.</summary>
    internal sealed class State
    {
        public Voice[] Voices = new Voice[32];
        public int Count;
        public long Sequence;
        public readonly List<PlayedSound> Played = new();
        public readonly float[] Scratch = new float[4096];
        public double Owed;
        public float Master = 1f;
        float _masterVolume = 1f, _musicVolume = 1f;
        /// <summary>The player's levels, 0 to 1.</summary>
        public float MasterVolume { get => _masterVolume; set => _masterVolume = Math.Clamp(value, 0f, 1f); }
        public float MusicVolume { get => _musicVolume; set => _musicVolume = Math.Clamp(value, 0f, 1f); }
        public SampleRing? Device;
        public int Target = StartTarget, SeenUnderruns;
        public WavRecorder? Recorder;
        public TextWriter Log = TextWriter.Null;
        public string LogPrefix = "";
        public bool Muted;
    }

    static State S => EngineContext.Current.MixerState;

    /// <summary>Silences all sound; voices keep running. The M key toggles it.</summary>
    public static bool Muted { get => S.Muted; set => S.Muted = value; }
    /// <summary>The player's level for everything, 0 to 1; the mute silences it without forgetting it.</summary>
    public static float MasterVolume { get => S.MasterVolume; set => S.MasterVolume = value; }
    /// <summary>The player's level for the sources on the <see cref="AudioBus.Music"/> bus, 0 to 1, under the master.</summary>
    public static float MusicVolume { get => S.MusicVolume; set => S.MusicVolume = value; }
    /// <summary>What was started since the host started (or the log was cleared), oldest first.</summary>
    public static List<PlayedSound> Played => S.Played;
    /// <summary>Voices sounding now, over all sources.</summary>
    public static int VoiceCount => S.Count;
    public static string? RecordingPath => S.Recorder?.Path;

    /// <summary>
    /// A host starts its mixer muted or not, and recording when <see cref="RecordVariable"/> names a file. A recording
    /// that cannot be made or goes on failing (a folder that is not there, a full disk) stops with one line on
    /// <paramref name="log"/>; the game plays on.
    /// </summary>
    /// <param name="record">The file to record to; by default the one <see cref="RecordVariable"/> names, if any.</param>
    internal static void Start(State s, bool muted, TextWriter? log = null, string logPrefix = "", string? record = null)
    {
        s.Muted = muted;
        s.Master = MasterTarget(s);
        s.Log = log ?? TextWriter.Null;
        s.LogPrefix = logPrefix;
        record ??= Environment.GetEnvironmentVariable(RecordVariable);
        if (string.IsNullOrEmpty(record) || s.Recorder != null) return;
        try { StartRecording(s, new WavRecorder(record, SampleRate)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            RecordingFailed(s, record, "cannot record the sound to", e);
        }
    }

    /// <summary>Records the mixed output into a mono 16-bit WAV file until <see cref="StopRecording"/>.</summary>
    public static void StartRecording(string path) => StartRecording(S, new WavRecorder(path, SampleRate));

    internal static void StartRecording(State s, WavRecorder recorder)
    {
        StopRecording(s);
        s.Recorder = recorder;
    }

    static void RecordingFailed(State s, string path, string what, Exception e)
    {
        s.Log.WriteLine(LogLine.Of(s.LogPrefix, $"{what} {path} ({e.Message}); recording stopped, the game plays on."));
    }

    static void WriteRecording(State s, ReadOnlySpan<float> chunk)
    {
        var recorder = s.Recorder!;
        try { recorder.Write(chunk); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s.Recorder = null;
            try { recorder.Dispose(); } catch (Exception ee) when (ee is IOException or UnauthorizedAccessException) { }
            RecordingFailed(s, recorder.Path, "cannot go on recording the sound to", e);
        }
    }

    public static void StopRecording() => StopRecording(S);

    internal static void StopRecording(State s)
    {
        var recorder = s.Recorder;
        s.Recorder = null;
        try { recorder?.Dispose(); }
        // Its last bytes had nowhere to go: what was recorded before stays a valid file up to its last good write.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { RecordingFailed(s, recorder!.Path, "cannot finish the recording", e); }
    }

    /// <summary>The audio device of the run <paramref name="context"/> starts taking its mix.</summary>
    public static void AttachDevice(EngineContext context, SampleRing ring)
    {
        var s = context.MixerState;
        s.Device = ring;
        s.Target = StartTarget;
        s.SeenUnderruns = ring.Underruns;
    }

    public static void DetachDevice(EngineContext context) => context.MixerState.Device = null;

    /// <summary>Once a frame: the frame's real time worth of sound.</summary>
    internal static void Update(State s, float realDelta)
    {
        if (realDelta <= 0) return;
        s.Owed += realDelta * (double)SampleRate;
        var n = (int)s.Owed;
        s.Owed -= n;
        if (s.Device == null && s.Recorder == null) { Advance(s, n); return; }

        // Voices keep the frame's real time. The device's queue is held near s.Target samples: enough to ride
        // out frame jitter, no more, so the sound stays close to the picture. When the device drains it
        // faster, a little extra is mixed ahead (each underrun buys more headroom); when the device lags
        // (starting up, or stalled), the oldest queued sound is dropped rather than the voices held back.
        if (s.Device != null)
        {
            var underruns = s.Device.Underruns;
            if (underruns != s.SeenUnderruns) { s.Target = Math.Min(s.Target * 3 / 2, MaxTarget); s.SeenUnderruns = underruns; }
            var fill = s.Device.Count;
            if (fill < s.Target) n += (s.Target - fill) / 4;
            var most = 2 * s.Target + s.Device.LargestRead;
            if (n > most) { Advance(s, n - most); n = most; }   // a long stall: nobody heard it
            if (fill + n > most) s.Device.Discard(fill + n - most);
        }

        while (n > 0)
        {
            var chunk = s.Scratch.AsSpan(0, Math.Min(n, s.Scratch.Length));
            Render(s, chunk);
            s.Device?.Write(chunk);
            if (s.Recorder != null) WriteRecording(s, chunk);
            n -= chunk.Length;
        }
    }

    /// <summary>Mixes the next samples into <paramref name="output"/>, advancing every voice.</summary>
    internal static void Render(Span<float> output) => Render(S, output);

    internal static void Render(State s, Span<float> output)
    {
        output.Clear();
        for (var i = s.Count - 1; i >= 0; i--)
            if (!Mix(s, ref s.Voices[i], output)) RemoveAt(s, i);

        var target = MasterTarget(s);
        for (var i = 0; i < output.Length; i++)
        {
            s.Master += Math.Clamp(target - s.Master, -Slew, Slew);
            output[i] = Limit(output[i] * s.Master);
        }
    }

    /// <summary>Moves every voice on by <paramref name="samples"/> without making sound.</summary>
    internal static void Advance(State s, int samples)
    {
        for (var i = s.Count - 1; i >= 0; i--)
        {
            ref var v = ref s.Voices[i];
            if (v.Releasing) { RemoveAt(s, i); continue; }
            if (v.Source.IsDestroyed) { v.Source.VoiceCount--; RemoveAt(s, i); continue; }
            var len = v.Clip.Samples.Length;
            v.Gain = Target(s, v);
            v.Position += samples * Rate(v);
            if (v.Position < len) continue;
            if (Loops(v) && len > 0) v.Position %= len;
            else { v.Source.VoiceCount--; RemoveAt(s, i); }
        }
    }

    /// <summary>Starts a voice of <paramref name="source"/> among the voices of its own run's mixer (<paramref name="s"/>).</summary>
    internal static void Start(State s, AudioSource source, AudioClip clip, float scale, bool main)
    {
        if (s.Count >= MaxVoices) DropOldestOneShot(s);
        if (s.Count == s.Voices.Length) Array.Resize(ref s.Voices, s.Voices.Length * 2);
        s.Voices[s.Count++] = new Voice { Source = source, Clip = clip, Scale = scale, Main = main, Sequence = ++s.Sequence };
        source.VoiceCount++;
        s.Played.Add(new PlayedSound(clip.Name, source.Volume * scale, source.Pitch, source, !main));
        if (s.Played.Count > LogLimit) s.Played.RemoveRange(0, LogLimit / 2);
    }

    /// <summary>Stops a source's voices (only its own clip when <paramref name="mainOnly"/>); heard output fades them in a few ms.</summary>
    internal static void Release(State s, AudioSource source, bool mainOnly)
    {
        if (source.VoiceCount == 0) return;
        var audible = s.Device != null || s.Recorder != null;
        for (var i = s.Count - 1; i >= 0; i--)
        {
            ref var v = ref s.Voices[i];
            if (!ReferenceEquals(v.Source, source) || v.Releasing || (mainOnly && !v.Main)) continue;
            source.VoiceCount--;
            if (audible) v.Releasing = true;
            else RemoveAt(s, i);
        }
    }

    /// <summary>Adds one voice's samples; false when the voice has finished.</summary>
    static bool Mix(State s, ref Voice v, Span<float> output)
    {
        var source = v.Source;
        if (source.IsDestroyed && !v.Releasing) { v.Releasing = true; source.VoiceCount--; }
        var samples = v.Clip.Samples;
        var len = samples.Length;
        if (len == 0) return Finish(ref v);

        var target = Target(s, v);
        var rate = Rate(v);
        var loop = Loops(v);
        var pos = v.Position;
        var gain = v.Gain;
        const float ToFloat = 1f / 32768f;
        for (var i = 0; i < output.Length; i++)
        {
            if (v.Releasing && gain <= 0) return Finish(ref v);
            var index = (int)pos;
            int a = samples[index];
            int b = index + 1 < len ? samples[index + 1] : loop ? samples[0] : 0;
            output[i] += (a + (b - a) * (float)(pos - index)) * gain * ToFloat;
            gain += Math.Clamp(target - gain, -Slew, Slew);
            pos += rate;
            if (pos >= len)
            {
                if (!loop) return Finish(ref v);
                pos %= len;
            }
        }
        v.Position = pos;
        v.Gain = gain;
        return true;
    }

    static bool Finish(ref Voice v)
    {
        if (!v.Releasing) v.Source.VoiceCount--;
        return false;
    }

    static float MasterTarget(State s) => s.Muted ? 0f : s.MasterVolume;
    static float Target(State s, in Voice v) =>
        v.Releasing ? 0f : v.Source.Volume * v.Scale * (v.Source.Bus == AudioBus.Music ? s.MusicVolume : 1f);
    static double Rate(in Voice v) => v.Clip.SampleRate / (double)SampleRate * Math.Max(0f, v.Source.Pitch);
    static bool Loops(in Voice v) => v.Main && v.Source.Loop;

    static void DropOldestOneShot(State s)
    {
        var voices = s.Voices;
        var oldest = -1;
        for (var i = 0; i < s.Count; i++)
            if (!voices[i].Main && (oldest < 0 || voices[i].Sequence < voices[oldest].Sequence)) oldest = i;
        if (oldest < 0) oldest = 0;
        if (!voices[oldest].Releasing) voices[oldest].Source.VoiceCount--;
        RemoveAt(s, oldest);
    }

    static void RemoveAt(State s, int i)
    {
        s.Voices[i] = s.Voices[--s.Count];
        s.Voices[s.Count] = default;
    }

    const float Knee = 0.8f, Ceiling = 0.99f;

    /// <summary>Transparent up to the knee, then bends smoothly toward the ceiling so a pile of loud voices never clips.</summary>
    static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        return MathF.CopySign(Knee + (Ceiling - Knee) * MathF.Tanh((a - Knee) / (Ceiling - Knee)), x);
    }
}
