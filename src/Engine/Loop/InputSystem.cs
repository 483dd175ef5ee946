namespace Engine;

/// <summary>
/// Takes the host's pointer and keys for the frame (a pointer driver may steer in the device's place) and lets
/// the UI claim a new press that landed on it before the game sees it.
/// </summary>
public sealed class InputSystem : ILoopSystem
{
    public void Run(EngineContext context)
    {
        ref var frame = ref context.Frame;
        Input.Driver?.Drive(ref frame.Pointer, ref frame.PointerHeld);
        Input.Feed(frame.Pointer, frame.PointerHeld, frame.KeysHeld);
        var filters = context.Scene.PointerFilters;
        if (Input.RawPointerDown)
            for (var i = 0; i < filters.Count; i++)
                if (filters[i].HitTest(Input.PointerPosition)) { Input.ClaimPointer(); break; }
    }
}
