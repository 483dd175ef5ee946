namespace Engine;

// Contact and trigger hooks reach the components of the collider's object and, when the collider
// sits below its rigid body, the components of the body's object too. They run after each physics
// step, on live components of active objects only.

/// <summary>Another collider started to overlap a trigger volume this object takes part in.</summary>
public interface IOnTriggerEnter { void OnTriggerEnter(Collider other); }

/// <summary>Another collider stopped overlapping a trigger volume this object takes part in.</summary>
public interface IOnTriggerExit { void OnTriggerExit(Collider other); }

/// <summary>A solid contact with another collider began. The contact is only valid during the call.</summary>
public interface IOnContactBegin { void OnContactBegin(Contact contact); }

/// <summary>A solid contact with another collider ended; it carries the last points seen. Only valid during the call.</summary>
public interface IOnContactEnd { void OnContactEnd(Contact contact); }
