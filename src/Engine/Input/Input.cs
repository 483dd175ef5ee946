using System.Numerics;

namespace Engine;

/// <summary>
/// The primary pointer (the mouse's left button stands in for a finger) and the keyboard.
/// Positions are screen pixels with the origin at the bottom left, y up.
/// A press that the UI claims (it landed on a button) is hidden from the game until it is released.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> _down = new();
    static readonly HashSet<Key> _held = new();
    static bool _rawHeld, _rawDown, _rawUp, _claimed;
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

    public static bool KeyDown(Key key) => _down.Contains(key);
    public static bool KeyHeld(Key key) => _held.Contains(key);

    /// <summary>Called by the UI on the frame of a press that landed on it.</summary>
    public static void ClaimPointer() => _claimed = true;

    /// <summary>The host feeds one frame of input.</summary>
    internal static void Feed(Vector2 position, bool held, IReadOnlyList<Key> keysHeld)
    {
        var wasHeld = _rawHeld;
        if (!wasHeld) _claimed = false; // a claim lasts from its press to the frame of its release
        _rawDown = held && !wasHeld;
        _rawUp = !held && wasHeld;
        _rawHeld = held;
        _downForStep |= _rawDown;
        _upForStep |= _rawUp;
        PointerPosition = position;
        _down.Clear();
        for (var i = 0; i < keysHeld.Count; i++) if (!_held.Contains(keysHeld[i])) _down.Add(keysHeld[i]);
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
        _downForStep = _upForStep = _stepDown = _stepUp = _inStep = false;
        Driver = null;
        PointerPosition = Vector2.Zero;
    }
}
