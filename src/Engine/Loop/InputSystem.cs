namespace Engine;

/// <summary>
/// Takes the host's pointer and keys for the frame (a pointer driver may steer in the device's place) and lets
/// the UI claim a new press that landed on it before the game sees it.
/// </summary>
public sealed class InputSystem : ILoopSystem
{
    public void Run(EngineContext context) => Feed(context, asDriven: true);

    /// <param name="asDriven">Whether a pointer driver may steer in the device's place (not while paused: it is the game's).</param>
    internal static void Feed(EngineContext context, bool asDriven)
    {
        ref var frame = ref context.Frame;
        var input = context.InputState;
        if (!asDriven && input.Driver != null)
        {
            // The driver's finger is the game's, and the game is paused: it stays as the driver left it.
            Input.FeedKeysAndPad(input, frame.KeysHeld, frame.KeysPressed, frame.Pad);
            return;
        }
        if (asDriven && input.Driver is { } driver)
        {
            driver.Drive(ref frame.Pointer, ref frame.PointerHeld);
            frame.Presses = frame.Releases = 0; // the driver's finger is the only one
        }
        Input.Feed(context, frame.Pointer, frame.PointerHeld, frame.Presses, frame.Releases, frame.KeysHeld, frame.KeysPressed, frame.Pad);
        if (!input.RawDown || input.StandInShown) return;
        // The canvas made last draws on top, so it is asked first.
        var filters = context.Scene.PointerFilters;
        for (var i = filters.Count - 1; i >= 0; i--)
            if (filters[i].HitTest(input.PointerPosition)) { input.Claimed = true; break; }
    }
}
