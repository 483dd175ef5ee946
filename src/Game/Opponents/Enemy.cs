using System.Numerics;
using Engine;

/// <summary>
/// An opponent's running: every fraction of a second it picks a point 50 to 80 units ahead in a lane clear
/// of the barrels and drives its body straight at it. It falls off the course with extra gravity, dies below
/// the course or on a trap, gives its body to physics for a moment after a knock, and cheers when the player dies.
/// </summary>
public sealed class Enemy : Component, IOnStart, IOnPhysicsStep, IOnContactBegin, IOnContactEnd
{
    const int TargetAttempts = 200;
    const float LaneHalfWidth = 2.5f;
    const float DeathHeight = -30;
    const float DestroyDelay = 3;
    const float HitSeconds = 0.5f;

    readonly float targetZ = 420;
    readonly Vector2 targetXRange = new(-14, 14);
    readonly float moveSpeed = 17.5f;
    readonly float gravity = 3.5f;
    readonly Vector2 decisionChangeRange = new(0, 0.5f);
    int enemyGetUpTryCounter;
    float rotation;
    float targetX;
    EnemyState state = EnemyState.Idle;
    float curDecisionTime = 100;
    float curDecisionCd;
    Vector3 target;
    SceneManager sceneManager = null!;
    AnimationManager animManager = null!;
    CharAnimator animator = null!;
    RigidBody rigidbody = null!;
    bool destructionScheduled;
    readonly RunnerMotor motor = new();
    // Made once, so a knock does not make a new callback every time.
    readonly Action runAgain;

    public Enemy() => runAgain = () => { if (state != EnemyState.Dead) state = EnemyState.DummyRun; };

    internal EnemyState State => state;
    internal Vector3 Target => target;

    public void OnStart()
    {
        sceneManager = SceneObject.FindRequiredWithTag("SceneManager").GetRequiredComponent<SceneManager>();
        animManager = SceneObject.FindRequiredWithTag("AnimationManager").GetRequiredComponent<AnimationManager>();
        motor.Bind(this);
        animator = motor.Animator;
        rigidbody = motor.Body;
        animator.SetUp(GetComponentInChildren<AnimationController>());
        rotation = Transform.LocalEulerAngles.Y;
        targetX = Rng.Range(targetXRange.X, targetXRange.Y);
        target = new Vector3(targetX, 0, targetZ);
        curDecisionTime = Rng.Range(6f, 8f);
    }

    public void OnPhysicsStep()
    {
        var race = sceneManager.state;
        if (race == SceneState.DeadStage)
        {
            animator.SetAnimation(Animation.Win, -1, true);
            return;
        }
        if (race == SceneState.InGame && state != EnemyState.Dead) UpdateRun();
        if (state is EnemyState.AIRun or EnemyState.DummyRun)
        {
            Move();
            animator.SetAnimation(Animation.Move, -1, true);
        }
        else if (state == EnemyState.Idle) animator.SetAnimation(Animation.Move, -1, false);
        ApplyGravity();
        TryDie();
    }

    void UpdateRun()
    {
        if (curDecisionCd <= 0) curDecisionCd = Rng.Range(decisionChangeRange.X, decisionChangeRange.Y);
        if (curDecisionTime >= curDecisionCd)
        {
            curDecisionTime = 0;
            curDecisionCd = Rng.Range(decisionChangeRange.X, decisionChangeRange.Y);
            state = EnemyState.DummyRun;
            SetNewTargetPos();
        }
        else curDecisionTime += Time.PhysicsStep;
    }

    internal void SetNewTargetPos()
    {
        var hazards = sceneManager.entities;
        for (var attempt = 0; attempt < TargetAttempts; attempt++)
        {
            targetX = Rng.Range(targetXRange.X, targetXRange.Y);
            if (LaneIsClear(hazards, targetX)) break;
        }
        var z = MathF.Min(Transform.Position.Z + Rng.Range(50f, 80f), targetZ);
        target = new Vector3(targetX, 0, z);
    }

    internal static bool LaneIsClear(List<SceneObject> hazards, float x)
    {
        for (var i = 0; i < hazards.Count; i++)
        {
            var hx = hazards[i].Transform.Position.X;
            if (x > hx - LaneHalfWidth && x < hx + LaneHalfWidth) return false;
        }
        return true;
    }

    float GetTargetDestinationAngle(Vector3 targetPos)
    {
        var p = Transform.Position;
        return (360f + MathF.Atan2(targetPos.X - p.X, targetPos.Z - p.Z) * 57.29578f) % 360f;
    }

    void Move()
    {
        rotation = GetTargetDestinationAngle(target);
        motor.TurnToward(rotation);
        // Only the straight run is built: nothing sends an opponent into the path-following mode.
        if (state != EnemyState.DummyRun) return;
        rigidbody.Velocity = motor.RunVelocity(rotation, moveSpeed);
    }

    void ApplyGravity() => motor.Fall(gravity);

    void TryDie()
    {
        if (Transform.Position.Y < DeathHeight) Die();
    }

    /// <summary>The opponent tumbles, leaves the race and is gone 3 s later.</summary>
    public void Die()
    {
        state = EnemyState.Dead;
        rigidbody.Constraints = BodyLocks.None;
        sceneManager.enemies.Remove(SceneObject);
        if (destructionScheduled) return;
        destructionScheduled = true;
        SceneObject.Destroy(SceneObject, DestroyDelay);
    }

    /// <summary>A knock from another racer: the body is left to physics for half a second.</summary>
    public void HitTaken(SceneObject target)
    {
        // A dead opponent is out of the ranking: getting up and running again would put it visibly ahead of a
        // player told they lead. Nor may a knock taken just before its death stand it up half a second later.
        if (state == EnemyState.Dead) return;
        state = EnemyState.GetHit;
        animManager.RunAfterSomeTime(HitSeconds, runAgain, false);
    }

    /// <summary>Stands a tipped-over opponent up again; authored data (an animation event) calls it by name.</summary>
    public void AdjustEnemyIfAlive()
    {
        if (motor.IsOnPlatform && Transform.Position.Y > 0)
        {
            var d = Rng.Range(0.3f, 0.5f);
            rigidbody.AngularVelocity = Vector3.Zero;
            animManager.AnimateRotation(SceneObject, Vector3.Zero, d, null, false);
            animManager.AnimateVelocity(SceneObject, rigidbody, Vector3.Zero, d, StoodUp, false);
        }
        else if (enemyGetUpTryCounter <= 2)
        {
            enemyGetUpTryCounter++;
            Invoke(nameof(AdjustEnemyIfAlive), AdjustEnemyIfAlive, 1);
        }
    }

    void StoodUp()
    {
        if (rigidbody == null) return;
        rigidbody.Constraints = BodyLocks.FreezeRotationX | BodyLocks.FreezeRotationZ;
        state = EnemyState.Idle;
        Transform.LookAt(target);
        enemyGetUpTryCounter = 0;
    }

    /// <summary>Rises 10.5 units into view over a second, then runs under physics; authored data calls it by name.</summary>
    public void Reveal()
    {
        var p = Transform.LocalPosition;
        animManager.AnimatePosition(SceneObject, new Vector3(p.X, p.Y + 10.5f, p.Z), 1, Revealed, false);
    }

    void Revealed()
    {
        if (rigidbody == null) return;
        state = EnemyState.Idle;
        rigidbody.IsKinematic = false;
    }

    public void OnContactBegin(Contact contact) => motor.ContactBegan(contact);

    public void OnContactEnd(Contact contact) => motor.ContactEnded(contact);
}
