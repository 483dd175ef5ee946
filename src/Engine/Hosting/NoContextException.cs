namespace Engine;

/// <summary>
/// A facade (<see cref="Time"/>, <see cref="Input"/>, <see cref="Screen"/>, <see cref="Rng"/>, ...) was read on a thread
/// that entered no host's context: there is no game to answer for. Enter the host's context first
/// (<see cref="EngineContext.Enter"/>; every call of a host does), or use the context a component or system is given.
/// </summary>
public sealed class NoContextException : InvalidOperationException
{
    public NoContextException()
        : base("this thread entered no host's engine context: enter one (EngineContext.Enter) before the engine's facades are read")
    {
    }
}
