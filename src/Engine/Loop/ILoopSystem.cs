namespace Engine;

/// <summary>One step of every frame. A host lists its systems in order when it builds its loop (see <see cref="HostStart"/>).</summary>
public interface ILoopSystem
{
    void Run(EngineContext context);
}
