namespace Engine;

/// <summary>
/// Keeps settings.json in step with the running game. At start it gives the mixer the saved volumes and
/// mute (a run started muted stays muted) and the loop the saved pacing; once a frame it takes back whatever the
/// player changed (the M key, the pause overlay's sound toggle, a volume, the pacing) and, from a window, its size,
/// place and full screen.
/// A change of volume or mute is written at the end of its frame; the window's size and place only once
/// they have held still for <see cref="WindowSettle"/> seconds, so a drag across the desktop is one write.
/// </summary>
public sealed class SettingsKeeper
{
    public const double WindowSettle = 0.5;

    float _master, _music;
    bool _muted;
    PaceChoice? _pacing;
    double _windowChanged = double.NaN;
    readonly AudioMixer.State _mixer;
    readonly FramePacing.State _pace;
    readonly Time.State _clock;

    /// <summary>Keeps <paramref name="file"/> in step with the run <paramref name="context"/>.</summary>
    public SettingsKeeper(EngineContext context, SettingsFile file)
    {
        File = file;
        _mixer = context.MixerState;
        _pace = FramePacing.Of(context);
        _clock = context.TimeState;
        var s = file.Current;
        _mixer.MasterVolume = s.MasterVolume / 100f;
        _mixer.MusicVolume = s.MusicVolume / 100f;
        _mixer.Muted |= s.Muted;
        (_master, _music, _muted) = (_mixer.MasterVolume, _mixer.MusicVolume, _mixer.Muted);
        _pace.Choice = s.Pacing;
        _pacing = s.Pacing;
    }

    /// <summary>A pacing for this run alone (the command line's): used, and not written over the saved one.</summary>
    public void PaceThisRun(PaceChoice choice) => _pace.Choice = _pacing = choice;

    public SettingsFile File { get; }

    /// <summary>Once a frame, after it ran: what the player changed goes into the settings and, when due, the file.</summary>
    /// <param name="window">The window as it is now, or null without a window.</param>
    public void AfterFrame(WindowPlace? window = null)
    {
        Take(window);
        File.Flush();
    }

    /// <summary>When the game ends: the window as it is, whether or not it held still, written now; true when the file holds it all.</summary>
    public bool Final(WindowPlace? window = null)
    {
        _windowChanged = double.NegativeInfinity;
        Take(window);
        return File.Flush(now: true);
    }

    void Take(WindowPlace? window)
    {
        var s = File.Current;
        // Only what moved this run is taken: a run started muted from its command line leaves the saved mute alone.
        if (_mixer.MasterVolume != _master) s = s with { MasterVolume = Percent(_master = _mixer.MasterVolume) };
        if (_mixer.MusicVolume != _music) s = s with { MusicVolume = Percent(_music = _mixer.MusicVolume) };
        if (_mixer.Muted != _muted) s = s with { Muted = _muted = _mixer.Muted };
        if (_pace.Choice != _pacing) s = s with { Pacing = _pacing = _pace.Choice };
        File.Current = s;

        // A minimised window has no size worth keeping.
        if (window is { Width: > 0, Height: > 0 } w)
        {
            var size = (Math.Min(w.Width, Settings.MaxWindowSide), Math.Min(w.Height, Settings.MaxWindowSide));
            var position = (Math.Clamp(w.X, -Settings.MaxWindowOffset, Settings.MaxWindowOffset), Math.Clamp(w.Y, -Settings.MaxWindowOffset, Settings.MaxWindowOffset));
            // Compared before a new record is made: a window that stays put costs a frame nothing.
            var moved = w.FullScreen ? !s.FullScreen : s.FullScreen || s.WindowSize != size || s.WindowPosition != position;
            if (moved)
            {
                var placed = w.FullScreen
                    ? s with { FullScreen = true }   // full screen keeps the windowed size and place to come back to
                    : s with { FullScreen = false, WindowSize = size, WindowPosition = position };
                if (double.IsNaN(_windowChanged)) _windowChanged = _clock.RealTime;
                if (placed.FullScreen != s.FullScreen || _clock.RealTime - _windowChanged >= WindowSettle)
                {
                    File.Current = placed;
                    _windowChanged = double.NaN;
                }
            }
            else _windowChanged = double.NaN;
        }
    }

    static int Percent(float volume) => (int)MathF.Round(volume * 100f);
}

/// <summary>A window's size and place on the desktop, and whether it fills its screen.</summary>
public readonly record struct WindowPlace(int Width, int Height, int X, int Y, bool FullScreen);
