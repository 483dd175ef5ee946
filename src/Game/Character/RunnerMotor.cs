using System.Numerics;
using Engine;

/// <summary>
/// How a racer's body runs, the same for the player and every opponent: it turns toward its heading, runs along it at
/// its speed, falls off the platforms with extra gravity, and knows whether it stands on a platform. Each racer keeps
/// its own rules around it (the player's finger, knock and death height; an opponent's run state and death height).
/// </summary>
internal sealed class RunnerMotor
{
    // A quarter turn and more a second: the body comes round to its heading within a few steps.
    const float TurnRate = 20f;

    readonly GroundProbe probe = new(); // its hit buffer is reused, so the physics step allocates nothing
    Transform transform = null!;
    RigidBody body = null!;
    CharAnimator animator = null!;

    /// <summary>The body is touching a collider tagged "Platform".</summary>
    public bool IsOnPlatform { get; private set; }

    /// <summary>The racer's body, as the motor runs it.</summary>
    public RigidBody Body => body;
    /// <summary>The racer's animation states.</summary>
    public CharAnimator Animator => animator;

    /// <summary>Takes the racer's transform, body and animation states from the racer's own object.</summary>
    public void Bind(Component runner)
    {
        transform = runner.Transform;
        body = runner.GetRequiredComponent<RigidBody>();
        animator = runner.GetRequiredComponent<CharAnimator>();
    }

    /// <summary>Turns the body one physics step's share of the way toward <paramref name="heading"/> (degrees).</summary>
    public void TurnToward(float heading)
    {
        var factor = Math.Clamp(TurnRate * Time.PhysicsStep, 0f, 1f);
        transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(transform.Rotation, Rotations.FromEuler(0, heading, 0), factor));
    }

    /// <summary>The velocity that runs along <paramref name="heading"/> at <paramref name="speed"/>, keeping the vertical one.</summary>
    public Vector3 RunVelocity(float heading, float speed)
    {
        var cs = MathUtil.AngularPos(heading);
        return new Vector3(cs.Y * speed, body.Velocity.Y, cs.X * speed);
    }

    /// <summary>
    /// Off a platform with no ground below, the body falls with <paramref name="extraGravity"/> more each step and the
    /// fall plays; true while it falls.
    /// </summary>
    public bool Fall(float extraGravity)
    {
        if (IsOnPlatform || !probe.IsFalling(transform.Position))
        {
            animator.SetAnimation(Animation.Fall, -1, false);
            return false;
        }
        animator.SetAnimation(Animation.Fall, -1, true);
        body.AddVelocityChange(new Vector3(0, -extraGravity, 0));
        return true;
    }

    public void ContactBegan(Contact contact)
    {
        if (contact.OtherObject.CompareTag("Platform")) IsOnPlatform = true;
    }

    public void ContactEnded(Contact contact)
    {
        if (contact.OtherObject.CompareTag("Platform")) IsOnPlatform = false;
    }
}
