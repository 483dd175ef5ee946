using System.Numerics;

namespace Engine;

/// <summary>
/// What the host read from its devices (or its script) for one frame: the pointer now, the presses and releases the
/// device reported since the last frame (a host that only samples the state reports none), the keys held now and
/// those pressed since the last frame, and the first gamepad.
/// </summary>
public struct FrameInput(float realDelta, Vector2 pointer, bool pointerHeld, IReadOnlyList<Key> keysHeld,
    int presses = 0, int releases = 0, IReadOnlyList<Key>? keysPressed = null, PadState pad = default)
{
    public float RealDelta = realDelta;
    public Vector2 Pointer = pointer;
    public bool PointerHeld = pointerHeld;
    public IReadOnlyList<Key> KeysHeld = keysHeld;
    public int Presses = presses, Releases = releases;
    public IReadOnlyList<Key>? KeysPressed = keysPressed;
    public PadState Pad = pad;
}
