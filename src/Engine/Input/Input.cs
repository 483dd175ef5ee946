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
        // The frame's key presses in the order they came, a key struck twice twice.
        public readonly List<Key> Pressed = new();
        // This frame's Enter, Space or A was a tap of the stand-in finger, so no button has it.
        public bool ConfirmTapped;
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

        public bool KeyDown(Key key) => Down.Contains(key);
        public bool KeyHeld(Key key) => Held.Contains(key);
        public bool PadButtonHeld(PadButton button) => Pad.Connected && Pad.Held(button);
        public bool PadButtonDown(PadButton button) => PadButtonHeld(button) && !(PadBefore.Connected && PadBefore.Held(button));
        public Vector2 PadStick => Pad.Connected && Pad.Stick.Length() >= StickDeadZone ? Pad.Stick : Vector2.Zero;
        public bool ConfirmDown => KeyDown(Key.Space) || KeyDown(Key.Enter) || PadButtonDown(PadButton.A);
    }

    static State S => EngineContext.Current.InputState;

    /// <summary>The stick's dead zone: a push shorter than this is no push.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>When set, it decides the pointer every frame in place of the device; each host starts without one.</summary>
    public static IPointerDriver? Driver { get => S.Driver; set => S.Driver = value; }

    public static Vector2 PointerPosition => S.PointerPosition;
    /// <summary>The pointer went down this frame; in a physics step, since the previous step.</summary>
    public static bool PointerDown => S is var s && (s.InStep ? s.StepDown : s.RawDown) && !s.Claimed;
    /// <summary>The pointer is down.</summary>
    public static bool PointerHeld => S is var s && s.RawHeld && !s.Claimed;
    /// <summary>The pointer went up this frame; in a physics step, since the previous step.</summary>
    public static bool PointerUp => S is var s && (s.InStep ? s.StepUp : s.RawUp) && !s.Claimed;

    /// <summary>Raw pointer state, for the UI.</summary>
    public static bool RawPointerDown => S.RawDown;
    public static bool RawPointerHeld => S.RawHeld;
    public static bool RawPointerUp => S.UiUp;

    /// <summary>The key went down this frame, even if it was let go again before the frame came.</summary>
    public static bool KeyDown(Key key) => S.KeyDown(key);
    public static bool KeyHeld(Key key) => S.KeyHeld(key);

    /// <summary>Space, Enter or the pad's A went down this frame: the UI's main button, or a tap where there is none.</summary>
    public static bool ConfirmDown => S.ConfirmDown;

    /// <summary>A gamepad is connected.</summary>
    public static bool PadConnected => S.Pad.Connected;
    public static bool PadButtonHeld(PadButton button) => S.PadButtonHeld(button);
    /// <summary>The pad's button went down this frame.</summary>
    public static bool PadButtonDown(PadButton button) => S.PadButtonDown(button);
    /// <summary>The left stick past its dead zone (y up), else zero.</summary>
    public static Vector2 PadStick => S.PadStick;

    /// <summary>What the player used last: a press of the pointer, a key, or the pad (a button or the stick).</summary>
    public static InputDevice LastDevice => S.LastDevice;

    /// <summary>The pointer is the stand-in finger of the keys or the stick, not the real one.</summary>
    public static bool PointerIsStandIn => S.StandInShown;

    /// <summary>Where the stand-in finger lands, and how far from there it drags: the lower middle of the screen, a tenth of its width.</summary>
    public static Vector2 StandInAnchor => AnchorOf(EngineContext.Current.ScreenState);
    static Vector2 AnchorOf(Screen.State screen) => new(screen.Width * 0.5f, screen.Height * 0.35f);
    static float ReachOf(Screen.State screen) => screen.Width * 0.1f;

    /// <summary>Called by the UI on the frame of a press that landed on it.</summary>
    public static void ClaimPointer() => S.Claimed = true;

    /// <summary>
    /// The host feeds one frame of input: where the pointer is and whether it is held now, how many presses and
    /// releases the device reported since the last frame (0 and 0 when the host only samples the state), the keys
    /// held now and the keys that went down since the last frame (held or already let go).
    /// </summary>
    internal static void Feed(EngineContext context, Vector2 position, bool held, int presses, int releases, IReadOnlyList<Key> keysHeld, IReadOnlyList<Key>? keysPressed,
        PadState pad = default)
    {
        var s = context.InputState;
        var focus = UIFocus.Of(context);
        var screen = context.ScreenState;
        FeedKeys(s, keysHeld, keysPressed);
        s.PadBefore = s.Pad;
        s.Pad = pad;
        var realWasHeld = s.RealHeld;
        s.RealHeld = held;
        if (presses > 0 || (held && !s.DeviceHeld && !s.StandInShown)) s.LastDevice = InputDevice.Pointer;
        else if (PlayKeyDown(s)) s.LastDevice = InputDevice.Keys;
        if (s.PadStick != Vector2.Zero || AnyPadButtonDown(s)) s.LastDevice = InputDevice.Pad;

        // The real pointer has the finger whenever it is held or did anything since the last frame.
        var direction = StandInDirection(s, focus);
        var realFinger = held || presses > 0;
        if (!realFinger && direction != Vector2.Zero)
        {
            // The stand-in presses when it starts, right behind a release of the real pointer if there was one.
            presses = s.StandInHeld ? 0 : 1;
            if (!s.StandInHeld) s.StandInLanded = false;
            s.StandInHeld = true;
            held = true;
            // A real press the UI holds ends where the pointer is, for the button under it; the stand-in lands a
            // frame later. Otherwise the stand-in takes the finger over at once.
            var uiRelease = (realWasHeld || releases > 0) && s.Claimed;
            if (!uiRelease) position = s.StandInLanded ? AnchorOf(screen) + ReachOf(screen) * direction : AnchorOf(screen);
        }
        else
        {
            if (s.StandInHeld && !realFinger) { held = false; presses = releases = 0; position = s.PointerPosition; }
            s.StandInHeld = false;
            // A focused button takes Enter and A for itself (UIFocus); otherwise they tap at the anchor.
            if (!realFinger && !s.RawHeld && s.ConfirmDown && !focus.TakesConfirm)
            {
                position = AnchorOf(screen);
                presses = releases = 1;
                s.ConfirmTapped = true;
            }
        }
        var standIn = s.StandInHeld || (!realFinger && presses > 0);

        // Edges alternate, so their number and where the device started say in which order they came; a count
        // that disagrees with the states at both ends missed one edge.
        var edges = Math.Max(0, presses) + Math.Max(0, releases);
        if ((edges % 2 == 1) != (held != s.DeviceHeld)) edges++;
        s.DeviceHeld = held;
        s.PendingEdges += edges;

        var wasHeld = s.RawHeld;
        var handover = false;
        s.RawDown = s.RawUp = false;
        if (s.PendingEdges > 0)
        {
            if (!wasHeld)
            {
                s.RawDown = true;
                s.PendingEdges--;
                // A release right behind the press: the tap is shown whole in this frame.
                if (s.PendingEdges > 0) { s.RawUp = true; s.PendingEdges--; }
            }
            else
            {
                // A press that follows this release waits for the next frame, unless the finger only changes hands
                // between the stand-in and the real pointer: then both are shown now, so that nothing reads a
                // lifted finger for a frame. The UI never saw the stand-in, so it is not told that one went up.
                s.RawUp = true;
                s.PendingEdges--;
                if (s.PendingEdges > 0 && (s.StandInShown || (standIn && !s.Claimed)))
                {
                    handover = s.StandInShown;
                    s.RawDown = true;
                    s.PendingEdges--;
                }
            }
        }
        s.RawHeld = s.RawDown ? !s.RawUp || wasHeld : wasHeld && !s.RawUp;
        s.UiUp = s.RawUp && !handover;
        if (s.RawDown) s.StandInShown = standIn;
        if (!wasHeld) s.Claimed = false; // a claim lasts from its press to the frame of its release
        s.DownForStep |= s.RawDown;
        s.UpForStep |= s.RawUp;
        s.PointerPosition = position;
    }

    /// <summary>A frame of keys and pad with the pointer left as it was (while paused under a pointer driver).</summary>
    internal static void FeedKeysAndPad(State s, IReadOnlyList<Key> keysHeld, IReadOnlyList<Key>? keysPressed, PadState pad)
    {
        FeedKeys(s, keysHeld, keysPressed);
        s.PadBefore = s.Pad;
        s.Pad = pad;
        s.RawDown = s.RawUp = s.UiUp = false;
    }

    static void FeedKeys(State s, IReadOnlyList<Key> keysHeld, IReadOnlyList<Key>? keysPressed)
    {
        s.Down.Clear();
        s.Pressed.Clear();
        s.ConfirmTapped = false;
        // The host's queue of presses first, in its order; then a key found held that the queue did not have.
        if (keysPressed != null) for (var i = 0; i < keysPressed.Count; i++) { s.Down.Add(keysPressed[i]); s.Pressed.Add(keysPressed[i]); }
        for (var i = 0; i < keysHeld.Count; i++)
            if (!s.Held.Contains(keysHeld[i]) && s.Down.Add(keysHeld[i])) s.Pressed.Add(keysHeld[i]);
        s.Held.Clear();
        for (var i = 0; i < keysHeld.Count; i++) s.Held.Add(keysHeld[i]);
    }

    static readonly Key[] PlayKeys = { Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.Enter, Key.Tab };

    static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    static bool AnyPadButtonDown(State s)
    {
        foreach (var b in PadButtons) if (s.PadButtonDown(b)) return true;
        return false;
    }

    // Only the keys that play count as the keyboard being used: a mute or a full-screen key leaves the mouse player's hint alone.
    static bool PlayKeyDown(State s)
    {
        foreach (var k in PlayKeys) if (s.Down.Contains(k)) return true;
        return false;
    }

    /// <summary>The stand-in finger's direction on the screen (y up, unit length), or zero when nothing steers.</summary>
    static Vector2 StandInDirection(State s, UIFocus.State focus)
    {
        var keys = new Vector2(
            (s.KeyHeld(Key.Right) || s.KeyHeld(Key.D) ? 1 : 0) - (s.KeyHeld(Key.Left) || s.KeyHeld(Key.A) ? 1 : 0),
            (s.KeyHeld(Key.Up) || s.KeyHeld(Key.W) ? 1 : 0) - (s.KeyHeld(Key.Down) || s.KeyHeld(Key.S) ? 1 : 0));
        // While the arrows move a menu's focus (UIFocus), neither they nor the D-pad steer; the stick still does.
        if (focus.TakesArrows) keys = Vector2.Zero;
        var dpad = s.Pad.Connected && !focus.TakesArrows ? s.Pad.DPad : Vector2.Zero;
        var d = keys != Vector2.Zero ? keys : dpad != Vector2.Zero ? dpad : s.PadStick;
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
