using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The sound card, through raylib: one mono float stream that the device's thread fills from the mixer's
/// queue. Only the windowed host opens it (the headless host never loads native raylib). When no device
/// can be opened the game plays on silently and says so once on standard error.
/// </summary>
public static class AudioDevice
{
    public const string NoDeviceMessage = "no audio device; playing silently";

    static SampleRing? _ring;
    static EngineContext? _context;
    static AudioStream _stream;
    static bool _warned;

    public static bool IsOpen => _ring != null;

    /// <summary>Opens the default output device for the mixer of <paramref name="context"/>; false (after one line on standard error) when there is none.</summary>
    public static unsafe bool Open(EngineContext context, TextWriter? log = null)
    {
        if (_ring != null) return true;
        try
        {
            QuietAlsa();
            // Our own one line says what a missing device means; raylib's warning would only repeat it.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady()) return Fail(log);
            _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(_stream)) { Raylib.CloseAudioDevice(); return Fail(log); }
            _ring = new SampleRing(AudioMixer.SampleRate);
            Raylib.SetAudioStreamCallback(_stream, &Pull);
            Raylib.PlayAudioStream(_stream);
            AudioMixer.AttachDevice(context, _ring);
            _context = context;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Fail(log);
        }
    }

    public static void Close()
    {
        if (_ring == null) return;
        if (_context != null) AudioMixer.DetachDevice(_context);
        _context = null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _ring = null;
    }

    static bool Fail(TextWriter? log)
    {
        if (!_warned) (log ?? Console.Error).WriteLine(NoDeviceMessage);
        _warned = true;
        return false;
    }

    // Probing ALSA on a machine without sound prints dozens of lines of its own complaints on standard
    // error; our one line says it all. The library is the one miniaudio opens, so its handler is shared.
    static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // ALSA's handler is variadic; under the C calling convention the extra arguments are the caller's to drop.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    // Runs on the device's thread: it only takes what the mixer queued, padding with silence.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void Pull(void* buffer, uint frames) =>
        _ring?.Read(new Span<float>(buffer, (int)frames));
}
