/*
 * Turns the physics engine's contact and trigger callbacks into game outcomes, chosen by the tag
 * of the object touched. OnStart looks up the three managers by tag, and the other methods rely on
 * them being there. Solid contacts go on to HitTrap or HitRacer, while OnTriggerEnter handles its
 * cases itself. The two paths meet in the shield: a trigger raises it, and HitTrap spends it or
 * the timed CloseShield lowers it.
 */
using System.Numerics;
using Engine;
using Managers;

/// <summary>
/// What happens when a racer, the player or an opponent, touches something: coins, the finish line, jump
/// pads and shields (trigger volumes), traps and other racers (solid contacts). An opponent (a bot) takes
/// the opponent's outcomes instead of the player's scoring, winning and sounds.
/// </summary>
public sealed class CharCollecter : Component, IOnStart, IOnContactBegin, IOnTriggerEnter
{
    const float KnockBack = 20;
    /// <summary>
    /// RunnerModel.Of reads this too, so the look-ahead's predicted throw follows a change made
    /// here.
    /// </summary>
    internal const float JumpUp = 200;
    const float JumpForward = 300;
    const float ShieldSeconds = 5;
    const float ShrinkSeconds = 0.5f;

    AnimationManager animManager = null!;
    AudioManager audioManager = null!;
    SceneManager sceneManager = null!;
    /// <summary>
    /// The last object met on each path, never cleared: touching A twice running acts once, but A,
    /// B, A acts on A again.
    /// </summary>
    SceneObject? activeCollisionObject;
    SceneObject? activeTriggerObject;
    // Barrels are reused: the same object back in play is another barrel, which these tell from the one last met.
    int activeCollisionReuses, activeTriggerReuses;
    bool isBot;
    bool isShieldActive;
    SceneObject? shieldVfx;

    internal bool IsShieldActive => isShieldActive;
    internal bool IsBot => isBot;

    public void OnStart()
    {
        animManager = SceneObject.FindRequiredWithTag("AnimationManager").GetRequiredComponent<AnimationManager>();
        audioManager = SceneObject.FindRequiredWithTag("AudioManager").GetRequiredComponent<AudioManager>();
        sceneManager = SceneObject.FindRequiredWithTag("SceneManager").GetRequiredComponent<SceneManager>();
        // The "Shield" child is optional; without it the shield still protects but shows nothing.
        shieldVfx = Transform.Find("Shield")?.SceneObject;
        shieldVfx?.SetActive(false);
    }

    public void OnContactBegin(Contact contact)
    {
        var other = contact.OtherObject;
        if (other != activeCollisionObject || other.Reuses != activeCollisionReuses)
        {
            if (other.CompareTag("Trap")) HitTrap(other, contact.Other);
            if (other.CompareTag("Enemy") || other.CompareTag("Player")) HitRacer(other, contact.Points[0]);
        }
        activeCollisionObject = other;
        activeCollisionReuses = other.Reuses;
    }

    void HitTrap(SceneObject trap, Collider trapCollider)
    {
        if (isShieldActive)
        {
            // As a trigger the trap no longer blocks the racer during the half second it takes to
            // shrink; its object is destroyed only when the tween ends.
            trapCollider.IsTrigger = true;
            sceneManager.entities.Remove(trap);
            animManager.AnimateScale(trap, Vector3.Zero, ShrinkSeconds, () => SceneObject.Destroy(trap), false);
            // One trap uses up the shield. The pending CloseShield is left running, and the next
            // pickup cancels it.
            SetShieldStatus(false);
            if (!isBot) audioManager.Play(SoundEffect.ShieldHit, 1, 1);
        }
        else if (isBot) GetRequiredComponent<Enemy>().Die();
        else
        {
            // Read before Die() so that it holds the state at the moment of the hit, whatever
            // Die() does to it.
            var racing = sceneManager.state == SceneState.InGame;
            sceneManager.Die();
            // A barrel's hit gets a moment that shows what hit the runner.
            if (racing && trap.GetComponent<Obstacle>() != null) sceneManager.GetComponent<DeathView>()?.Hit(trap, SceneObject);
        }
    }

    void HitRacer(SceneObject other, Vector3 contactPoint)
    {
        // Goes by tag, not isBot, so the two must agree. For the player, HitTaken stops
        // CharMovement from overwriting the body's velocity for 0.3 seconds; without it the next
        // physics step would wipe out the push.
        if (CompareTag("Player")) GetRequiredComponent<CharMovement>().HitTaken();
        else if (CompareTag("Enemy")) GetRequiredComponent<Enemy>().HitTaken(other);

        if (other.CompareTag("Player")) other.GetRequiredComponent<CharMovement>().HitTaken();
        else if (other.CompareTag("Enemy")) other.GetRequiredComponent<Enemy>().HitTaken(SceneObject);

        var d = contactPoint - Transform.Position;
        // The height is fixed at 1 and the sideways part grows with the distance to the contact. A
        // contact 0.5 ahead along Z gives (0, 1, 0.5), so the other racer gains (0, 20, 10) and
        // this one the opposite.
        var push = new Vector3(d.X, 1, d.Z);
        other.GetRequiredComponent<RigidBody>().AddVelocityChange(KnockBack * push);
        GetRequiredComponent<RigidBody>().AddVelocityChange(-KnockBack * push);
    }

    public void OnTriggerEnter(Collider otherCollider)
    {
        var other = otherCollider.SceneObject;
        if (other != activeTriggerObject || other.Reuses != activeTriggerReuses)
        {
            if (other.CompareTag("Coin"))
            {
                // A bot's touch uses up the coin without scoring.
                if (!isBot) sceneManager.GainCoin(other.Transform.Position);
                SceneObject.Destroy(other);
            }
            if (other.CompareTag("FinishLine"))
            {
                if (isBot)
                {
                    sceneManager.OpponentFinished(SceneObject);
                    SceneObject.Destroy(SceneObject);
                }
                else sceneManager.RunWinStage();
            }
            if (other.CompareTag("Jumper"))
            {
                var body = GetRequiredComponent<RigidBody>();
                body.AddVelocityChange(JumpUp * Transform.Up);
                body.AddVelocityChange(JumpForward * Transform.Forward);
                if (!isBot) audioManager.Play(SoundEffect.Jumper, 1, 1);
            }
            if (other.CompareTag("Shield"))
            {
                animManager.AnimateScale(other, Vector3.Zero, ShrinkSeconds, () => SceneObject.Destroy(other), false);
                SetShieldStatus(true);
                if (!isBot) audioManager.Play(SoundEffect.Multiplier, 1, 1);
                // Restarts the full time: a second shield taken 3 seconds after the first ends at
                // 8 seconds, where the old timer would have closed it at 5.
                CancelInvoke(nameof(CloseShield));
                Invoke(nameof(CloseShield), CloseShield, ShieldSeconds);
            }
        }
        activeTriggerObject = other;
        activeTriggerReuses = other.Reuses;
    }

    void SetShieldStatus(bool isActive)
    {
        shieldVfx?.SetActive(isActive);
        isShieldActive = isActive;
    }

    void CloseShield() => SetShieldStatus(false);

    /// <summary>
    /// Until this is called the racer counts as the player. A bot needs an Enemy component, which
    /// HitTrap requires.
    /// </summary>
    public void SetBot(bool isBot) => this.isBot = isBot;
}
