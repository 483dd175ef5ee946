using System.Numerics;

namespace Engine;

/// <summary>
/// The primary pointer (the mouse's left button stands in for a finger) and the keyboard.
/// Positions are screen pixels with the origin at the bottom left, y up.
/// A press that the UI claims (it landed on a button) is hidden from the game until it is released.
/// A press and a release that both fall between two frames are a tap: that frame sees the pointer go down and up
/// (never held), so a quick click is never lost. A release and a new press between two frames are seen one frame
/// apart, release first, so that nothing ever sees a press end before it began.
///
/// The keyboard and the gamepad stand in for the finger on the same path. While the arrow keys or WASD are held, or
/// the D-pad is held, or the left stick is pushed past its dead zone, and the real pointer is not held, a stand-in finger is down: it lands
/// at <see cref="StandInAnchor"/> and, once a physics step has seen it land, lies a short drag from there in the
/// held direction (eight headings from the keys or the D-pad, any from the stick), so whatever reads a drag reads it. Letting go
/// of every key and the stick lifts it. Space, Enter or the pad's A tap it at its anchor when no finger is down.
/// The UI never claims the stand-in finger; it reads <see cref="ConfirmDown"/> to press its main button instead.
/// </summary>
public static class Input
{
    /// <summary>One host's pointer, keys and pad.</summary>
    internal sealed class State
    {
        public readonly HashSet<Key> Down = new();
        public readonly HashSet<Key> Held = new();
        public bool RawHeld, RawDown, RawUp, UiUp, Claimed;
        // The device's own state at the last frame, and the edges it made that no frame has shown yet.
        public bool DeviceHeld, RealHeld;
        public int PendingEdges;
        // A frame may run no physics step at all (frames are shorter than the step), so a physics step sees the
        // press or release that happened since the step before it, and only the first step after it does.
        public bool DownForStep, UpForStep, StepDown, StepUp, InStep;
        // The stand-in finger: down (from the keys or the stick), whether a step has seen it land, whether the
        // press shown is its own.
        public bool StandInHeld, StandInLanded, StandInShown;
        public PadState Pad, PadBefore;
        public InputDevice LastDevice;
        public IPointerDriver? Driver;
        public Vector2 PointerPosition;
    }

    static State S => EngineContext.Current.InputState;
    static HashSet<Key> _down => S.Down;
    static HashSet<Key> _held => S.Held;
    static bool _rawHeld { get => S.RawHeld; set => S.RawHeld = value; }
    static bool _rawDown { get => S.RawDown; set => S.RawDown = value; }
    static bool _rawUp { get => S.RawUp; set => S.RawUp = value; }
    static bool _uiUp { get => S.UiUp; set => S.UiUp = value; }
    static bool _claimed { get => S.Claimed; set => S.Claimed = value; }
    static bool _deviceHeld { get => S.DeviceHeld; set => S.DeviceHeld = value; }
    static int _pendingEdges { get => S.PendingEdges; set => S.PendingEdges = value; }
    static bool _downForStep { get => S.DownForStep; set => S.DownForStep = value; }
    static bool _upForStep { get => S.UpForStep; set => S.UpForStep = value; }
    static bool _stepDown { get => S.StepDown; set => S.StepDown = value; }
    static bool _stepUp { get => S.StepUp; set => S.StepUp = value; }
    static bool _inStep { get => S.InStep; set => S.InStep = value; }
    static bool _standInHeld { get => S.StandInHeld; set => S.StandInHeld = value; }
    static bool _standInLanded { get => S.StandInLanded; set => S.StandInLanded = value; }
    static bool _standInShown { get => S.StandInShown; set => S.StandInShown = value; }
    static PadState _pad { get => S.Pad; set => S.Pad = value; }
    static PadState _padBefore { get => S.PadBefore; set => S.PadBefore = value; }

    /// <summary>The stick's dead zone: a push shorter than this is no push.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>When set, it decides the pointer every frame in place of the device; each host starts without one.</summary>
    public static IPointerDriver? Driver { get => S.Driver; set => S.Driver = value; }

    public static Vector2 PointerPosition { get => S.PointerPosition; private set => S.PointerPosition = value; }
    /// <summary>The pointer went down this frame; in a physics step, since the previous step.</summary>
    public static bool PointerDown => (_inStep ? _stepDown : _rawDown) && !_claimed;
    /// <summary>The pointer is down.</summary>
    public static bool PointerHeld => _rawHeld && !_claimed;
    /// <summary>The pointer went up this frame; in a physics step, since the previous step.</summary>
    public static bool PointerUp => (_inStep ? _stepUp : _rawUp) && !_claimed;

