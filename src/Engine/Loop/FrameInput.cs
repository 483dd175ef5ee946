using System.Numerics;

namespace Engine;

/// <summary>What the host read from its devices (or its script) for one frame.</summary>
public struct FrameInput(float realDelta, Vector2 pointer, bool pointerHeld, IReadOnlyList<Key> keysHeld)
{
    public float RealDelta = realDelta;
    public Vector2 Pointer = pointer;
    public bool PointerHeld = pointerHeld;
    public IReadOnlyList<Key> KeysHeld = keysHeld;
}
