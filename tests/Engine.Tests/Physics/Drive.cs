using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Imposes a velocity every physics step, like a barrel or a running racer.</summary>
public sealed class Drive : Component, IOnPhysicsStep
{
    public Vector3 Velocity;
    public bool KeepVertical;

    public void OnPhysicsStep()
    {
        var body = SceneObject.GetComponent<RigidBody>()!;
        body.Velocity = KeepVertical ? new Vector3(Velocity.X, body.Velocity.Y, Velocity.Z) : Velocity;
    }
}
