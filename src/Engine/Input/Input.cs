using System.Numerics;

namespace Engine;

/// <summary>
/// The primary pointer (the mouse's left button stands in for a finger) and the keyboard.
/// Positions are screen pixels with the origin at the bottom left, y up.
/// A press that the UI claims (it landed on a button) is hidden from the game until it is released.
/// </summary>
public static class Input
{
    /// <summary>One host's pointer and keys.</summary>
    internal sealed class State
    {
        public readonly HashSet<Key> Down = new();
        public readonly HashSet<Key> Held = new();
        public bool RawHeld, RawDown, RawUp, Claimed;
        // A frame may run no physics step at all (frames are shorter than the step), so a physics step sees the
        // press or release that happened since the step before it, and only the first step after it does.
        public bool DownForStep, UpForStep, StepDown, StepUp, InStep;
        public IPointerDriver? Driver;
        public Vector2 PointerPosition;
    }

    static State S => EngineContext.Current.InputState;
    static HashSet<Key> _down => S.Down;
    static HashSet<Key> _held => S.Held;
    static bool _rawHeld { get => S.RawHeld; set => S.RawHeld = value; }
    static bool _rawDown { get => S.RawDown; set => S.RawDown = value; }
    static bool _rawUp { get => S.RawUp; set => S.RawUp = value; }
    static bool _claimed { get => S.Claimed; set => S.Claimed = value; }
    static bool _downForStep { get => S.DownForStep; set => S.DownForStep = value; }
    static bool _upForStep { get => S.UpForStep; set => S.UpForStep = value; }
    static bool _stepDown { get => S.StepDown; set => S.StepDown = value; }
    static bool _stepUp { get => S.StepUp; set => S.StepUp = value; }
    static bool _inStep { get => S.InStep; set => S.InStep = value; }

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
}
