namespace Engine;

/// <summary>
/// A component that hears every animation event of the controller on its object. Components without
/// it receive an event through a parameterless method of the event's name, when they have one.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
