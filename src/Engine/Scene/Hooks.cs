namespace Engine;

// A component implements only the hooks it needs; the loop keeps a list per hook
// so that a frame calls just the components that have it.

/// <summary>Runs once when the object is created (or first activated), before any on-start of that load.</summary>
public interface IOnCreate { void OnCreate(); }

/// <summary>Runs once before the component's first frame.</summary>
public interface IOnStart { void OnStart(); }

/// <summary>Runs every frame.</summary>
public interface IOnFrame { void OnFrame(); }

/// <summary>Runs every frame while the host is paused (see <see cref="Pause"/>), in place of every other hook.</summary>
public interface IOnPausedFrame { void OnPausedFrame(); }

/// <summary>Runs every fixed physics step, before the simulation advances.</summary>
public interface IOnPhysicsStep { void OnPhysicsStep(); }

/// <summary>Runs when the object or the component is destroyed.</summary>
public interface IOnDestroy { void OnDestroy(); }

/// <summary>
/// Runs once when the game ends, however it ends (the window closed, a quit, a signal, the display taken away, the
/// host disposed), before the last save and before anything is destroyed: where what must outlive the run is written.
/// </summary>
public interface IOnQuit { void OnQuit(); }

/// <summary>Runs every frame after the tween library, before drawing (the follow camera uses it).</summary>
public interface IOnLateFrame { void OnLateFrame(); }

/// <summary>A UI hit test: true when a press at this screen point lands on the UI, which then claims it.</summary>
public interface IPointerFilter { bool HitTest(System.Numerics.Vector2 screenPosition); }

/// <summary>The physics simulation the loop advances by one fixed step; it raises the contact and trigger hooks.</summary>
public interface IPhysicsSimulation { void Step(float dt); }

/// <summary>
/// A component a pool can hand out again (see <see cref="Scene.Recycle"/>): it puts every field of its own back as its
/// constructor left it, so that with the template's values applied again it starts exactly as a fresh copy.
/// </summary>
public interface IReusable { void ResetForReuse(); }

/// <summary>A component built ahead into a pool takes now what it would otherwise take in its first frame of play.</summary>
internal interface IBuiltAhead { void BuiltAhead(); }

/// <summary>A component copied from a live object fixes up what must not be shared with the original.</summary>
internal interface IOnCopied { void OnCopied(); }
