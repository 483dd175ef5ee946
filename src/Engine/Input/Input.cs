using System.Numerics;

namespace Engine;

/// <summary>
/// The primary pointer (the mouse's left button stands in for a finger) and the keyboard.
/// Positions are screen pixels with the origin at the bottom left, y up.
/// A press that the UI claims (it landed on a button) is hidden from the game until it is released.
/// A press and a release that both fall between two frames are a tap: that frame sees the pointer go down and up
/// (never held), so a quick click is never lost. A release and a new press between two frames are seen one frame
/// apart, release first, so that nothing ever sees a press end before it began.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> _down = new();
    static readonly HashSet<Key> _held = new();
    static bool _rawHeld, _rawDown, _rawUp, _claimed;
    // The device's own state at the last frame, and the edges it made that no frame has shown yet.
    static bool _deviceHeld;
    static int _pendingEdges;
    // A frame may run no physics step at all (frames are shorter than the step), so a physics step sees the
    // press or release that happened since the step before it, and only the first step after it does.
    static bool _downForStep, _upForStep, _stepDown, _stepUp, _inStep;

    /// <summary>When set, it decides the pointer every frame in place of the device; cleared when a host starts.</summary>
    public static IPointerDriver? Driver { get; set; }

    public static Vector2 PointerPosition { get; private set; }
    /// <summary>The pointer went down this frame; in a physics step, since the previous step.</summary>
    public static bool PointerDown => (_inStep ? _stepDown : _rawDown) && !_claimed;
    /// <summary>The pointer is down.</summary>
    public static bool PointerHeld => _rawHeld && !_claimed;
    /// <summary>The pointer went up this frame; in a physics step, since the previous step.</summary>
    public static bool PointerUp => (_inStep ? _stepUp : _rawUp) && !_claimed;

    /// <summary>Raw pointer state, for the UI.</summary>
    public static bool RawPointerDown => _rawDown;
    public static bool RawPointerHeld => _rawHeld;
    public static bool RawPointerUp => _rawUp;

    /// <summary>The key went down this frame, even if it was let go again before the frame came.</summary>
    public static bool KeyDown(Key key) => _down.Contains(key);
    public static bool KeyHeld(Key key) => _held.Contains(key);

    /// <summary>Called by the UI on the frame of a press that landed on it.</summary>
    public static void ClaimPointer() => _claimed = true;

    /// <summary>
    /// The host feeds one frame of input: where the pointer is and whether it is held now, how many presses and
    /// releases the device reported since the last frame (0 and 0 when the host only samples the state), the keys
    /// held now and the keys that went down since the last frame (held or already let go).
    /// </summary>
    internal static void Feed(Vector2 position, bool held, int presses, int releases, IReadOnlyList<Key> keysHeld, IReadOnlyList<Key>? keysPressed)
    {
        // Edges alternate, so their number and where the device started say in which order they came; a count
        // that disagrees with the states at both ends missed one edge.
        var edges = Math.Max(0, presses) + Math.Max(0, releases);
        if ((edges % 2 == 1) != (held != _deviceHeld)) edges++;
        _deviceHeld = held;
        _pendingEdges += edges;

        var wasHeld = _rawHeld;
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
                // A press that follows this release waits for the next frame.
                _rawUp = true;
                _pendingEdges--;
            }
        }
        _rawHeld = _rawDown ? !_rawUp : wasHeld && !_rawUp;
        if (!wasHeld) _claimed = false; // a claim lasts from its press to the frame of its release
        _downForStep |= _rawDown;
        _upForStep |= _rawUp;
        PointerPosition = position;

        _down.Clear();
        for (var i = 0; i < keysHeld.Count; i++) if (!_held.Contains(keysHeld[i])) _down.Add(keysHeld[i]);
        if (keysPressed != null) for (var i = 0; i < keysPressed.Count; i++) _down.Add(keysPressed[i]);
        _held.Clear();
        for (var i = 0; i < keysHeld.Count; i++) _held.Add(keysHeld[i]);
    }

    /// <summary>The loop brackets each physics step's hooks with these.</summary>
    internal static void BeginPhysicsStep()
    {
        _inStep = true;
        _stepDown = _downForStep;
        _stepUp = _upForStep;
        _downForStep = _upForStep = false;
    }

    internal static void EndPhysicsStep() => _inStep = false;

    internal static void Reset()
    {
        _down.Clear(); _held.Clear();
        _rawHeld = _rawDown = _rawUp = _claimed = false;
        _deviceHeld = false;
        _pendingEdges = 0;
        _downForStep = _upForStep = _stepDown = _stepUp = _inStep = false;
        Driver = null;
        PointerPosition = Vector2.Zero;
    }
}
