using System.Numerics;
using Engine;

namespace Soak;

/// <summary>
/// Random fingers and test keys at random moments, in place of the pointer device. In half the races the autopilot
/// steers and the monkey now and then snatches the finger away for a moment (and gives it back the way the autopilot
/// holds it: let go, then pressed at its anchor); in the others, and whenever a race is over with no panel to
/// click, the finger presses, drags and lets go anywhere, which runs the player off the course soon enough. On a result panel it clicks either
/// button now and then (a press and a release at the button's centre), or presses beside it, or drags off it.
/// Its draws come from its own generator, so the game's own draws follow the game's seed alone.
/// </summary>
public sealed class Monkey : IPointerDriver
{
    const double PilotShare = 0.5;
    const double SnatchChance = 1 / 600.0;
    const double PressChance = 1 / 20.0;
    const double TurnChance = 1 / 30.0;
    const double KeyChance = 1 / 400.0;
    const double PanelClickChance = 1 / 30.0;
    const double PanelLetGoChance = 1 / 30.0;
    static readonly Key[] TestKeys = { Key.G, Key.H, Key.J, Key.K };

    readonly Random _rng;
    readonly AutoPilot _pilot;
    readonly SceneManager _race;
    readonly Transform _ui;
    bool _piloting;
    int _snatched;
    int _regrip;
    bool _down;
    Vector2 _finger, _drag;
    int _downFrames;
    Vector2? _releaseAt;

    public Monkey(int seed, AutoPilot pilot, SceneManager race, Transform uiRoot)
    {
        _rng = new Random(seed);
        _pilot = pilot;
        _race = race;
        _ui = uiRoot;
    }

    /// <summary>Hands off the finger and the keys while the soak counts the scene.</summary>
    public bool Quiet { get; set; }

    /// <summary>Whether the autopilot steers this race.</summary>
    public bool Piloting => _piloting;

    public void NewRace()
    {
        _piloting = _rng.NextDouble() < PilotShare;
        _snatched = 0;
        _regrip = 0;
    }

    /// <summary>A test key to press before the next frame, now and then.</summary>
    public Key? NextKey() => !Quiet && _rng.NextDouble() < KeyChance ? TestKeys[_rng.Next(TestKeys.Length)] : null;

    public void Drive(ref Vector2 position, ref bool held)
    {
        if (Quiet)
        {
            _down = false;
            _releaseAt = null;
            held = false;
            return;
        }
        if (_releaseAt is { } at)
        {
            // The second half of a click: let go where it pressed.
            _releaseAt = null;
            position = at;
            held = false;
            return;
        }
        if (OpenPanel() is { } panel)
        {
            // A finger held on from the race lets go soon, so that the panel gets its click.
            if (_down && _rng.NextDouble() < PanelLetGoChance) _down = false;
            if (!_down && _rng.NextDouble() < PanelClickChance) { Click(panel, ref position, ref held); return; }
            Finger(ref position, ref held);
            return;
        }
        var steerable = _race.state is SceneState.MainMenu or SceneState.InGame;
        if (_piloting && steerable && _snatched == 0)
        {
            if (_regrip > 0) { Regrip(ref position, ref held); return; }
            if (_rng.NextDouble() < SnatchChance) _snatched = _rng.Next(3, 30);
            else { _pilot.Drive(ref position, ref held); return; }
        }
        if (_snatched > 0 && --_snatched == 0) { _down = false; _regrip = 2; }
        Finger(ref position, ref held);
    }

    /// <summary>The autopilot steers by dragging from where it pressed: give it back a finger pressed at its anchor.</summary>
    void Regrip(ref Vector2 position, ref bool held)
    {
        held = --_regrip == 0;
        position = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f);
    }

    Transform? OpenPanel()
    {
        foreach (var name in new[] { "LevelSuccessSection", "LevelFailedSection" })
        {
            var panel = _ui.Find(name);
            if (panel != null && panel.SceneObject.ActiveInHierarchy) return panel;
        }
        return null;
    }

    /// <summary>Mostly a click on one of the two buttons; sometimes a press beside them, sometimes one dragged off.</summary>
    void Click(Transform panel, ref Vector2 position, ref bool held)
    {
        var button = panel.Find(_rng.Next(2) == 0 ? "ButtonRewarded" : "ButtonNormal")!;
        var r = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var roll = _rng.NextDouble();
        position = roll < 0.8 ? centre : RandomPoint();
        held = true;
        _releaseAt = roll < 0.9 ? position : RandomPoint();
    }

    /// <summary>A finger that presses somewhere, drags about for a while and lets go.</summary>
    void Finger(ref Vector2 position, ref bool held)
    {
        if (!_down)
        {
            if (_rng.NextDouble() < PressChance)
            {
                _down = true;
                _finger = RandomPoint();
                _drag = RandomDirection() * (float)(_rng.NextDouble() * 12);
                _downFrames = _rng.Next(1, 240);
            }
        }
        else
        {
            if (_rng.NextDouble() < TurnChance) _drag = RandomDirection() * (float)(_rng.NextDouble() * 12);
            _finger = Vector2.Clamp(_finger + _drag, Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));
            if (--_downFrames <= 0) _down = false;
        }
        position = _finger;
        held = _down;
    }

    Vector2 RandomPoint() => new((float)_rng.NextDouble() * Screen.Width, (float)_rng.NextDouble() * Screen.Height);

    Vector2 RandomDirection()
    {
        var a = _rng.NextDouble() * Math.PI * 2;
        return new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
    }
}
