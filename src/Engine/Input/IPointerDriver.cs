using System.Numerics;

namespace Engine;

/// <summary>
/// Stands in for the pointer device: given what the device reports this frame, it says where the pointer is and
/// whether it is held. A self-playing game and scripted demos drive the game through it, in the window as in the headless host.
/// </summary>
public interface IPointerDriver
{
    void Drive(ref Vector2 position, ref bool held);
}
