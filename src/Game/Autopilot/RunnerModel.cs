using Engine;

/// <summary>
/// What a look-ahead needs to know of the runner it steers, read off the runner's own components so that a
/// change to the player's template or steering is followed instead of silently outdated: its running speed and
/// extra gravity (the steering's), its radius (its collider's), its damping (its body's), the jump pad's throw
/// (the pickups' rule) and the physics step and world gravity it falls under.
/// </summary>
public readonly record struct RunnerModel(float Speed, float ExtraGravity, float Radius, float Damping, float JumpUp,
    float StepLength, float WorldGravity)
{
    public static RunnerModel Of(SceneObject runner)
    {
        var movement = runner.GetComponent<CharMovement>();
        var body = runner.GetComponent<RigidBody>();
        var scale = MathF.Abs(runner.Transform.LossyScale.X);
        var radius = runner.GetComponent<CapsuleCollider>() is { } capsule ? capsule.Radius * scale
            : runner.GetComponent<SphereCollider>() is { } sphere ? sphere.Radius * scale
            : 0.5f;
        return new RunnerModel(
            movement?.MoveSpeed ?? 0,
            movement?.ExtraGravity ?? 0,
            radius,
            body?.LinearDamping ?? 0,
            CharCollecter.JumpUp,
            Time.PhysicsStep,
            PhysicsQueries.Gravity.Y);
    }
}
