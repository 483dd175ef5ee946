using System.Numerics;
using Engine;

/// <summary>
/// The player's steering: a one-finger drag sets the heading over a full circle, the runner runs at a fixed
/// speed while the finger is held, falls with extra gravity off the platforms, dies below the course, and
/// leaves its body to physics for a moment after bumping another racer. The first press also starts the race.
/// </summary>
public sealed class CharMovement : Component, IOnStart, IOnPhysicsStep, IOnContactBegin, IOnContactEnd
{
    readonly float touchWidthPercent = 30;
    readonly float moveSpeed = 20;
    readonly float gravity = 3.5f;
    Vector2 touchStartPosition;
    Vector2 touchPosition;
    float rotation;
    bool isTouching;
    bool hitTaken;
    SceneManager sceneManager = null!;
    AnimationManager animManager = null!;
    RigidBody rigidbody = null!;
    CharAnimator animator = null!;
    readonly RunnerMotor motor = new();
    // Made once, so a knock does not make a new callback every time.
    readonly Action recover;

    public CharMovement() => recover = () => hitTaken = false;

    // What a look-ahead steering this runner must know of it.
    internal float MoveSpeed => moveSpeed;
    internal float ExtraGravity => gravity;

    public void OnStart()
    {
        sceneManager = SceneObject.FindRequiredWithTag("SceneManager").GetRequiredComponent<SceneManager>();
        animManager = SceneObject.FindRequiredWithTag("AnimationManager").GetRequiredComponent<AnimationManager>();
        motor.Bind(this);
        rigidbody = motor.Body;
        animator = motor.Animator;
    }

    public void OnPhysicsStep()
    {
        isTouching = ProcessTouch();
        if (sceneManager.state != SceneState.InGame) return;
        Move();
        ApplyGravity();
    }

    bool ProcessTouch()
    {
        if (Input.PointerDown)
        {
            touchStartPosition = Input.PointerPosition;
            touchPosition = Input.PointerPosition;
            sceneManager.StartGame();
        }
        if (!Input.PointerHeld) return false;
        var previousTouch = touchPosition;
        touchPosition = Input.PointerPosition;
        var span = touchWidthPercent * Screen.Width / 100f;
        var dx = (touchPosition.X - touchStartPosition.X) / span;
        var dy = (touchPosition.Y - touchStartPosition.Y) / span;
        var cx = Math.Clamp(dx, -1f, 1f);
        var cy = Math.Clamp(dy, -1f, 1f);
        var heading = (360f + MathF.Atan2(cx, cy) * 57.29578f) % 360f;
        if (Vector2.Distance(touchStartPosition, previousTouch) > span * 0.5f)
            touchStartPosition = touchPosition - span * 0.25f * new Vector2(cx, cy);
        // Any drag steers, one exactly along an axis included (a mouse makes those often); only a finger that
        // has not moved from the anchor keeps the heading.
        if (dx != 0 || dy != 0) rotation = heading;
        return true;
    }

    void Move()
    {
        motor.TurnToward(rotation);
        // Runs only while the finger is held, and not at all for a moment after a knock.
        var next = isTouching ? motor.RunVelocity(rotation, moveSpeed) : new Vector3(0, rigidbody.Velocity.Y, 0);
        animator.SetAnimation(Animation.Move, -1, isTouching);
        if (!hitTaken) rigidbody.Velocity = next;
    }

    void ApplyGravity()
    {
        if (motor.Fall(gravity) && Transform.Position.Y < -20) sceneManager.Die();
    }

    public void HitTaken()
    {
        hitTaken = true;
        animManager.RunAfterSomeTime(0.3f, recover, false);
    }

    public void OnContactBegin(Contact contact) => motor.ContactBegan(contact);

    public void OnContactEnd(Contact contact) => motor.ContactEnded(contact);
}