    /// <summary>Raw pointer state, for the UI.</summary>
    public static bool RawPointerDown => _rawDown;
    public static bool RawPointerHeld => _rawHeld;
    public static bool RawPointerUp => _uiUp;

    /// <summary>The key went down this frame, even if it was let go again before the frame came.</summary>
    public static bool KeyDown(Key key) => _down.Contains(key);
    public static bool KeyHeld(Key key) => _held.Contains(key);

    /// <summary>Space, Enter or the pad's A went down this frame: the UI's main button, or a tap where there is none.</summary>
    public static bool ConfirmDown => KeyDown(Key.Space) || KeyDown(Key.Enter) || PadButtonDown(PadButton.A);

    /// <summary>A gamepad is connected.</summary>
    public static bool PadConnected => _pad.Connected;
    public static bool PadButtonHeld(PadButton button) => _pad.Connected && _pad.Held(button);
    /// <summary>The pad's button went down this frame.</summary>
    public static bool PadButtonDown(PadButton button) => PadButtonHeld(button) && !(_padBefore.Connected && _padBefore.Held(button));
    /// <summary>The left stick past its dead zone (y up), else zero.</summary>
    public static Vector2 PadStick => _pad.Connected && _pad.Stick.Length() >= StickDeadZone ? _pad.Stick : Vector2.Zero;

    /// <summary>What the player used last: a press of the pointer, a key, or the pad (a button or the stick).</summary>
    public static InputDevice LastDevice { get => S.LastDevice; private set => S.LastDevice = value; }

    /// <summary>The pointer is the stand-in finger of the keys or the stick, not the real one.</summary>
    public static bool PointerIsStandIn => _standInShown;

    /// <summary>Where the stand-in finger lands, and how far from there it drags: the lower middle of the screen, a tenth of its width.</summary>
    public static Vector2 StandInAnchor => new(Screen.Width * 0.5f, Screen.Height * 0.35f);
    static float StandInReach => Screen.Width * 0.1f;

    /// <summary>Called by the UI on the frame of a press that landed on it.</summary>
    public static void ClaimPointer() => _claimed = true;

    /// <summary>
    /// The host feeds one frame of input: where the pointer is and whether it is held now, how many presses and
    /// releases the device reported since the last frame (0 and 0 when the host only samples the state), the keys
    /// held now and the keys that went down since the last frame (held or already let go).
    /// </summary>
    internal static void Feed(Vector2 position, bool held, int presses, int releases, IReadOnlyList<Key> keysHeld, IReadOnlyList<Key>? keysPressed,
        PadState pad = default)
    {
        FeedKeys(keysHeld, keysPressed);
        _padBefore = _pad;
        _pad = pad;
        var realWasHeld = S.RealHeld;
        S.RealHeld = held;
        if (presses > 0 || (held && !_deviceHeld && !_standInShown)) LastDevice = InputDevice.Pointer;
        else if (PlayKeyDown()) LastDevice = InputDevice.Keys;
        if (PadStick != Vector2.Zero || AnyPadButtonDown()) LastDevice = InputDevice.Pad;

        // The real pointer has the finger whenever it is held or did anything since the last frame.
        var direction = StandInDirection();
        var realFinger = held || presses > 0;
        if (!realFinger && direction != Vector2.Zero)
        {
            // The stand-in presses when it starts, right behind a release of the real pointer if there was one.
            presses = _standInHeld ? 0 : 1;
            if (!_standInHeld) _standInLanded = false;
            _standInHeld = true;
            held = true;
            // A real press the UI holds ends where the pointer is, for the button under it; the stand-in lands a
            // frame later. Otherwise the stand-in takes the finger over at once.
            var uiRelease = (realWasHeld || releases > 0) && _claimed;
            if (!uiRelease) position = _standInLanded ? StandInAnchor + StandInReach * direction : StandInAnchor;
        }
        else
        {
            if (_standInHeld && !realFinger) { held = false; presses = releases = 0; position = PointerPosition; }
            _standInHeld = false;
            // A focused button takes Enter and A for itself (UIFocus); otherwise they tap at the anchor.
            if (!realFinger && !_rawHeld && ConfirmDown && !UIFocus.TakesConfirm)
            {
                position = StandInAnchor;
                presses = releases = 1;
            }
        }
        var standIn = _standInHeld || (!realFinger && presses > 0);

        // Edges alternate, so their number and where the device started say in which order they came; a count
        // that disagrees with the states at both ends missed one edge.
        var edges = Math.Max(0, presses) + Math.Max(0, releases);
        if ((edges % 2 == 1) != (held != _deviceHeld)) edges++;
        _deviceHeld = held;
        _pendingEdges += edges;

        var wasHeld = _rawHeld;
        var handover = false;
        _rawDown = _rawUp = false;
        if (_pendingEdges > 0)
        {
            if (!wasHeld)
            {
                _rawDown = true;
                _pendingEdges--;
                // A release right behind the press: the tap is shown whole in this frame.
                if (_pendingEdges > 0) { _rawUp = true; _pendingEdges--; }
            }
            else
            {
                // A press that follows this release waits for the next frame, unless the finger only changes hands
                // between the stand-in and the real pointer: then both are shown now, so that nothing reads a
                // lifted finger for a frame. The UI never saw the stand-in, so it is not told that one went up.
                _rawUp = true;
                _pendingEdges--;
                if (_pendingEdges > 0 && (_standInShown || (standIn && !_claimed)))
                {
                    handover = _standInShown;
                    _rawDown = true;
                    _pendingEdges--;
                }
            }
        }
        _rawHeld = _rawDown ? !_rawUp || wasHeld : wasHeld && !_rawUp;
        _uiUp = _rawUp && !handover;
        if (_rawDown) _standInShown = standIn;
        if (!wasHeld) _claimed = false; // a claim lasts from its press to the frame of its release
        _downForStep |= _rawDown;
        _upForStep |= _rawUp;
        PointerPosition = position;
    }

