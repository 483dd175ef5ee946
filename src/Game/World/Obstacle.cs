using System.Numerics;
using Engine;

/// <summary>A barrel's motion: a constant velocity down the course toward the racers and a constant spin, imposed every step.</summary>
public sealed class Obstacle : Component, IOnStart, IOnPhysicsStep, IReusable
{
    RigidBody? rigidbody;
    Vector3 speed;
    Vector3 angularSpeed;

    public void OnStart()
    {
        rigidbody = GetComponent<RigidBody>();
        var x = Rng.Range(-1f, 1f);
        var z = Rng.Range(-100f, -60f);
        speed = new Vector3(x, -1, z);
        var ax = Rng.Range(-3f, 3f);
        var ay = Rng.Range(-3f, 3f);
        var az = Rng.Range(-3f, 3f);
        angularSpeed = new Vector3(ax, ay, az);
    }

    void IReusable.ResetForReuse()
    {
        rigidbody = null;
        speed = angularSpeed = Vector3.Zero;
    }

    public void OnPhysicsStep()
    {
        if (rigidbody == null) return;
        rigidbody.Velocity = speed;
        rigidbody.AngularVelocity = angularSpeed;
    }
}