    /// <summary>A frame of keys and pad with the pointer left as it was (while paused under a pointer driver).</summary>
    internal static void FeedKeysAndPad(IReadOnlyList<Key> keysHeld, IReadOnlyList<Key>? keysPressed, PadState pad)
    {
        FeedKeys(keysHeld, keysPressed);
        _padBefore = _pad;
        _pad = pad;
        _rawDown = _rawUp = _uiUp = false;
    }

    static void FeedKeys(IReadOnlyList<Key> keysHeld, IReadOnlyList<Key>? keysPressed)
    {
        _down.Clear();
        for (var i = 0; i < keysHeld.Count; i++) if (!_held.Contains(keysHeld[i])) _down.Add(keysHeld[i]);
        if (keysPressed != null) for (var i = 0; i < keysPressed.Count; i++) _down.Add(keysPressed[i]);
        _held.Clear();
        for (var i = 0; i < keysHeld.Count; i++) _held.Add(keysHeld[i]);
    }

    static readonly Key[] PlayKeys = { Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.Enter, Key.Tab };

    static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    static bool AnyPadButtonDown()
    {
        foreach (var b in PadButtons) if (PadButtonDown(b)) return true;
        return false;
    }

    // Only the keys that play count as the keyboard being used: a mute or a full-screen key leaves the mouse player's hint alone.
    static bool PlayKeyDown()
    {
        foreach (var k in PlayKeys) if (_down.Contains(k)) return true;
        return false;
    }

    /// <summary>The stand-in finger's direction on the screen (y up, unit length), or zero when nothing steers.</summary>
    static Vector2 StandInDirection()
    {
        var keys = new Vector2(
            (KeyHeld(Key.Right) || KeyHeld(Key.D) ? 1 : 0) - (KeyHeld(Key.Left) || KeyHeld(Key.A) ? 1 : 0),
            (KeyHeld(Key.Up) || KeyHeld(Key.W) ? 1 : 0) - (KeyHeld(Key.Down) || KeyHeld(Key.S) ? 1 : 0));
        // While the arrows move a menu's focus (UIFocus), neither they nor the D-pad steer; the stick still does.
        if (UIFocus.TakesArrows) keys = Vector2.Zero;
        var dpad = _pad.Connected && !UIFocus.TakesArrows ? _pad.DPad : Vector2.Zero;
        var d = keys != Vector2.Zero ? keys : dpad != Vector2.Zero ? dpad : PadStick;
        if (d == Vector2.Zero) return d;
        return Vector2.Normalize(d);
    }

    /// <summary>The loop brackets each physics step's hooks with these.</summary>
    internal static void BeginPhysicsStep(State s)
    {
        s.InStep = true;
        s.StepDown = s.DownForStep;
        s.StepUp = s.UpForStep;
        if (s.StandInHeld && s.RawHeld) s.StandInLanded = true; // from the next frame it lies a drag from where it landed
        s.DownForStep = s.UpForStep = false;
    }

    internal static void EndPhysicsStep(State s) => s.InStep = false;

    /// <summary>After a pause: what happened to the pointer while paused was the pause's, not the game's.</summary>
    internal static void ForgetStepEdges(State s) => s.DownForStep = s.UpForStep = false;
}
